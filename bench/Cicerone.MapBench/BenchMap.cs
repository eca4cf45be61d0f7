using Cicerone.Platform;

/// <summary>The map view the map benchmarks measure: filling the host's canvas, set up by the benchmark, then shown.</summary>
static class BenchMap
{
    public static MapView Show(HeadlessHost host, float tileSize, double longitude, double latitude, float zoom, Action<MapView> setUp)
    {
        var canvas = new View("Canvas") { IsRect = true };
        canvas.AddComponent<Canvas>();
        var v = new View("Map") { IsRect = true };
        v.Stretch();
        var map = v.AddComponent<MapView>();
        map.tileSize = tileSize;
        map.SetCenter(longitude, latitude);
        map.zoom = zoom;
        setUp(map);
        host.Graph.Attach(canvas, null);
        v.SetParent(canvas, false);
        return map;
    }
}
