using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// The place names, pins, cluster badges and marker names are drawn once into a list of quads kept
/// between frames, and each frame copies the quads of what shows, moved by whole pixels as far as
/// the map moved. The list is drawn again only when the placement ran again, the view's scale,
/// turn or fade changed, a colour or picture changed, the glyph atlas started over, or the map was
/// panned so far that things outside what was drawn could come into view (it holds what lies within
/// three quarters of the view's size round it).
/// </summary>
public sealed partial class MapView
{
    enum QuadItemKind : byte { Place, Pin, Badge, Name }

    struct QuadItem
    {
        public QuadItemKind kind;
        public int index, start, count;
        /// <summary>Which of a name's places the quads stand in.</summary>
        public int spot;
        /// <summary>The item's quads on screen when drawn, and the wrap shift (local x) it was drawn with.</summary>
        public Rect screen;
        public float anchorX, wrapShift;
    }

    readonly record struct QuadInputs(int Placements, float PixelScale, float M11, float M12, float M21, float M22, float Alpha, int Atlas,
        Vector2 RectSize, Picture Pin, Color Label, Color Place, Color Water, Color Street, Color Halo, Color Cluster, Color Ring, int Pictures);

    readonly DrawContext recorded = new();
    QuadItem[] quadItems = new QuadItem[64];
    int quadItemCount;
    QuadInputs quadInputs;
    bool quadsBuilt;
    /// <summary>Where placement space's 0 lay on screen, and the frame's offset, when the quads were drawn.</summary>
    Vector2 quadOrigin, quadOffset;

    int PicturesStamp()
    {
        int h = 17;
        var all = Markers.All;
        for (int i = 0; i < all.Count; i++) h = h * 31 + (all[i].picture?.GetHashCode() ?? 0);
        return h;
    }

    /// <summary>Copies the quads of what shows this frame into the frame's list, drawing them anew first when needed.</summary>
    void DrawPlacedItems(DrawContext ctx, Rect rect, Rect screenClip)
    {
        var m = ctx.Matrix;
        var inputs = new QuadInputs(placements, ctx.PixelScale, m.M11, m.M12, m.M21, m.M22, ctx.Alpha, FontSet.Default.atlas.Generation,
            rect.size, markerPicture ?? MapPictures.Pin, labelColor, placeLabelColor, waterLabelColor, streetLabelColor, haloColor,
            clusterColor, clusterRingColor, PicturesStamp());
        var moved = frameOffset - quadOffset;
        if (!quadsBuilt || inputs != quadInputs || MathF.Abs(moved.X) > rect.width / 2 || MathF.Abs(moved.Y) > rect.height / 2)
        {
            quadInputs = inputs;
            BuildQuads(ctx, rect);
        }
        var origin = ctx.ToScreen(frameCentre.X + frameOffset.X, frameCentre.Y + frameOffset.Y);
        var shift = Round(origin - quadOrigin);
        var commands = recorded.List;
        for (int k = 0; k < quadItemCount; k++)
        {
            ref var item = ref quadItems[k];
            bool shown = item.kind switch
            {
                QuadItemKind.Place => item.index < placeLabelShown.Length && placeLabelShown[item.index],
                QuadItemKind.Name => item.index < markerLabelShown.Length && markerLabelShown[item.index] && nameShownSpot[item.index] == item.spot,
                _ => true,
            };
            if (!shown) continue;
            var s = shift;
            float wrap = WrapShift(item.anchorX) - item.wrapShift;
            if (wrap != 0) s += Round(new Vector2(wrap * m.M11, wrap * m.M12));
            var on = new Rect(item.screen.x + s.X, item.screen.y + s.Y, item.screen.width, item.screen.height);
            if (!on.Overlaps(screenClip)) continue;
            for (int c = item.start; c < item.start + item.count; c++)
            {
                var cmd = commands[c];
                cmd.bl += s; cmd.tl += s; cmd.tr += s; cmd.br += s;
                ctx.List.Add(cmd);
            }
        }
    }

    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    void BuildQuads(DrawContext ctx, Rect rect)
    {
        quadsBuilt = true;
        quadItemCount = 0;
        recorded.List.Clear();
        recorded.Matrix = ctx.Matrix;
        recorded.PixelScale = ctx.PixelScale;
        recorded.Source = ctx.Source;
        recorded.Alpha = ctx.Alpha;
        quadOffset = frameOffset;
        quadOrigin = ctx.ToScreen(frameCentre.X + frameOffset.X, frameCentre.Y + frameOffset.Y);
        float mx = rect.width * 0.75f, my = rect.height * 0.75f;
        var window = new Rect(rect.x - mx, rect.y - my, rect.width + 2 * mx, rect.height + 2 * my);
        var all = Markers.All;
        int n = Math.Min(all.Count, leaderOf.Length);
        int labels = placeLabels == null || placeNames == null ? 0 : Math.Min(placeLabels.Count, placeLabelPlaced.Length);
        for (int i = 0; i < labels; i++)
            if (placeLabelPlaced[i]) Record(QuadItemKind.Place, i, placeLabelRect[i], placeLabelPoint[i].X, window, placeLabelBounds[i]);
        for (int i = 0; i < n; i++)
            if (all[i].visible && leaderOf[i] == i && clusterSize[i] == 1) Record(QuadItemKind.Pin, i, pinRect[i], markerPoint[i].X, window, pinRect[i]);
        // Clusters over the single pins, so a count is never hidden by a pin beside it.
        for (int i = 0; i < n; i++)
            if (all[i].visible && leaderOf[i] == i && clusterSize[i] >= 2) Record(QuadItemKind.Badge, i, badgeRect[i], badgeRect[i].center.X, window, badgeRect[i]);
        const int C = MapPlacement.Candidates;
        for (int i = 0; i < n; i++)
            for (int k = 0; k < C; k++)
                if (i < markerLabelPlaced.Length && nameSpotFree[i * C + k])
                    Record(QuadItemKind.Name, i, nameSpot[i * C + k], markerPoint[i].X, window, nameSpot[i * C + k], k);
    }

