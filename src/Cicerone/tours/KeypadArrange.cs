using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Lays out the keypad in whatever room its view has: the information block ("Info": prompt,
/// display, message) above the keys in a tall window and beside them in a wide one, and the twelve
/// keys of "Keys" (in child order 1 to 9, delete, 0, go) as a three-by-four grid as large as fits,
/// up to <see cref="maxKeyWidth"/> by <see cref="maxKeyHeight"/>. Digits run 1-2-3 from the left
/// on every page, as on every phone and payment pad, also when a right-to-left page mirrors the canvas.
/// </summary>
public sealed class KeypadArrange : Component, ILayoutPassController
{
    public float margin = 40;
    public float gap = 24;
    public float maxKeyWidth = 280;
    public float maxKeyHeight = 200;
    public float infoHeight = 380;
    public float maxInfoWidth = 900;

    public int LayoutOrder => -10;

    public void SetVertical()
    {
        var size = view.RectSize;
        var info = view.FindChild("Info");
        var keys = view.FindChild("Keys");
        if (keys == null) return;
        var (infoRect, keysRect) = Split(size.X, size.Y);
        if (info != null) Place(info, infoRect);
        Place(keys, keysRect);
        var key = KeySize(keysRect.width, keysRect.height);
        bool mirrored = view.Graph?.RightToLeft == true;
        for (int i = 0; i < keys.ChildCount && i < 12; i++)
        {
            int row = i / 3, column = mirrored ? 2 - i % 3 : i % 3;
            var k = keys.GetChild(i);
            k.anchorMin = k.anchorMax = k.pivot = new Vector2(0.5f, 0.5f);
            k.sizeDelta = key;
            k.anchoredPosition = new Vector2((column - 1) * (key.X + gap), (1.5f - row) * (key.Y + gap));
        }
    }

    /// <summary>Where the information block and the keys go, as rects about the view's centre.</summary>
    internal (Rect info, Rect keys) Split(float width, float height)
    {
        float w = MathF.Max(0, width - 2 * margin), h = MathF.Max(0, height - 2 * margin);
        bool wide = width > height * 1.15f;
        if (wide)
        {
            float infoW = MathF.Min(maxInfoWidth, w * 0.45f);
            float keysW = w - infoW - gap;
            float left = -w / 2, blockH = MathF.Min(infoHeight, h);
            return (new Rect(left, -blockH / 2, infoW, blockH), new Rect(left + infoW + gap, -h / 2, keysW, h));
        }
        float infoH = MathF.Min(infoHeight, h * 0.3f);
        float infoWidth = MathF.Min(maxInfoWidth, w);
        return (new Rect(-infoWidth / 2, h / 2 - infoH, infoWidth, infoH), new Rect(-w / 2, -h / 2, w, h - infoH - gap));
    }

    internal Vector2 KeySize(float width, float height) => new(
        MathF.Max(0, MathF.Min(maxKeyWidth, (width - 2 * gap) / 3)),
        MathF.Max(0, MathF.Min(maxKeyHeight, (height - 3 * gap) / 4)));

    static void Place(View v, Rect r) => ChildRect.Place(v, r, new Vector2(0.5f, 0.5f));
}
