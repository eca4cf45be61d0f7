using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// What goes where on the map, before anything is drawn: markers whose pins overlap join a cluster
/// (a round badge with their count), then the markers' names and last the place names each take the
/// first free place beside their point, in that order of priority, or are left out. The placement
/// works in placement space (local units about the centre the map had when it was placed), so
/// panning does not move anything in it: it runs again only when what it depends on changes (the
/// zoom, the markers, the lines' ends, the names, the language, the look; MapView.Frame.cs tells).
/// Each frame then only decides what of it shows (MapView.Frame.cs): a name only beside a pin in
/// view that no button or panel over the map covers, and nothing under those or the route's caption.
/// Filing placed rects in a <see cref="RectGrid"/> keeps this about linear in the number of
/// markers and names; its arrays are kept between placements.
/// </summary>
public sealed partial class MapView
{
    /// <summary>Pins that overlap at the current zoom are drawn as one cluster badge; a tap on it zooms in until they part.</summary>
    public bool clusterMarkers = true;
    /// <summary>The page reads right to left: a marker's name is tried left of its pin first.</summary>
    public bool rightToLeft;
    /// <summary>A view drawn over the map (a panel): while it is shown no label or caption shows under it or its shown children.</summary>
    public View overlay;
    /// <summary>A view whose shown children are buttons over the map (zoom, locate): labels keep clear of each, and a pin under one shows no name.</summary>
    public View buttons;

    // Placement space: x east, y up, in canvas units at the placed zoom, 0 at the placed centre.
    Vector2[] markerPoint = Array.Empty<Vector2>();
    Rect[] pinRect = Array.Empty<Rect>();
    bool[] markerShown = Array.Empty<bool>();
    int[] leaderOf = Array.Empty<int>();
    int[] clusterSize = Array.Empty<int>();
    Rect[] badgeRect = Array.Empty<Rect>();
    /// <summary>A marker's name's places, four a marker in the order they are tried, whether each is its own or was left free, and which it took.</summary>
    Rect[] nameSpot = Array.Empty<Rect>();
    bool[] nameSpotFree = Array.Empty<bool>();
    int[] nameChosen = Array.Empty<int>();
    int[] nameTaken = Array.Empty<int>();
    bool[] markerLabelPlaced = Array.Empty<bool>();
    Rect[] placeLabelRect = Array.Empty<Rect>();
    Rect[] placeLabelBounds = Array.Empty<Rect>();
    Vector2[] placeLabelPoint = Array.Empty<Vector2>();
    bool[] placeLabelPlaced = Array.Empty<bool>();
    readonly RectGrid taken = new();
    readonly RectGrid clusterGrid = new();
    readonly RectGrid badgeGrid = new();
    readonly HashSet<string> namedByMarker = new(StringComparer.Ordinal);
    /// <summary>The world position (canvas units at the placed zoom) of placement space's 0.</summary>
    double placedX, placedY;
    /// <summary>How many of the rects taken are pins, badges and line ends (the route's caption keeps clear of those only).</summary>
    int shapesPlaced;
    /// <summary>Bumped by every placement (the drawn quads follow it).</summary>
    int placements;

    static void Grow<T>(ref T[] a, int n) { if (a.Length < n) a = new T[Math.Max(n, a.Length * 2)]; }

    /// <summary>How far apart (in canvas units, on each axis) two pins must be not to join one cluster.</summary>
    Vector2 ClusterReach => new(markerSize.X * 0.8f, markerSize.Y * 0.7f);

    float BadgeSize => markerSize.X * 0.92f;

    /// <summary>A position in placement space.</summary>
    Vector2 Placed(double lon, double lat)
    {
        var w = World(lon, lat);
        return new Vector2((float)(w.X - placedX), (float)(placedY - w.Y));
    }

    Rect PinAt(MapMarker m, Vector2 p)
    {
        var size = m.size == Vector2.Zero ? markerSize : m.size;
        return new Rect(p.X - size.X * m.pivot.X, p.Y - size.Y * m.pivot.Y, size.X, size.Y);
    }

