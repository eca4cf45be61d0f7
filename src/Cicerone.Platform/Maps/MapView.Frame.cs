using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// Each frame: whether the placement must run again (what it depends on, compared with what it
/// last saw, without allocating), where placement space lies in the view now, and what of the
/// placement shows in this frame: names beside pins in view that no button or panel over the map
/// covers, and no name or place name under those or under the route's caption.
/// </summary>
public sealed partial class MapView
{
    /// <summary>What the placement depends on besides the markers and lines.</summary>
    readonly record struct PlacementInputs(float Zoom, float TileSize, Vector2 MarkerSize, bool MarkerLabels, float LabelMinZoom,
        float LabelFontSize, float PlaceLabelFontSize, bool Cluster, bool RightToLeft, float PixelScale, int Names);

    readonly record struct MarkerInputs(double Longitude, double Latitude, string Label, bool Visible, Vector2 Size, Vector2 Pivot);

    readonly record struct LineInputs(MapLine Line, int Points, (double, double) First, (double, double) Last, float Width, float CasingWidth, bool Ends, bool CanvasUnits);

    PlacementInputs placedInputs;
    MarkerInputs[] placedMarkers = Array.Empty<MarkerInputs>();
    int placedMarkerCount = -1;
    LineInputs[] placedLines = Array.Empty<LineInputs>();
    int placedLineCount = -1;
    /// <summary>Bumped when the place names or their languages change.</summary>
    int namesVersion;

    /// <summary>Placement space to the view's local space in this frame: local = centre + p + offset.</summary>
    Vector2 frameCentre, frameOffset;
    Rect[] covers = new Rect[8];
    int coverCount;
    bool[] markerLabelShown = Array.Empty<bool>();
    int[] nameShownSpot = Array.Empty<int>();
    /// <summary>Names shown in another of their places this frame (two of them must not meet).</summary>
    Rect[] moved = new Rect[8];
    int movedCount;
    bool[] placeLabelShown = Array.Empty<bool>();

    /// <summary>Runs the placement when anything it depends on changed (or the map moved so far that placement space loses precision).</summary>
    void PlaceIfChanged(Rect rect, float pixelScale)
    {
        var inputs = new PlacementInputs(zoom, tileSize, markerSize, markerLabels, labelMinZoom, labelFontSize, placeLabelFontSize,
            clusterMarkers, rightToLeft, pixelScale, namesVersion);
        bool stale = inputs != placedInputs || placements == 0;
        stale |= Changed(ref placedMarkers, ref placedMarkerCount, Markers.All, static m => new MarkerInputs(m.longitude, m.latitude, m.label, m.visible, m.size, m.pivot));
        stale |= Changed(ref placedLines, ref placedLineCount, Lines.All, static l => new LineInputs(l, l.points.Count,
            l.points.Count > 0 ? l.points[0] : default, l.points.Count > 0 ? l.points[^1] : default, l.width, l.casingWidth, l.ends, l.canvasUnits));
        var c = World(longitude, latitude);
        if (!stale && Math.Abs(c.X - placedX) + Math.Abs(c.Y - placedY) > 100_000) stale = true;
        if (stale)
        {
            placedInputs = inputs;
            Place(pixelScale);
            c = World(longitude, latitude);
        }
        frameCentre = rect.center;
        frameOffset = new Vector2((float)(placedX - c.X), (float)(c.Y - placedY));
    }

    /// <summary>Compares a list with the snapshot of what the placement saw, and takes a new snapshot when it differs.</summary>
    static bool Changed<TItem, TInputs>(ref TInputs[] seen, ref int seenCount, IReadOnlyList<TItem> now, Func<TItem, TInputs> inputs) where TInputs : IEquatable<TInputs>
    {
        bool changed = seenCount != now.Count;
        if (!changed)
            for (int i = 0; i < now.Count && !changed; i++) changed = !inputs(now[i]).Equals(seen[i]);
        if (!changed) return false;
        Grow(ref seen, now.Count);
        for (int i = 0; i < now.Count; i++) seen[i] = inputs(now[i]);
        seenCount = now.Count;
        return true;
    }

    /// <summary>How far an item whose placement-space x is <paramref name="x"/> is moved this frame to the nearer copy of a world that wraps east and west.</summary>
    float WrapShift(float x)
    {
        double worldWidth = tileSize * Math.Pow(2, zoom), dx = (double)x + frameOffset.X;
        if (dx > worldWidth / 2) return (float)-worldWidth;
        if (dx < -worldWidth / 2) return (float)worldWidth;
        return 0;
    }

    /// <summary>A placement-space rect in the view's local space this frame; <paramref name="anchorX"/> says which copy of the world it belongs to.</summary>
    Rect ToLocal(Rect p, float anchorX) => new(p.x + frameCentre.X + frameOffset.X + WrapShift(anchorX), p.y + frameCentre.Y + frameOffset.Y, p.width, p.height);

