/*
 * Keeps one live map in a headless host and throws one random operation at it per case, then runs
 * two frames and judges the map. State carries over from case to case, so a pan may start from
 * wherever an earlier zoom ended, until operation 0 builds a hostile map or operation 8 is cleaned
 * up with a plain one. NewMap, Sound and the loop share the captured map, root and tiles
 * variables. One seeded Random makes the draws, so their order decides what a seed replays.
 */
using System.Numerics;
using Cicerone.Platform;

namespace Cicerone.Fuzz;

/// <summary>
/// Numbers given to a map view by a layout, by a document (centre, zoom, markers) and by gestures:
/// every frame must end, ask for a bounded number of tiles, and leave the centre a place and the zoom in range.
/// </summary>
public static class CoordinateInputs
{
    /// <summary>
    /// Non-finite values, values just past a bound (181 and -180.0000001 for longitude, 90.5 for
    /// latitude) and values one step outside the int range. Cast to float, 1e308 becomes infinity,
    /// so float parameters get infinities from it too.
    /// </summary>
    static readonly double[] Numbers =
    {
        double.NaN, double.PositiveInfinity, double.NegativeInfinity, 1e308, -1e308, 1e30, -1e30, 181, -180.0000001, 90.5, -91,
        85.06, -85.06, 1e-300, 0, 19.9, 44.6, 2147483648.0, -2147483649.0, float.MaxValue, 24.5, -0.5, 25,
    };

    /// <summary>
    /// Answers each fetch at once with the same picture, so the fetch count depends on the map
    /// alone. The counter is interlocked, so fetches on several threads lose no count.
    /// </summary>
    sealed class CountingTiles(byte[] tile) : ITileProvider
    {
        public int Fetches;
        public string Name => "fuzz";
        public int MinZoom => 0;
        public int MaxZoom => 24;
        public string Attribution => "";
        public byte[] Fetch(TileId id, CancellationToken token) { Interlocked.Increment(ref Fetches); return tile; }
        public void Dispose() { }
    }

    public static Tally Run(string bundled, int count, int seed)
    {
        var tally = new Tally("map coordinates and zooms");
        var random = new Random(seed);
        var tile = TileInputs.SampleTiles(bundled, 1)[0];
        using var host = new HeadlessHost(new ResourceStore(), 540, 960);
        MapView map = null;
        View root = null;
        CountingTiles tiles = null;
        // One draw in three is uniform from -2000 to 2000, which gives ordinary and mildly wrong
        // numbers; the rest come from the table.
        double Any() => random.Next(3) == 0 ? random.NextDouble() * 4000 - 2000 : Numbers[random.Next(Numbers.Length)];

        // Replaces the map and its tile counter. The old root is destroyed first, so one map at a
        // time runs in the graph, and Attach comes last because the fields and the style must be
        // in place when the map starts.
        void NewMap(bool hostileLayout)
        {
            if (root != null) host.Graph.Destroy(root);
            root = new View("Canvas") { IsRect = true };
            root.AddComponent<Canvas>().referenceResolution = new Vector2(1080, 1920);
            var v = new View("Map") { IsRect = true };
            v.Stretch();
            map = v.AddComponent<MapView>();
            tiles = new CountingTiles(tile);
            map.mapType = "t";
            map.AddStyle("t", tiles);
            // As a layout sets them: straight into the fields, before the map starts.
            map.longitude = 19.9; map.latitude = 44.6; map.zoom = 15;
            // Spoils one group of fields and leaves the others sane, except the default case,
            // which spoils the zoom limits and the centre together.
            if (hostileLayout)
                switch (random.Next(6))
                {
                    case 0: map.longitude = Any(); break;
                    case 1: map.latitude = Any(); break;
                    case 2: map.zoom = (float)Any(); break;
                    case 3: map.minZoom = (float)Any(); map.maxZoom = (float)Any(); break;
                    case 4: map.tileSize = (float)Any(); break;
                    default: map.lowerZoomLimit = (float)Any(); map.upperZoomLimit = (float)Any(); map.longitude = Any(); map.latitude = Any(); break;
                }
            v.SetParent(root, false);
            host.Graph.Attach(root, null);
        }

        string why = null;
        // Records the map's state in why before judging it, so a wrong outcome can be reported
        // with its numbers. With fieldsWritten only the tile bound is judged, because the range
        // rules are for values that went through the map's own methods, its start or gestures.
        bool Sound(bool fieldsWritten)
        {
            why = $"centre ({map.longitude}, {map.latitude}), zoom {map.Zoom} in {map.minZoom}..{map.maxZoom}, {map.VisibleTiles} tiles";
            if (map.VisibleTiles > 600) return false;
            if (fieldsWritten) return true;
            return double.IsFinite(map.longitude) && map.longitude >= -180 && map.longitude <= 180
                && double.IsFinite(map.latitude) && Math.Abs(map.latitude) <= WebMercator.MaxLatitude
                && float.IsFinite(map.Zoom) && map.Zoom >= map.minZoom && map.Zoom <= map.maxZoom && map.Zoom <= TileId.MaxZoom;
        }

        using var log = Log.Capture();
        NewMap(false);
        tally.Clock.Start();
        for (int i = 0; i < count; i++)
        {
            int op = random.Next(9);
            var o = Trial.Run(() =>
            {
                int before = tiles.Fetches;
                bool written = false;
                switch (op)
                {
                    case 0: NewMap(true); break;
                    case 1: map.SetCenter(Any(), Any()); break;
                    case 2: map.SetZoom((float)Any()); break;
                    case 3: map.SetZoomRange((float)Any(), (float)Any(), (float)Any(), (float)Any()); break;
                    case 4: map.PanBy(new Vector2((float)Any(), (float)Any())); break;
                    case 5: map.ZoomAbout(new Vector2((float)Any(), (float)Any()), (float)Any()); break;
                    case 6: map.Markers.Create(Any(), Any(), "m"); break;
                    // Markers pile up over the cases, so the loop clears them once there are more
                    // than 50.
                    case 7: host.Drag(new Vector2(270, 480), new Vector2((float)Any(), (float)Any()), steps: 3); break;
                    // Operation 8, the last that Next(9) can give.
                    default:
                        // As code might: numbers put straight into a running map.
                        map.longitude = Any(); map.latitude = Any(); map.zoom = (float)Any();
                        written = true;
                        break;
                }
                host.RunFrames(2);
                // Two frames at the 600-tile bound, with 8 to spare, allow 1208 fetches.
                bool sound = Sound(written) && tiles.Fetches - before <= 2 * 600 + 8;
                // Numbers written straight into the fields may leave the centre out of range,
                // which would make the next case look wrong, so a plain map takes over.
                if (written) NewMap(false);
                if (map.Markers.All.Count > 50) map.Markers.Clear();
                return sound;
            }, out var error);
            tally.Add(o, $"case {i} (operation {op}): {(o == Outcome.Wrong ? why : error)}");
            if (o == Outcome.Hang) break;
        }
        tally.Clock.Stop();
        return tally;
    }
}
