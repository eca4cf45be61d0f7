/*
 * Builds the town's map files from the drawing code, or does one smaller job, depending on the
 * arguments. With --sights it prints coordinates and stops. Any other valid run first writes the
 * path and label GeoJSON; --paths ends there, and --preview ends after one sheet of tiles. The
 * full run then takes each style in turn: a TileDrawer draws the tiles listed by the coverage
 * table, they go into a temporary SQLite file, and that file replaces the finished pack. The
 * street drawer is used once more for the start page's thumbnail.
 */
using System.Globalization;
using Cicerone.Platform;
using Microsoft.Data.Sqlite;
using MapGen;

// Draws the sample town's map in two styles and writes two MBTiles packs. Deterministic: the same
// drawing code writes the same tiles (see README.md).
string root = FindRoot();
string outDir = Path.Combine(root, "src", "Cicerone", "resources", "maps");
bool sightsOnly = false, pathsOnly = false;
int previewZoom = -1; string previewFile = null;
for (int i = 0; i < args.Length; i++)
{
    // The ++i consumes the option's value, so the loop does not read it as an option. A trailing
    // --out with no value fails the length test and ends in the usage message with exit code 1.
    if (args[i] == "--out" && i + 1 < args.Length) outDir = Path.GetFullPath(args[++i]);
    else if (args[i] == "--sights") sightsOnly = true;
    else if (args[i] == "--paths") pathsOnly = true;
    else if (args[i] == "--preview" && i + 2 < args.Length) { previewZoom = int.Parse(args[++i]); previewFile = Path.GetFullPath(args[++i]); }
    else { Console.Error.WriteLine("usage: mapgen [--out DIR] [--sights | --paths]"); return 1; }
}