    /// <summary>The buttons and panel over the map, in local space, for this frame.</summary>
    void GatherCovers()
    {
        coverCount = 0;
        if (overlay != null && overlay.IsAlive && overlay.ActiveInHierarchy)
        {
            Cover(LocalRectOf(overlay.WorldRect));
            // A panel's message line may hang outside the panel.
            for (int i = 0; i < overlay.ChildCount; i++)
                if (overlay.GetChild(i) is { ActiveInHierarchy: true, IsRect: true } part) Cover(LocalRectOf(part.WorldRect));
        }
        if (buttons != null && buttons.IsAlive && buttons.ActiveInHierarchy)
            for (int i = 0; i < buttons.ChildCount; i++)
                if (buttons.GetChild(i) is { ActiveInHierarchy: true } b) Cover(LocalRectOf(b.WorldRect));
    }

    void Cover(Rect r)
    {
        if (coverCount == covers.Length) Array.Resize(ref covers, coverCount * 2);
        covers[coverCount++] = r;
    }

    /// <summary>A world (screen) rect in the space the map draws in (on a right-to-left page the page is mirrored, the map is not).</summary>
    Rect LocalRectOf(Rect world)
    {
        var a = UiMath.ScreenToContent(view, world.min); var b = UiMath.ScreenToContent(view, world.max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    bool Covered(Rect r)
    {
        for (int i = 0; i < coverCount; i++) if (MapPlacement.Meet(r, covers[i])) return true;
        foreach (var c in captionRect.Values) if (MapPlacement.Meet(r, c)) return true;
        return false;
    }

    static bool Inside(Rect r, Rect bounds) => r.x >= bounds.x && r.y >= bounds.y && r.xMax <= bounds.xMax && r.yMax <= bounds.yMax;

    bool MeetsMoved(Rect r)
    {
        for (int i = 0; i < movedCount; i++) if (MapPlacement.Meet(r, moved[i])) return true;
        return false;
    }

    void NameMoved(Rect r)
    {
        if (movedCount == moved.Length) Array.Resize(ref moved, movedCount * 2);
        moved[movedCount++] = r;
    }

    bool CoveredAt(Vector2 p)
    {
        for (int i = 0; i < coverCount; i++) if (covers[i].Contains(p)) return true;
        return false;
    }

    /// <summary>
    /// What of the placement shows this frame. A marker's name shows while the head of its pin (where
    /// the name stands beside it) lies in the map's rect and under no button or panel: in its own
    /// place while that lies wholly in the map and meets no button, panel or the route's caption,
    /// else in the first other place beside the pin that nothing took and that fits so (a name at
    /// the map's edge goes to the pin's other side), else in its own place clipped by the map's edge.
    /// A place name shows while its middle lies in the map and it meets none of those.
    /// </summary>
    void ShowFrame(Rect rect)
    {
        var all = Markers.All;
        int n = all.Count;
        const int C = MapPlacement.Candidates;
        Grow(ref markerLabelShown, n); Grow(ref nameShownSpot, n);
        movedCount = 0;
        for (int i = 0; i < n; i++)
        {
            markerLabelShown[i] = false;
            if (i >= markerLabelPlaced.Length || !markerLabelPlaced[i]) continue;
            var pin = ToLocal(pinRect[i], markerPoint[i].X);
            var head = new Vector2(pin.center.X, pin.y + pin.height * 0.66f);
            if (!rect.Contains(head) || CoveredAt(head)) continue;
            int pick = -1;
            for (int k = 0; k < C && pick < 0; k++)
            {
                if (!nameSpotFree[i * C + k]) continue;
                var r = ToLocal(nameSpot[i * C + k], markerPoint[i].X);
                if (Inside(r, rect) && !Covered(r) && (k == nameChosen[i] || !MeetsMoved(r))) pick = k;
            }
            if (pick < 0 && !Covered(ToLocal(nameSpot[i * C + nameChosen[i]], markerPoint[i].X))) pick = nameChosen[i];
            if (pick < 0) continue;
            markerLabelShown[i] = true;
            nameShownSpot[i] = pick;
            if (pick != nameChosen[i]) NameMoved(ToLocal(nameSpot[i * C + pick], markerPoint[i].X));
        }
        int labels = placeLabels?.Count ?? 0;
        Grow(ref placeLabelShown, labels);
        for (int i = 0; i < labels; i++)
        {
            placeLabelShown[i] = false;
            if (i >= placeLabelPlaced.Length || !placeLabelPlaced[i]) continue;
            var bounds = ToLocal(placeLabelBounds[i], placeLabelPoint[i].X);
            placeLabelShown[i] = rect.Contains(bounds.center) && !Covered(bounds);
        }
    }
}
