using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Makes the header and footer bars lower in a flat (landscape) window, where the canvas is short
/// and full-height bars would take over a quarter of it, and gives the page area ("body") the height
/// they free. In a tall window the bars keep the heights the layout gives them. Sits on the canvas
/// view; its bars and body are the canvas's children of those names.
/// </summary>
public sealed class FlatBars : Component, ILayoutPassController
{
    public float headerHeight = 124;
    public float footerHeight = 116;

    View header, footer, body;
    float tallHeader = -1, tallFooter = -1;

    public int LayoutOrder => -20;

    public void SetHorizontal()
    {
        header ??= view.FindChild("header");
        footer ??= view.FindChild("footer");
        body ??= view.FindChild("body");
        if (header == null || footer == null) return;
        if (tallHeader < 0) { tallHeader = header.sizeDelta.Y; tallFooter = footer.sizeDelta.Y; }
        var r = view.rect;
        bool flat = r.width > r.height;
        float h = flat ? MathF.Min(headerHeight, tallHeader) : tallHeader;
        float f = flat ? MathF.Min(footerHeight, tallFooter) : tallFooter;
        header.sizeDelta = new Vector2(header.sizeDelta.X, h);
        footer.sizeDelta = new Vector2(footer.sizeDelta.X, f);
        if (body != null)
        {
            body.offsetMin = new Vector2(body.offsetMin.X, f);
            body.offsetMax = new Vector2(body.offsetMax.X, -h);
        }
    }
}