    void Record(QuadItemKind kind, int index, Rect placed, float anchorX, Rect window, Rect extent, int spot = 0)
    {
        float wrap = WrapShift(anchorX);
        var local = new Rect(placed.x + frameCentre.X + frameOffset.X + wrap, placed.y + frameCentre.Y + frameOffset.Y, placed.width, placed.height);
        var reach = new Rect(extent.x + frameCentre.X + frameOffset.X + wrap, extent.y + frameCentre.Y + frameOffset.Y, extent.width, extent.height);
        if (!reach.Overlaps(window)) return;
        var list = recorded.List;
        int start = list.Count;
        switch (kind)
        {
            case QuadItemKind.Place: DrawPlaceLabel(recorded, index, local); break;
            case QuadItemKind.Pin:
                DrawShapes.Quad(recorded, local, Color.White.WithAlpha(recorded.Alpha), Markers.All[index].picture ?? markerPicture ?? MapPictures.Pin, Vector2.Zero, Vector2.One);
                break;
            case QuadItemKind.Badge: DrawBadge(recorded, index, local); break;
            case QuadItemKind.Name: DrawMarkerName(recorded, index, local); break;
        }
        if (list.Count == start) return;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int c = start; c < list.Count; c++)
        {
            ref var cmd = ref list[c];
            min = Vector2.Min(min, Vector2.Min(Vector2.Min(cmd.bl, cmd.tl), Vector2.Min(cmd.tr, cmd.br)));
            max = Vector2.Max(max, Vector2.Max(Vector2.Max(cmd.bl, cmd.tl), Vector2.Max(cmd.tr, cmd.br)));
        }
        if (quadItemCount == quadItems.Length) Array.Resize(ref quadItems, quadItemCount * 2);
        quadItems[quadItemCount++] = new QuadItem
        {
            kind = kind, index = index, spot = spot, start = start, count = list.Count - start,
            screen = Rect.FromMinMax(min, max), anchorX = anchorX, wrapShift = wrap,
        };
    }
}
