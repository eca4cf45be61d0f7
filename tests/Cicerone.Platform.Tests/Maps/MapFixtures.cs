using System.Numerics;
using Microsoft.Data.Sqlite;

namespace Cicerone.Platform.Tests.Maps;

/// <summary>Small tiles and packs made for the tests.</summary>
public static class MapFixtures
{
    /// <summary>A 256 x 256 PNG of one colour.</summary>
    public static byte[] Png(byte r = 200, byte g = 100, byte b = 50)
    {
        var pixels = new byte[256 * 256 * 4];
        // Four bytes a pixel in the order red, green, blue, alpha; 255 makes the pixel opaque.
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = 255; }
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(pixels, 256, 256, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Writes an MBTiles pack with the given tiles (rows as stored: counted from the south) and metadata.</summary>
    public static string Pack(string dir, IEnumerable<(int z, int x, int tmsRow, byte[] data)> tiles, Dictionary<string, string> metadata = null)
    {
        // The random part of the name lets one test write several packs into the same directory.
        var file = Path.Combine(dir, "pack-" + Guid.NewGuid().ToString("N") + ".mbtiles");
        // Without pooling, disposing the connection really closes the file, so callers can move or
        // delete it at once.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        db.Open();
        void Exec(string sql) { using var c = db.CreateCommand(); c.CommandText = sql; c.ExecuteNonQuery(); }
        Exec("CREATE TABLE metadata (name TEXT, value TEXT)");
        Exec("CREATE TABLE tiles (zoom_level INTEGER, tile_column INTEGER, tile_row INTEGER, tile_data BLOB)");
        foreach (var (k, v) in metadata ?? new())
        {
            using var c = db.CreateCommand();
            c.CommandText = "INSERT INTO metadata VALUES ($k, $v)";
            c.Parameters.AddWithValue("$k", k); c.Parameters.AddWithValue("$v", v);
            c.ExecuteNonQuery();
        }
        // The row goes in as given, without flipping. A caller who wants the tile y counted from
        // the north passes 2^z - 1 - y.
        foreach (var (z, x, y, data) in tiles)
        {
            using var c = db.CreateCommand();
            c.CommandText = "INSERT INTO tiles VALUES ($z, $x, $y, $d)";
            c.Parameters.AddWithValue("$z", z); c.Parameters.AddWithValue("$x", x); c.Parameters.AddWithValue("$y", y); c.Parameters.AddWithValue("$d", data);
            c.ExecuteNonQuery();
        }
        return file;
    }

    /// <summary>A map view filling a 512x512 canvas of <paramref name="host"/>, 256-unit tiles, one style "t" of <paramref name="provider"/>.</summary>
    public static MapView Map(HeadlessHost host, ITileProvider provider, double lon, double lat, float zoom, Action<MapView> layout = null)
    {
        var root = new View("Canvas") { IsRect = true };
        root.AddComponent<Canvas>().referenceResolution = new Vector2(512, 512);
        var v = new View("Map") { IsRect = true };
        v.Stretch();
        var map = v.AddComponent<MapView>();
        map.tileSize = 256;
        map.SetCenter(lon, lat);
        map.zoom = zoom;
        map.mapType = "t";
        map.AddStyle("t", provider);
        layout?.Invoke(map);
        v.SetParent(root, false);
        host.Graph.Attach(root, null);
        return map;
    }

    /// <summary>
    /// Runs frames until the map's tiles have all answered and their answers reached the map. Bounded
    /// by wall time, not by frames, so a loaded machine only makes it slower; a minute means a hang.
    /// </summary>
    public static void Settle(HeadlessHost host, MapView map)
    {
        host.RunFrames(2);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while ((map.CurrentLayer.Loading > 0 || MainThread.Queued > 0) && clock.Elapsed < TimeSpan.FromSeconds(60)) { Thread.Sleep(2); host.Frame(); }
        host.RunFrames(2);
    }

    /// <summary>A provider of fixed tiles, counting its fetches.</summary>
    public sealed class FixedTiles(Dictionary<TileId, byte[]> tiles, int minZoom = 0, int maxZoom = 18) : ITileProvider
    {
        /// <summary>
        /// A field and not a property, because Interlocked.Increment needs a reference to it; the
        /// count stays right when fetches run on several threads.
        /// </summary>
        public int Fetches;
        public string Name => "fixed";
        public int MinZoom => minZoom;
        public int MaxZoom => maxZoom;
        public string Attribution => "Test tiles";
        /// <summary>
        /// A tile that is not in the dictionary gives null, the answer for "no such tile", and is
        /// still counted as a fetch.
        /// </summary>
        public byte[] Fetch(TileId id, CancellationToken token) { Interlocked.Increment(ref Fetches); return tiles.GetValueOrDefault(id); }
        public void Dispose() { }
    }
}
