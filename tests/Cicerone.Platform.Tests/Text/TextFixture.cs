/*
 * Supplies the shared helpers of the text tests: a label with everyday defaults, a draw context
 * with a known scale, and a filter that keeps the glyph quads.
 */
using System.Numerics;
using Cicerone.Platform;

namespace Cicerone.Platform.Tests.Text;

static class TextFixture
{
    public static TextLabel Label(string text, float size = 40, bool wrap = true, bool rich = false,
        TextAlign align = TextAlign.UpperLeft, float lineSpacing = 1f, FontStyle style = FontStyle.Normal) =>
        new() { text = text, fontSize = size, wrap = wrap, richText = rich, alignment = align, lineSpacing = lineSpacing, fontStyle = style };

    /// <summary>A draw context for a view at the screen origin scaled by <paramref name="scale"/> pixels per unit.</summary>
    public static DrawContext Context(float scale, Vector2 offset = default) =>
        new() { Matrix = Matrix4x4.CreateScale(scale, scale, 1) * Matrix4x4.CreateTranslation(offset.X, offset.Y, 0), PixelScale = scale };

    /// <summary>
    /// ToArray and ToList take a snapshot, so commands added to the context afterwards do not show
    /// up in the returned list.
    /// </summary>
    public static List<DrawCommand> Quads(DrawContext ctx) => ctx.List.Commands.ToArray().Where(c => c.kind == DrawKind.Quad).ToList();
}
