using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// What goes where on the map each frame, before anything is drawn: markers whose pins overlap
/// join a cluster (a round badge with their count), then the route's bubble, the markers' labels and
/// last the place names each take the first free place beside their point, in that order of
/// priority, or are left out. Everything here reuses arrays kept between frames.
/// </summary>
public sealed partial class MapView
{
    /// <summary>Pins that overlap at the current zoom are drawn as one cluster badge; a tap on it zooms in until they part.</summary>
    public bool clusterMarkers = true;
    /// <summary>The page reads right to left: a marker's name is tried left of its pin first.</summary>
    public bool rightToLeft;
    /// <summary>A view drawn over the map (a panel): while it is shown no label or caption is placed under it.</summary>
    public View overlay;
    /// <summary>A view whose shown children are buttons over the map (zoom, locate): labels keep clear of each.</summary>
    public View buttons;

    Vector2[] markerPoint = Array.Empty<Vector2>();
    bool[] markerShown = Array.Empty<bool>();
    int[] leaderOf = Array.Empty<int>();
    int[] clusterSize = Array.Empty<int>();
    Rect[] badgeRect = Array.Empty<Rect>();
    Rect[] markerLabelRect = Array.Empty<Rect>();
    bool[] markerLabelShown = Array.Empty<bool>();
    Rect[] taken = new Rect[64];
    int takenCount;
    Rect[] placeLabelRect = Array.Empty<Rect>();
    bool[] placeLabelShown = Array.Empty<bool>();

    static void Grow<T>(ref T[] a, int n) { if (a.Length < n) a = new T[Math.Max(n, a.Length * 2)]; }

    void Take(Rect r)
    {
        if (takenCount == taken.Length) Array.Resize(ref taken, taken.Length * 2);
        taken[takenCount++] = r;
    }

    ReadOnlySpan<Rect> Taken => new(taken, 0, takenCount);

    /// <summary>How far apart (in canvas units, on each axis) two pins must be not to join one cluster.</summary>
    Vector2 ClusterReach => new(markerSize.X * 0.8f, markerSize.Y * 0.7f);

    float BadgeSize => markerSize.X * 0.92f;

    void PlaceEverything(Rect rect)
    {
        var all = Markers.All;
        int n = all.Count;
        Grow(ref markerPoint, n); Grow(ref markerShown, n); Grow(ref leaderOf, n); Grow(ref clusterSize, n);
        Grow(ref badgeRect, n); Grow(ref markerLabelRect, n); Grow(ref markerLabelShown, n);
        takenCount = 0;
        if (overlay != null && overlay.IsAlive && overlay.ActiveInHierarchy) Take(LocalRectOf(overlay.WorldRect));
        if (buttons != null && buttons.IsAlive && buttons.ActiveInHierarchy)
            for (int i = 0; i < buttons.ChildCount; i++)
                if (buttons.GetChild(i) is { ActiveInHierarchy: true } b) Take(LocalRectOf(b.WorldRect));
        for (int i = 0; i < n; i++)
        {
            var m = all[i];
            markerShown[i] = m.visible;
            markerPoint[i] = LocalOf(m.longitude, m.latitude);
            markerLabelShown[i] = false;
            clusterSize[i] = 0;
        }
        if (clusterMarkers) MapPlacement.Cluster(markerPoint.AsSpan(0, n), markerShown.AsSpan(0, n), ClusterReach, leaderOf.AsSpan(0, n));
        else for (int i = 0; i < n; i++) leaderOf[i] = markerShown[i] ? i : -1;
        for (int i = 0; i < n; i++) if (leaderOf[i] >= 0) clusterSize[leaderOf[i]]++;
        PlaceBadges(n);
        // A pin that a badge would cover joins that cluster too (then the badge moves to the new middle).
        bool joined = false;
        for (int i = 0; i < n; i++)
        {
            if (leaderOf[i] != i || clusterSize[i] != 1) continue;
            var pin = MarkerRect(all[i]);
            for (int j = 0; j < n; j++)
                if (leaderOf[j] == j && clusterSize[j] >= 2 && MapPlacement.Meet(pin, badgeRect[j]))
                {
                    leaderOf[i] = j; clusterSize[j]++; clusterSize[i] = 0; joined = true;
                    break;
                }
        }
        if (joined) PlaceBadges(n);
        for (int i = 0; i < n; i++)
        {
            if (leaderOf[i] != i) continue;
            var r = clusterSize[i] >= 2 ? badgeRect[i] : MarkerRect(all[i]);
            if (r.Overlaps(rect)) Take(r);
        }
        TakeLineEnds();
        PlaceRouteCaptions(rect);
        if (markerLabels && zoom >= labelMinZoom)
            for (int i = 0; i < n; i++)
            {
                var m = all[i];
                if (leaderOf[i] != i || clusterSize[i] != 1 || string.IsNullOrWhiteSpace(m.label)) continue;
                var pin = MarkerRect(m);
                if (!pin.Overlaps(rect)) continue;
                var label = MarkerLabel(m);
                var size = new Vector2(label.PreferredWidth + labelFontSize * 0.8f, labelFontSize * 1.45f);
                for (int k = 0; k < MapPlacement.Candidates; k++)
                {
                    var at = MapPlacement.Candidate(pin, size, rightToLeft && k < 2 ? 1 - k : k, labelFontSize * 0.15f);
                    if (!MapPlacement.Free(at, rect, Taken)) continue;
                    markerLabelRect[i] = at;
                    markerLabelShown[i] = true;
                    Take(at);
                    break;
                }
            }
        PlacePlaceLabels(rect);
    }