if (sightsOnly)
{
    // Prints latitude before longitude, the reverse of the order ToLonLat returns them in.
    foreach (var (key, x, y) in Sights()) { var (lon, lat) = Projection.ToLonLat(x, y); Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{key}\t{lat:0.000000}\t{lon:0.000000}")); }
    return 0;
}

PathNetworkWriter.Write(Path.Combine(outDir, "paths.geojson"));
LabelsWriter.Write(Path.Combine(outDir, "varenta-labels.geojson"), Path.Combine(root, "tools", "translations"));
if (pathsOnly) return 0;

if (previewFile != null)
{
    // A 4 x 3 block of tiles around the old town in both styles, side by side, for looking at the drawing.
    var fontDir = Path.Combine(root, "src", "Cicerone.Platform", "Fonts");
    // The tile holding the anchor; the block runs from two columns left of it to one right, and
    // one row either side.
    var centre = WebMercator.TileAt(Town.AnchorLongitude, Town.AnchorLatitude, previewZoom);
    using var sheet = new SkiaSharp.SKBitmap(256 * 8, 256 * 3);
    using var canvas = new SkiaSharp.SKCanvas(sheet);
    int col = 0;
    foreach (var style in new[] { TileDrawer.Style.Streets, TileDrawer.Style.Aerial })
    {
        var d = new TileDrawer(style, fontDir);
        for (int ty = 0; ty < 3; ty++)
            for (int tx = 0; tx < 4; tx++)
            {
                using var tile = SkiaSharp.SKBitmap.Decode(d.Draw(new TileId(previewZoom, centre.X - 2 + tx, centre.Y - 1 + ty)));
                canvas.DrawBitmap(tile, (col + tx) * 256, ty * 256);
            }
        // The second style starts four tiles further right, at pixel 1024 of the 2048-wide sheet.
        col += 4;
    }
    using var img = SkiaSharp.SKImage.FromBitmap(sheet);
    using var png = img.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
    File.WriteAllBytes(previewFile, png.ToArray());
    return 0;
}

// The box of metres each zoom covers: the old town closest, the valley and lake further out, and a
// plain overview (the river, the lake and the town) for the far zooms.
var coverage = new (int z, double w, double s, double e, double n)[]
{
    (5, -40000, -40000, 40000, 40000), (6, -40000, -40000, 40000, 40000), (7, -40000, -40000, 40000, 40000),
    (8, -40000, -40000, 40000, 40000), (9, -40000, -40000, 40000, 40000), (10, -40000, -30000, 40000, 30000),
    (11, -30000, -22000, 30000, 22000), (12, -14000, -10000, 16000, 12000), (13, -10000, -7000, 12000, 9000),
    (14, -8000, -5500, 10000, 7500), (15, -4500, -3600, 6000, 5200), (16, -2600, -2400, 3000, 2000),
    (17, -1300, -850, 2500, 1300), (18, -1000, -250, 650, 650),
};

// Must come before the loop, since neither File.Delete nor SQLite creates a missing folder.
Directory.CreateDirectory(outDir);
var fonts = Path.Combine(root, "src", "Cicerone.Platform", "Fonts");
foreach (var (style, file, name, description) in new[]
{
    (TileDrawer.Style.Streets, "varenta-streets.mbtiles", "Varenta street map", "Streets, squares and sights of the invented town of Varenta"),
    (TileDrawer.Style.Aerial, "varenta-aerial.mbtiles", "Varenta aerial view", "An aerial-looking drawing of the invented town of Varenta"),
})
{
    var path = Path.Combine(outDir, file);
    // The pack is built beside its destination and renamed only when complete, so a run that fails
    // midway leaves the previous pack in place.
    var temp = path + ".part";
    // Clears what a failed run left behind; otherwise CREATE TABLE would fail on the existing
    // tables.
    File.Delete(temp);
    var drawer = new TileDrawer(style, fonts);
    long bytes = 0; int count = 0;
    // Without pooling, disposing the connection really closes the file. A pooled handle could keep
    // it open and block the move below on Windows.
    using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = temp, Pooling = false }.ToString()))
    {
        db.Open();
        // The page size has to be set before the first table is created, while the database is
        // still empty.
        Exec(db, "PRAGMA page_size = 1024");
        Exec(db, "CREATE TABLE metadata (name TEXT, value TEXT)");
        Exec(db, "CREATE TABLE tiles (zoom_level INTEGER, tile_column INTEGER, tile_row INTEGER, tile_data BLOB)");
        Exec(db, "CREATE UNIQUE INDEX tile_index ON tiles (zoom_level, tile_column, tile_row)");
        var (west, south) = Projection.ToLonLat(-40000, -40000);
        var (east, north) = Projection.ToLonLat(40000, 40000);
        // These values repeat facts held elsewhere and must change with them: format follows the
        // encoding chosen in TileDrawer.Draw, and minzoom and maxzoom are the first and last zooms
        // in coverage.
        var meta = new Dictionary<string, string>
        {
            ["name"] = name, ["description"] = description, ["format"] = style == TileDrawer.Style.Aerial ? "jpg" : "png",
            ["type"] = "baselayer", ["version"] = "1", ["minzoom"] = "5", ["maxzoom"] = "18",
            ["bounds"] = string.Create(CultureInfo.InvariantCulture, $"{west:0.######},{south:0.######},{east:0.######},{north:0.######}"),
            ["center"] = string.Create(CultureInfo.InvariantCulture, $"{Town.AnchorLongitude},{Town.AnchorLatitude},15"),
            ["attribution"] = "Map of Varenta, an invented town, drawn for this guide",
        };
        // One transaction spares a disk sync per tile. CreateCommand attaches the open transaction
        // to each command, so the commands are created inside this block.
        using (var tx = db.BeginTransaction())
        {
            foreach (var (k, v) in meta)
            {
                using var cmd = db.CreateCommand();
                cmd.CommandText = "INSERT INTO metadata (name, value) VALUES ($n, $v)";
                cmd.Parameters.AddWithValue("$n", k); cmd.Parameters.AddWithValue("$v", v);
                cmd.ExecuteNonQuery();
            }
            foreach (var (z, w, s, e, n) in coverage)
                foreach (var t in Projection.TilesCovering(z, w, s, e, n))
                {
                    // Holds encoded bytes in the style's own format, which is JPEG for the aerial
                    // pack despite the variable's name.
                    var png = drawer.Draw(t);
                    using var cmd = db.CreateCommand();
                    cmd.CommandText = "INSERT INTO tiles (zoom_level, tile_column, tile_row, tile_data) VALUES ($z, $x, $y, $d)";
                    cmd.Parameters.AddWithValue("$z", t.Z); cmd.Parameters.AddWithValue("$x", t.X);
                    // MBTiles counts rows from the south, hence TmsY instead of Y.
                    cmd.Parameters.AddWithValue("$y", t.TmsY); cmd.Parameters.AddWithValue("$d", png);
                    cmd.ExecuteNonQuery();
                    bytes += png.Length; count++;
                }
            tx.Commit();
        }
        // VACUUM cannot run inside a transaction, so it waits until the commit is done.
        Exec(db, "VACUUM");
    }
    File.Move(temp, path, overwrite: true);
    if (style == TileDrawer.Style.Streets) WriteThumbnail(drawer, Path.Combine(root, "src", "Cicerone", "resources", "img", "thumbs", "town_map.jpg"));
    Console.WriteLine($"{file}: {count} tiles, {bytes / 1024} KB of pictures, {new FileInfo(path).Length / 1024} KB on disk");
}
return 0;

