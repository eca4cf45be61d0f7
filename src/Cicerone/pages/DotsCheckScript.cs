using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Keeps exactly one position dot lit: the one of the image slider's current page. It starts after
/// the page is built and after the pager has started (so the pager's page count and starting page
/// are known), and runs <see cref="Slide"/> again each time the pager finishes a snap (wired in the layout).
/// </summary>
[ExecutionOrder(200)]
public sealed class DotsCheckScript : Component
{
    /// <summary>The view whose children are the dots.</summary>
    public View parent;
    public SnapPager sss;
    public int lastIndex;

    protected override void Start()
    {
        var slider = Views.Find("Image Slider");
        if (slider == null) return;
        sss = slider.GetComponent<SnapPager>();
        // With no slider images there is no dot to light.
        PageViews.Paint(Views.Find("Dots")?.GetChild(0), PageViews.Foreground);
        Slide();
    }

    public void Slide()
    {
        if (sss == null) return;
        int raw = sss.RawIndex;
        if (raw == lastIndex) return;
        int w = sss.CurrentIndex;
        UpdateDots(parent, w);
        lastIndex = w;
        Log.Debug("SLIDE");
    }

    public void UpdateDots(View parent, int actualIndex)
    {
        if (parent == null) return;
        for (int i = 0; i < parent.ChildCount; i++)
            PageViews.Paint(parent.GetChild(i), i == actualIndex ? PageViews.Foreground : PageViews.Background);
    }
}