    void Place(float pixelScale)
    {
        var c = World(longitude, latitude);
        placedX = c.X; placedY = c.Y;
        placements++;
        var all = Markers.All;
        int n = all.Count;
        Grow(ref markerPoint, n); Grow(ref pinRect, n); Grow(ref markerShown, n); Grow(ref leaderOf, n); Grow(ref clusterSize, n);
        Grow(ref badgeRect, n); Grow(ref markerLabelPlaced, n); Grow(ref nameChosen, n); Grow(ref nameTaken, n);
        Grow(ref nameSpot, n * MapPlacement.Candidates); Grow(ref nameSpotFree, n * MapPlacement.Candidates);
        for (int i = 0; i < n; i++)
        {
            var m = all[i];
            markerShown[i] = m.visible;
            markerPoint[i] = Placed(m.longitude, m.latitude);
            pinRect[i] = PinAt(m, markerPoint[i]);
            markerLabelPlaced[i] = false;
            clusterSize[i] = 0;
        }
        if (clusterMarkers) MapPlacement.Cluster(markerPoint.AsSpan(0, n), markerShown.AsSpan(0, n), ClusterReach, leaderOf.AsSpan(0, n), clusterGrid);
        else for (int i = 0; i < n; i++) leaderOf[i] = markerShown[i] ? i : -1;
        for (int i = 0; i < n; i++) if (leaderOf[i] >= 0) clusterSize[leaderOf[i]]++;
        PlaceBadges(n);
        // A pin that a badge would cover joins that cluster too (then the badge moves to the new middle).
        badgeGrid.Reset(BadgeSize * 2, n);
        for (int j = 0; j < n; j++) if (leaderOf[j] == j && clusterSize[j] >= 2) badgeGrid.Add(badgeRect[j], j);
        bool joined = false;
        if (badgeGrid.Count > 0)
            for (int i = 0; i < n; i++)
            {
                if (leaderOf[i] != i || clusterSize[i] != 1) continue;
                int b = FirstBadgeMeeting(pinRect[i]);
                if (b < 0) continue;
                leaderOf[i] = b; clusterSize[b]++; clusterSize[i] = 0; joined = true;
            }
        if (joined) PlaceBadges(n);

        float cellSize = MathF.Max(64, MathF.Max(markerSize.X, markerSize.Y) * 1.5f);
        taken.Reset(cellSize, n * 2 + (placeLabels?.Count ?? 0) + 8);
        namedByMarker.Clear();
        for (int i = 0; i < n; i++)
        {
            if (leaderOf[i] != i) continue;
            taken.Add(clusterSize[i] >= 2 ? badgeRect[i] : pinRect[i]);
            if (clusterSize[i] == 1 && !string.IsNullOrWhiteSpace(all[i].label)) namedByMarker.Add(all[i].label);
        }
        PlaceLines(pixelScale);
        shapesPlaced = taken.Count;
        if (markerLabels && zoom >= labelMinZoom)
            for (int i = 0; i < n; i++)
            {
                var m = all[i];
                if (leaderOf[i] != i || clusterSize[i] != 1 || string.IsNullOrWhiteSpace(m.label)) continue;
                var label = MarkerLabel(m);
                var size = new Vector2(label.PreferredWidth + labelFontSize * 0.8f, labelFontSize * 1.45f);
                for (int k = 0; k < MapPlacement.Candidates; k++)
                {
                    var at = MapPlacement.Candidate(pinRect[i], size, rightToLeft && k < 2 ? 1 - k : k, labelFontSize * 0.15f);
                    nameSpot[i * MapPlacement.Candidates + k] = at;
                    if (markerLabelPlaced[i] || taken.Meets(at)) continue;
                    nameChosen[i] = k;
                    markerLabelPlaced[i] = true;
                    nameTaken[i] = taken.Add(at);
                }
            }
        PlacePlaceLabels();
        // The other places of each name that nothing took: where it goes while its own runs out of the map or under a button.
        for (int i = 0; i < n; i++)
            for (int k = 0; k < MapPlacement.Candidates; k++)
            {
                int s = i * MapPlacement.Candidates + k;
                nameSpotFree[s] = markerLabelPlaced[i] && (k == nameChosen[i] || !taken.Meets(nameSpot[s], except: nameTaken[i]));
            }
    }

    int FirstBadgeMeeting(Rect pin)
    {
        // Badges are few; the grid answers whether any meets, the short walk which one comes first.
        if (!badgeGrid.Meets(pin)) return -1;
        for (int k = 0; k < badgeGrid.Count; k++)
            if (MapPlacement.Meet(pin, badgeGrid[k])) return badgeGrid.TagOf(k);
        return -1;
    }

