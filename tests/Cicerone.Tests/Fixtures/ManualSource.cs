using Cicerone.Platform;

namespace Cicerone.Tests.Fixtures;

/// <summary>A position source whose fix the test sets.</summary>
public sealed class ManualSource : ILocationSource
{
    public GeoFix? Fix;
    public string Description => "the test's position";
    public void Start() { }
    public GeoFix? Latest => Fix;
    public void Dispose() { }
}
