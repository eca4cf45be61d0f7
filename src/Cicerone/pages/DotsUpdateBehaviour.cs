using Cicerone.Platform;

namespace Cicerone;

/// <summary>A marker component that screen layouts may carry next to the dots; it does nothing.</summary>
public sealed class DotsUpdateBehaviour : Component { }
