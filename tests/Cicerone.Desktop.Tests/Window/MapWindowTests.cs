/*
 * Builds a four-tile SQLite pack on disk, shows it through a MapView with a TileSource, and
 * samples one point in each tile, one outside the world and one on a line. WritePack must run
 * before the page is shown, since the layout names the pack by its path. The sampled points follow
 * from the zoom, the tile size and the Mercator projection.
 */
using Cicerone.Platform;
using Microsoft.Data.Sqlite;
using static Cicerone.Desktop.Tests.Pixels;

namespace Cicerone.Desktop.Tests;

/// <summary>The tile map drawn in the real window from an offline pack.</summary>
[Collection(WindowCollection.Name)]
public sealed class MapWindowTests(WindowFixture window)
{
    static readonly (byte, byte, byte, byte)[] Colours = { (255, 0, 0, 255), (0, 255, 0, 255), (0, 0, 255, 255), (255, 255, 255, 255) };

    /// <summary>A pack with the four tiles of zoom 1 in four colours: north-west red, north-east green, south-west blue, south-east white.</summary>
    static void WritePack(ContentFolder content)
    {
        // The layout's pack="maps/q" refers to this file without its extension.
        var file = Path.Combine(content.Path, "maps", "q.mbtiles");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Without pooling, disposing the connection closes the file, so no handle stays open on
        // it.
        using var db = new SqliteConnection($"Data Source={file};Pooling=False");
        db.Open();
        using (var c = db.CreateCommand())
        {
            c.CommandText = "CREATE TABLE metadata (name TEXT, value TEXT); CREATE TABLE tiles (zoom_level INTEGER, tile_column INTEGER, tile_row INTEGER, tile_data BLOB);" +
                            "INSERT INTO metadata VALUES ('minzoom', '1'), ('maxzoom', '1'), ('attribution', '');";
            c.ExecuteNonQuery();
        }
        for (int x = 0; x < 2; x++)
            for (int y = 0; y < 2; y++)
            {
                // Row by row from the north-west: x = 1, y = 0 gives index 1, green.
                var colour = Colours[y * 2 + x];
                using var c = db.CreateCommand();
                c.CommandText = "INSERT INTO tiles VALUES (1, $x, $row, $png)";
                c.Parameters.AddWithValue("$x", x);
                // MBTiles counts rows from the south, so the northern row y = 0 is stored as
                // tile_row 1.
                c.Parameters.AddWithValue("$row", 1 - y);
                c.Parameters.AddWithValue("$png", Png.Encode(256, 256, (_, _) => colour));
                c.ExecuteNonQuery();
            }
    }

    [SkippableFact]
    public void Tiles_sit_in_their_places_and_a_line_is_drawn_over_them()
    {
        using var content = new ContentFolder();
        WritePack(content);
        content.Layout("m", ContentFolder.Canvas(
            "<view name=\"Map\" stretch=\"0 0 0 0\"><MapView longitude=\"0\" latitude=\"0\" zoom=\"1\" mapType=\"t\" tileSize=\"256\" background=\"#000000\"/>" +
            "<view name=\"S\"><TileSource mapType=\"t\" pack=\"maps/q\"/></view></view>"));
        var frame = window.Show(content, "m", core =>
        {
            var map = core.Graph.FindComponent<MapView>();
            // Latitude -60 lies about 107 canvas units below the equator at this zoom, which is 54
            // window pixels: 480 - 54 = 426.
            map.Lines.Add(new MapLine(new[] { (-90.0, -60.0), (90.0, -60.0) }, new Color(1, 1, 0, 1), 8));
            // tiles decode in the background: run until all four are drawn
            for (int i = 0; i < 300 && map.TilesDrawn < 4; i++) { MainThread.Drain(); core.Frame(1f / 60, default); Thread.Sleep(2); }
        }, settleFrames: 10);
        // 256 canvas units are 128 window pixels; the world's centre is the window's (270, 480).
        AssertColor(frame, 206, 544, (255, 0, 0), what: "north-west tile");
        AssertColor(frame, 334, 544, (0, 255, 0), what: "north-east tile");
        // The tile's middle would be y 416, only 10 pixels from the line; 450 keeps clear of it.
        AssertColor(frame, 206, 450, (0, 0, 255), what: "south-west tile");
        AssertColor(frame, 334, 450, (255, 255, 255), what: "south-east tile");
        // The world is 512 canvas units high, so it ends at 480 + 128 = 608.
        AssertColor(frame, 270, 700, (0, 0, 0), what: "beyond the top of the world");
        AssertColor(frame, 300, 426, (255, 255, 0), tolerance: 20, what: "the line at latitude -60");
    }
}