    /// <summary>Badges stand at the middle of their members.</summary>
    void PlaceBadges(int n)
    {
        for (int i = 0; i < n; i++) if (leaderOf[i] == i) badgeRect[i] = default;
        for (int j = 0; j < n; j++)
        {
            int l = leaderOf[j];
            if (l < 0 || clusterSize[l] < 2) continue;
            badgeRect[l].x += markerPoint[j].X; badgeRect[l].y += markerPoint[j].Y;
        }
        float d = BadgeSize;
        for (int i = 0; i < n; i++)
        {
            if (leaderOf[i] != i || clusterSize[i] < 2) continue;
            var c = new Vector2(badgeRect[i].x, badgeRect[i].y) / clusterSize[i];
            badgeRect[i] = new Rect(c.X - d / 2, c.Y - d / 2, d, d);
        }
    }

    void PlacePlaceLabels()
    {
        var labels = placeLabels;
        if (labels == null || labels.Count == 0) return;
        int n = labels.Count;
        if (placeNames == null || placeNames.Length != n)
        {
            placeNames = new string[n];
            for (int i = 0; i < n; i++) placeNames[i] = labels[i].NameFor(labelLanguages);
        }
        Grow(ref placeLabelRect, n); Grow(ref placeLabelBounds, n); Grow(ref placeLabelPoint, n); Grow(ref placeLabelPlaced, n); Grow(ref placeLabelText, n);
        // Shown while the zoom, rounded to the tiles' whole zoom, lies within the label's zooms.
        float whole = MathF.Round(zoom);
        for (int i = 0; i < n; i++)
        {
            placeLabelPlaced[i] = false;
            var l = labels[i];
            var name = placeNames[i];
            if (name == null || whole < l.MinZoom || whole > l.MaxZoom || namedByMarker.Contains(name)) continue;
            var p = Placed(l.Longitude, l.Latitude);
            var text = PlaceLabelText(i, l, name);
            float w = text.PreferredWidth, h = text.fontSize * 1.3f;
            var box = new Rect(p.X - w / 2, p.Y - h / 2, w, h);
            var bounds = l.Angle != 0 ? MapPlacement.Turned(box, l.Angle * MathF.PI / 180) : box;
            if (taken.Meets(bounds)) continue;
            placeLabelRect[i] = box;
            placeLabelBounds[i] = bounds;
            placeLabelPoint[i] = p;
            placeLabelPlaced[i] = true;
            taken.Add(bounds);
        }
    }

    /// <summary>The cluster badge under a local point in the last frame (its leader's index), or -1.</summary>
    public int ClusterAt(Vector2 local)
    {
        int n = Math.Min(Markers.All.Count, leaderOf.Length);
        for (int i = n - 1; i >= 0; i--)
            if (leaderOf[i] == i && clusterSize[i] >= 2 && ToLocal(badgeRect[i], badgeRect[i].center.X).Contains(local)) return i;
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
        ZoomAbout(ToLocal(badgeRect[leader], badgeRect[leader].center.X).center, MapPlacement.SpreadZoom(zoom, nearest, ClusterReach.X));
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

    /// <summary>The marker names of the last frame and where they stood (for tests and tools).</summary>
    public IEnumerable<(MapMarker marker, Rect rect)> ShownMarkerLabels()
    {
        var all = Markers.All;
        for (int i = 0; i < Math.Min(all.Count, markerLabelShown.Length); i++)
            if (markerLabelShown[i]) yield return (all[i], ToLocal(nameSpot[i * MapPlacement.Candidates + nameShownSpot[i]], markerPoint[i].X));
    }

    /// <summary>The place names of the last frame and the rects they took (turned ones by their bounds).</summary>
    public IEnumerable<(string name, Rect rect)> ShownPlaceLabels()
    {
        if (placeLabels == null || placeNames == null) yield break;
        for (int i = 0; i < Math.Min(placeLabels.Count, placeLabelShown.Length); i++)
            if (placeLabelShown[i]) yield return (placeNames[i], ToLocal(placeLabelRect[i], placeLabelPoint[i].X));
    }

    /// <summary>The pin rects and cluster badges of the last frame.</summary>
    public IEnumerable<Rect> ShownMarkerShapes()
    {
        var all = Markers.All;
        for (int i = 0; i < Math.Min(all.Count, leaderOf.Length); i++)
            if (leaderOf[i] == i) yield return clusterSize[i] >= 2 ? ToLocal(badgeRect[i], badgeRect[i].center.X) : ToLocal(pinRect[i], markerPoint[i].X);
    }
}
