using System.Numerics;

namespace Cicerone.Platform;

/// <summary>Drawing the lines of the drawing layer: casing, line, the start and end markers and the caption bubble of a route.</summary>
public sealed partial class MapView
{
    /// <summary>Caption text size in canvas units and the bubble's colours.</summary>
    public float captionFontSize = 30;
    public Color captionColor = new(0.10f, 0.30f, 0.62f, 1);

    readonly Dictionary<MapLine, TextLabel> captionCache = new();
    readonly Dictionary<MapLine, Rect> captionRect = new();

    float LineWidth(MapLine line, float width, float ps) => line.canvasUnits ? width * ps : width;

    /// <summary>Each line's points in placement space, made when the placement runs.</summary>
    readonly Dictionary<MapLine, Vector2[]> linePlaced = new();

    Vector2[] PlacedPoints(MapLine line) => linePlaced.TryGetValue(line, out var p) && p.Length == line.points.Count ? p : null;

    /// <summary>A line's points in the view's local space this frame (the whole line on the world copy of its first point).</summary>
    Vector2 LinePoint(Vector2[] placed, int i) => placed[i] + frameCentre + frameOffset + new Vector2(WrapShift(placed[0].X), 0);

    void DrawLines(DrawContext ctx)
    {
        float ps = ctx.PixelScale > 1e-4f ? ctx.PixelScale : 1;
        for (int li = 0; li < Lines.All.Count; li++)
        {
            var line = Lines.All[li];
            if (line.points.Count < 2 || !(line.width > 0) || PlacedPoints(line) is not { } placed) continue;
            if (line.casingColor.a > 0 && line.casingWidth > line.width)
                Stroke(ctx, placed, LineWidth(line, line.casingWidth, ps), line.casingColor, ps);
            Stroke(ctx, placed, LineWidth(line, line.width, ps), line.color, ps);
        }
        for (int li = 0; li < Lines.All.Count; li++)
            if (Lines.All[li] is { ends: true } line && line.points.Count >= 2 && PlacedPoints(line) is { } placed) DrawEnds(ctx, line, placed, ps);
    }

    /// <summary>One pass of a line: quads along each segment with a soft-edged profile, round joins between them.</summary>
    void Stroke(DrawContext ctx, Vector2[] placed, float pixels, Color color, float ps)
    {
        var stroke = MapPictures.Stroke(pixels, out float drawn);
        float half = drawn / 2 / ps;
        var col = color.WithAlpha(color.a * ctx.Alpha);
        Vector2 prev = LinePoint(placed, 0);
        for (int i = 1; i < placed.Length; i++)
        {
            var p = LinePoint(placed, i);
            var d = p - prev;
            float len = d.Length();
            if (len > 1e-4f)
            {
                var nrm = new Vector2(-d.Y, d.X) / len * half;
                ctx.List.Quad(view, ctx.ToScreen(prev.X - nrm.X, prev.Y - nrm.Y), ctx.ToScreen(prev.X + nrm.X, prev.Y + nrm.Y),
                    ctx.ToScreen(p.X + nrm.X, p.Y + nrm.Y), ctx.ToScreen(p.X - nrm.X, p.Y - nrm.Y), stroke, new Vector2(0.5f, 0), new Vector2(0.5f, 1), col);
                if (i < placed.Length - 1 && pixels >= 2)
                {
                    float r = pixels / 2 / ps;
                    DrawShapes.Quad(ctx, new Rect(p.X - r, p.Y - r, 2 * r, 2 * r), col, MapPictures.Disc, Vector2.Zero, Vector2.One);
                }
            }
            prev = p;
        }
    }

    /// <summary>The start as a white disc ringed in the casing's colour; the end as a disc of the line's colour with a white ring and centre.</summary>
    void DrawEnds(DrawContext ctx, MapLine line, Vector2[] placed, float ps)
    {
        float d = EndSize(line, ps);
        var ring = (line.casingColor.a > 0 ? line.casingColor : line.color).WithAlpha(ctx.Alpha);
        var start = LinePoint(placed, 0);
        var end = LinePoint(placed, placed.Length - 1);
        Disc(ctx, start, d, ring);
        Disc(ctx, start, d * 0.62f, Color.White.WithAlpha(ctx.Alpha));
        Disc(ctx, end, d * 1.15f, Color.White.WithAlpha(ctx.Alpha));
        Disc(ctx, end, d * 0.95f, ring);
        Disc(ctx, end, d * 0.40f, Color.White.WithAlpha(ctx.Alpha));
    }