// Positions are in metres from the anchor, x east and y north, so "oldtown" at 0, 0 is the anchor
// itself.
static IEnumerable<(string key, float x, float y)> Sights() => new[]
{
    ("fortress", Town.FortressKeep.X, Town.FortressKeep.Y), ("cathedral", Town.Cathedral.X, Town.Cathedral.Y),
    ("museum", Town.Museum.X, Town.Museum.Y), ("market", Town.ClockTower.X, Town.ClockTower.Y),
    ("harbour", Town.Lighthouse.X, Town.Lighthouse.Y), ("cablecar", Town.ValleyStation.X, Town.ValleyStation.Y),
    ("vineyards", Town.OldCellars.X, Town.OldCellars.Y), ("oldtown", 0f, 0f), ("visit", Town.TouristInfo.X, Town.TouristInfo.Y),
    ("station", Town.Station.X, Town.Station.Y), ("summit", Town.Summit.X, Town.Summit.Y), ("park", 360f, 1080f), ("lake", 2600f, 300f),
};

// The start page's tile for the town map: four street tiles of the town with pins on three sights, 480 x 480.
static void WriteThumbnail(TileDrawer drawer, string file)
{
    const int z = 15;
    var (cx, cy) = WebMercator.ToTile(Town.AnchorLongitude + 0.001, Town.AnchorLatitude + 0.003, z);
    // Starting one tile before the centre puts the centre in the middle tile of a 3 x 3 block.
    // With cx = 100.25, x0 is 99, the centre lies at pixel 1.25 * 256 = 320, and the 480-wide crop
    // starts at 320 - 240 = 80.
    int x0 = (int)Math.Floor(cx - 1), y0 = (int)Math.Floor(cy - 1);
    using var sheet = new SkiaSharp.SKBitmap(768, 768);
    using (var canvas = new SkiaSharp.SKCanvas(sheet))
    {
        for (int ty = 0; ty < 3; ty++)
            for (int tx = 0; tx < 3; tx++)
            {
                using var tile = SkiaSharp.SKBitmap.Decode(drawer.Draw(new TileId(z, x0 + tx, y0 + ty)));
                canvas.DrawBitmap(tile, tx * 256, ty * 256);
            }
        using var red = new SkiaSharp.SKPaint { IsAntialias = true, Color = SkiaSharp.SKColor.Parse("#D23B2F") };
        using var white = new SkiaSharp.SKPaint { IsAntialias = true, Color = SkiaSharp.SKColors.White };
        foreach (var p in new[] { Town.FortressKeep, Town.Cathedral, Town.ClockTower, Town.Museum })
        {
            var (lon, lat) = Projection.ToLonLat(p.X, p.Y);
            var (px, py) = WebMercator.ToTile(lon, lat, z);
            // ToTile gives fractional tile numbers, so the distance from the first tile times 256
            // is the pixel on the sheet.
            float x = (float)((px - x0) * 256), y = (float)((py - y0) * 256);
            using var pin = new SkiaSharp.SKPath();
            // The pin's tip is the sight itself. The head is a circle of radius 20 centred 40
            // pixels above; the arc starts at 150 degrees, about (x - 17, y - 30) where the line
            // ended, and sweeps 240 degrees to the mirrored point, from which Close returns to the
            // tip.
            pin.MoveTo(x, y);
            pin.LineTo(x - 17, y - 30);
            pin.ArcTo(new SkiaSharp.SKRect(x - 20, y - 60, x + 20, y - 20), 150, 240, false);
            pin.Close();
            canvas.DrawPath(pin, red);
            canvas.DrawCircle(x, y - 40, 8, white);
        }
    }
    // the middle of the sheet, where the sights are
    int left = (int)Math.Clamp((cx - x0) * 256 - 240, 0, 768 - 480), top = (int)Math.Clamp((cy - y0) * 256 - 240, 0, 768 - 480);
    using var crop = new SkiaSharp.SKBitmap(480, 480);
    // The crop shares the sheet's pixels instead of copying them, so the sheet must stay alive
    // until the image is made.
    sheet.ExtractSubset(crop, new SkiaSharp.SKRectI(left, top, left + 480, top + 480));
    using var image = SkiaSharp.SKImage.FromBitmap(crop);
    using var data = image.Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, 88);
    File.WriteAllBytes(file, data.ToArray());
}

static void Exec(SqliteConnection db, string sql)
{
    using var cmd = db.CreateCommand();
    cmd.CommandText = sql;
    cmd.ExecuteNonQuery();
}

// Walks up from the current folder, not from the program's own location, so the tool depends on
// where it is started.
static string FindRoot()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Cicerone.slnx"))) return d.FullName;
    throw new InvalidOperationException("run inside the repository (no Cicerone.slnx found above the current folder)");
}
