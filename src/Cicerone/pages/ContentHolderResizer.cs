using System.Globalization;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Fits the height of a scrolling content holder to its children during the first frames after it
/// starts (text is measured and pictures arrive during those frames), then scrolls to the top.
/// A change of the screen size rewraps the texts, so it runs its passes again then.
/// </summary>
public sealed class ContentHolderResizer : Component
{
    public int done;
    public int padding = 10;
    public int menupad = 200;
    public int divider = 1;

    const int Passes = 10;
    int screenWidth, screenHeight;
    bool refitting;

    protected override void Start()
    {
        screenWidth = Device.ScreenWidth;
        screenHeight = Device.ScreenHeight;
    }

    protected override void Update()
    {
        if (screenWidth != Device.ScreenWidth || screenHeight != Device.ScreenHeight)
        {
            screenWidth = Device.ScreenWidth;
            screenHeight = Device.ScreenHeight;
            done = 0;
            refitting = true;
        }
        if (done > Passes - 1) return;
        Fit(scrollToTop: !refitting);
        done++;
    }

    /// <summary>One fitting pass: the children's total height, less <see cref="menupad"/>, plus twice <see cref="padding"/>, over <see cref="divider"/>.</summary>
    public void Resize() => Fit(scrollToTop: true);

    // Passes after a screen-size change keep the visitor's scroll position.
    void Fit(bool scrollToTop)
    {
        double sum = 0;
        foreach (var child in view.Children)
        {
            var r = child.rect;
            sum += r.height;
            Log.Debug(string.Create(CultureInfo.InvariantCulture, $"{child.name} > {r.width}x{r.height}"));
        }
        var size = view.RectSize;
        Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Suma: {sum}"));
        Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Stari: {size.Y}"));
        float height = (float)((sum - menupad + 2.0 * padding) / (divider == 0 ? 1 : divider));
        view.SetSize(size.X, height);
        Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Novi: {height}"));
        if (!scrollToTop) return;
        var scroll = view.GetComponentInParent<ScrollView>();
        if (scroll != null) scroll.normalizedPosition = new System.Numerics.Vector2(0, 1);
    }
}