    /// <summary>Puts each line's points into placement space and keeps labels off the start and end markers of the lines that have them.</summary>
    void PlaceLines(float pixelScale)
    {
        linePlaced.Clear();
        for (int li = 0; li < Lines.All.Count; li++)
        {
            var line = Lines.All[li];
            var placed = new Vector2[line.points.Count];
            for (int i = 0; i < placed.Length; i++) placed[i] = Placed(line.points[i].longitude, line.points[i].latitude);
            linePlaced[line] = placed;
            if (!line.ends || placed.Length < 2) continue;
            float d = EndSize(line, pixelScale > 1e-4f ? pixelScale : 1) * 1.15f;
            var a = placed[0];
            var b = placed[^1];
            taken.Add(new Rect(a.X - d / 2, a.Y - d / 2, d, d));
            taken.Add(new Rect(b.X - d / 2, b.Y - d / 2, d, d));
        }
    }

    float EndSize(MapLine line, float ps) => MathF.Max(line.casingWidth, line.width) * (line.canvasUnits ? 1 : 1 / ps) * 1.9f;

    static void Disc(DrawContext ctx, Vector2 c, float d, Color color) =>
        DrawShapes.RoundedRect(ctx, new Rect(c.X - d / 2, c.Y - d / 2, d, d), d / 2, color);

    TextLabel CaptionLabel(MapLine line)
    {
        if (!captionCache.TryGetValue(line, out var label))
            captionCache[line] = label = new TextLabel { fontStyle = FontStyle.Bold, alignment = TextAlign.MiddleCenter, wrap = false };
        label.text = line.caption;
        label.fontSize = captionFontSize;
        label.color = captionColor;
        return label;
    }

    /// <summary>The point at <paramref name="fraction"/> of a line's length, in local units (its first point for a line of no length).</summary>
    Vector2 PointAlong(Vector2[] placed, float fraction)
    {
        float total = 0;
        for (int i = 1; i < placed.Length; i++) total += Vector2.Distance(placed[i - 1], placed[i]);
        float left = total * fraction;
        for (int i = 1; i < placed.Length; i++)
        {
            float len = Vector2.Distance(placed[i - 1], placed[i]);
            if (len >= left && len > 0) return LinePoint(placed, i - 1) + (placed[i] - placed[i - 1]) * (left / len);
            left -= len;
        }
        return LinePoint(placed, placed.Length - 1);
    }

    /// <summary>Where along a line its caption is tried, nearest the middle first.</summary>
    static readonly float[] CaptionStops = { 0.5f, 0.4f, 0.6f, 0.3f, 0.7f, 0.2f, 0.8f };

    /// <summary>
    /// Puts each line's caption bubble beside its middle, or beside a point nearer its ends, inside
    /// the map where it meets no pin, badge, line end, earlier caption and nothing covering the map,
    /// each frame (so it stays in view while the line does); the names give way to it. A line whose
    /// bubble finds no room keeps none.
    /// </summary>
    void PlaceRouteCaptions(Rect rect)
    {
        captionRect.Clear();
        var toPlaced = frameCentre + frameOffset;
        for (int li = 0; li < Lines.All.Count; li++)
        {
            var line = Lines.All[li];
            if (string.IsNullOrEmpty(line.caption) || line.points.Count < 2 || PlacedPoints(line) is not { } placed) continue;
            var label = CaptionLabel(line);
            var size = new Vector2(label.PreferredWidth + captionFontSize * 1.1f, captionFontSize * 1.7f);
            bool found = false;
            for (int s = 0; s < CaptionStops.Length && !found; s++)
            {
                var at0 = PointAlong(placed, CaptionStops[s]);
                var around = new Rect(at0.X - 1, at0.Y - 1, 2, 2);
                for (int k = 0; k < MapPlacement.Candidates; k++)
                {
                    var at = MapPlacement.Candidate(around, size, k, captionFontSize * 0.5f);
                    if (!MapPlacement.Free(at, rect, ReadOnlySpan<Rect>.Empty) || Covered(at)
                        || taken.Meets(new Rect(at.x - toPlaced.X, at.y - toPlaced.Y, at.width, at.height), shapesPlaced)) continue;
                    captionRect[line] = at;
                    found = true;
                    break;
                }
            }
        }
    }

    void DrawCaptions(DrawContext ctx)
    {
        for (int li = 0; li < Lines.All.Count; li++)
        {
            var line = Lines.All[li];
            if (!captionRect.TryGetValue(line, out var box)) continue;
            DrawShapes.RoundedRect(ctx, new Rect(box.x, box.y - 3, box.width, box.height), box.height / 2, new Color(0, 0, 0, 0.16f * ctx.Alpha));
            DrawShapes.RoundedRect(ctx, box, box.height / 2, Color.White.WithAlpha(ctx.Alpha));
            CaptionLabel(line).Draw(ctx, box);
        }
    }
}
