using Cicerone.Platform;

namespace Cicerone;

public partial class ARScene
{
    /// <summary>
    /// Fills the bars and turns multi-touch off; the targets, their video surfaces and buttons are in
    /// the "AR" screen layout, so nothing is built from <c>markers</c>. A document without
    /// <c>body</c> or <c>markers</c> still shows the page and logs what it lacks.
    /// </summary>
    public override void CreateLayout(View parent)
    {
        UpdateHeaderAndFooter();
        Input.multiTouchEnabled = false;
        if (body?.Markers == null) Log.Warn("The AR page document has no body with markers");
    }
}