    /// <summary>Badges stand at the middle of their members.</summary>
    void PlaceBadges(int n)
    {
        for (int i = 0; i < n; i++)
        {
            if (leaderOf[i] != i || clusterSize[i] < 2) continue;
            var sum = Vector2.Zero;
            for (int j = 0; j < n; j++) if (leaderOf[j] == i) sum += markerPoint[j];
            var c = sum / clusterSize[i];
            float d = BadgeSize;
            badgeRect[i] = new Rect(c.X - d / 2, c.Y - d / 2, d, d);
        }
    }

    /// <summary>A world (screen) rect in this view's local space.</summary>
    Rect LocalRectOf(Rect world)
    {
        var a = UiMath.ScreenToLocal(view, world.min); var b = UiMath.ScreenToLocal(view, world.max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Whether a shown, single marker carries this text as its label (the map then leaves out its own name for it).</summary>
    bool MarkerNamed(string text, Rect rect)
    {
        var all = Markers.All;
        for (int i = 0; i < all.Count; i++)
            if (leaderOf[i] == i && clusterSize[i] == 1 && string.Equals(all[i].label, text, StringComparison.Ordinal)
                && rect.Contains(markerPoint[i]))
                return true;
        return false;
    }

    /// <summary>The cluster badge under a local point in the last frame (its leader's index), or -1.</summary>
    public int ClusterAt(Vector2 local)
    {
        int n = Math.Min(Markers.All.Count, leaderOf.Length);
        for (int i = n - 1; i >= 0; i--)
            if (leaderOf[i] == i && clusterSize[i] >= 2 && badgeRect[i].Contains(local)) return i;
        return -1;
    }

    /// <summary>The markers drawn inside the cluster led by marker <paramref name="leader"/> in the last frame.</summary>
    public IEnumerable<MapMarker> ClusterMembers(int leader)
    {
        var all = Markers.All;
        for (int i = 0; i < Math.Min(all.Count, leaderOf.Length); i++)
            if (leaderOf[i] == leader) yield return all[i];
    }

    /// <summary>Whether marker <paramref name="index"/> is drawn as its own pin (not inside a cluster) in the last frame.</summary>
    internal bool DrawnAlone(int index) => index >= leaderOf.Length || leaderOf[index] == index && clusterSize[index] == 1;

    /// <summary>Zooms in about a cluster far enough that its nearest two members part.</summary>
    void SpreadCluster(int leader)
    {
        float nearest = float.MaxValue;
        int n = Math.Min(Markers.All.Count, leaderOf.Length);
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
                if (leaderOf[i] == leader && leaderOf[j] == leader)
                {
                    var d = Vector2.Abs(markerPoint[i] - markerPoint[j]);
                    float part = MathF.Max(d.X / ClusterReach.X, d.Y / ClusterReach.Y) * ClusterReach.X;
                    nearest = MathF.Min(nearest, part);
                }
        ZoomAbout(badgeRect[leader].center, MapPlacement.SpreadZoom(zoom, nearest, ClusterReach.X));
    }

    /// <summary>Whether a marker was drawn as its own pin in the last frame (not inside a cluster, not hidden).</summary>
    public bool IsDrawnAlone(MapMarker marker)
    {
        int i = Markers.IndexOf(marker);
        return i >= 0 && marker.visible && DrawnAlone(i);
    }

    /// <summary>The route captions of the last frame and their bubbles.</summary>
    public IEnumerable<(MapLine line, Rect rect)> ShownCaptions()
    {
        foreach (var line in Lines.All)
            if (captionRect.TryGetValue(line, out var r)) yield return (line, r);
    }

    /// <summary>The marker labels of the last frame and where they stood (for tests and tools).</summary>
    public IEnumerable<(MapMarker marker, Rect rect)> ShownMarkerLabels()
    {
        var all = Markers.All;
        for (int i = 0; i < Math.Min(all.Count, markerLabelShown.Length); i++)
            if (markerLabelShown[i]) yield return (all[i], markerLabelRect[i]);
    }

    /// <summary>The place names of the last frame and the rects they took (turned ones by their bounds).</summary>
    public IEnumerable<(string name, Rect rect)> ShownPlaceLabels()
    {
        if (placeLabels == null || placeNames == null) yield break;
        for (int i = 0; i < Math.Min(placeLabels.Count, placeLabelShown.Length); i++)
            if (placeLabelShown[i]) yield return (placeNames[i], placeLabelRect[i]);
    }

    /// <summary>The pin rects and cluster badges of the last frame.</summary>
    public IEnumerable<Rect> ShownMarkerShapes()
    {
        var all = Markers.All;
        for (int i = 0; i < Math.Min(all.Count, leaderOf.Length); i++)
            if (leaderOf[i] == i) yield return clusterSize[i] >= 2 ? badgeRect[i] : MarkerRect(all[i]);
    }
}
