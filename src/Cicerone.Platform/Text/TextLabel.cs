namespace Cicerone.Platform;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

[Flags]
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldItalic = 3 }

/// <summary>
/// A text label: font size in canvas units, colour, alignment, wrapping and line spacing. With
/// <see cref="richText"/> it renders the tags &lt;b&gt; &lt;i&gt; &lt;B&gt; &lt;I&gt; &lt;size=N&gt; &lt;color=#..&gt;.
/// </summary>
public class TextLabel : Graphic, ILayoutElement
{
    public string text = "";
    public float fontSize = 40f;
    public TextAlign alignment = TextAlign.UpperLeft;
    public bool wrap = true;
    public float lineSpacing = 1f;
    public FontStyle fontStyle = FontStyle.Normal;
    public bool richText;

    public TextLabel() { color = Color.Black; raycastTarget = false; }

    public virtual float PreferredWidth => 0;
    public virtual float PreferredHeightFor(float width) => fontSize * 1.2f;

    public override void Draw(DrawContext ctx, Rect rect) { }
}

/// <summary>A text label that renders rich-text tags.</summary>
public class RichTextLabel : TextLabel
{
    public RichTextLabel() { richText = true; }
}
