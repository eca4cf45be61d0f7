/*
 * Checks how MbtilesPack opens tile packs, which are SQLite files, and reads tiles and metadata
 * from them. Ordinary packs come from MapFixtures.Pack; PackOf builds unusual ones from raw SQL,
 * such as views in place of tables or rows with odd values. The tests then open the file and look
 * at its zoom range, metadata, tiles and counts, or at the TileFetchException that a file, query
 * or tile must end in. The files live in a temporary directory that belongs to one test case and
 * is deleted after it.
 */
using System.Diagnostics;
using Cicerone.Testing;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Cicerone.Platform.Tests.Maps;

public class MbtilesTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("cicerone-mbtiles-").FullName;
    /// <summary>
    /// A failure to delete is swallowed, so that cleaning up cannot turn a passed test into a
    /// failed one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [Fact]
    public void Rows_are_stored_from_the_south_and_metadata_is_read()
    {
        var north = new byte[] { 1 }; var south = new byte[] { 2 };
        // Packs count rows from the south, TileId counts them from the north, so y = 2^zoom - 1 -
        // row. At zoom 1 the stored row 1 is y 0, the northern half, and row 0 is y 1.
        var file = MapFixtures.Pack(dir, new[] { (1, 0, 1, north), (1, 0, 0, south) },
            new() { ["name"] = "Test", ["format"] = "png", ["minzoom"] = "1", ["maxzoom"] = "1", ["bounds"] = "-180,-85,180,85", ["center"] = "10,20,1" });
        using var pack = MbtilesPack.Open(file);
        Assert.Equal(north, pack.Fetch(new TileId(1, 0, 0), default));
        Assert.Equal(south, pack.Fetch(new TileId(1, 0, 1), default));
        Assert.Null(pack.Fetch(new TileId(1, 1, 1), default));
        // Column 5 does not exist at zoom 1, which has columns 0 and 1. Such a place gives null
        // like a tile that is merely absent, not an exception.
        Assert.Null(pack.Fetch(new TileId(1, 5, 0), default));
        Assert.Equal(("Test", "png", 1, 1), (pack.Info.Name, pack.Info.Format, pack.MinZoom, pack.MaxZoom));
        Assert.Equal(new[] { -180d, -85, 180, 85 }, pack.Info.Bounds);
        Assert.Equal(new[] { 10d, 20, 1 }, pack.Info.Center);
        Assert.Equal(2, pack.CountTiles()[1]);
    }

    [Fact]
    public void Without_zoom_metadata_the_tiles_give_the_range()
    {
        var file = MapFixtures.Pack(dir, new[] { (3, 0, 0, new byte[] { 1 }), (7, 0, 0, new byte[] { 1 }) });
        using var pack = MbtilesPack.Open(file);
        Assert.Equal((3, 7), (pack.MinZoom, pack.MaxZoom));
    }

    public static TheoryData<string> BrokenFiles => new() { "missing", "empty", "random", "text", "no tiles table", "directory", "fifo", "link to nothing" };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_that_is_no_pack_is_refused_with_a_reason(string kind)
    {
        var file = Path.Combine(dir, kind.Replace(' ', '-') + ".mbtiles");
        switch (kind)
        {
            case "missing": break;
            case "empty": File.WriteAllBytes(file, Array.Empty<byte>()); break;
            case "random": File.WriteAllBytes(file, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray()); break;
            case "text": File.WriteAllText(file, string.Concat(Enumerable.Repeat("not a database at all ", 100))); break;
            case "no tiles table":
                // Starts from a proper pack and drops its table, so the file is a valid SQLite
                // database and the missing table is all there is to object to.
                var other = MapFixtures.Pack(dir, Array.Empty<(int, int, int, byte[])>());
                // Without pooling, closing the connection really lets go of the file, which the
                // move below relies on.
                using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={other};Pooling=False"))
                { c.Open(); using var cmd = c.CreateCommand(); cmd.CommandText = "DROP TABLE tiles"; cmd.ExecuteNonQuery(); }
                File.Move(other, file);
                break;
            case "directory": Directory.CreateDirectory(file); break;
            // Opening a pipe for reading waits until somebody writes to it, and nobody does here,
            // so the kind of file has to be known before it is opened as a database.
            case "fifo": Process.Start("mkfifo", file)!.WaitForExit(); break;
            case "link to nothing": File.CreateSymbolicLink(file, Path.Combine(dir, "nowhere")); break;
        }
        var sw = Stopwatch.StartNew();
        // Assert.Throws accepts this exact type, so an error from SQLite or the file system has to
        // be turned into a TileFetchException before it leaves Open.
        var e = Assert.Throws<TileFetchException>(() => MbtilesPack.Open(file));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5), "opening must not block");
    }

    // Two counters, so SQLite cannot see from the query alone that no row will ever match.
    const string EndlessTiles = "CREATE VIEW tiles AS WITH RECURSIVE r(n, m) AS (SELECT 0, 0 UNION ALL SELECT n + 1, m + 7 FROM r) "
        + "SELECT 3 AS zoom_level, n AS tile_column, m AS tile_row, x'00' AS tile_data FROM r";

    /// <summary>A pack made by SQL: a metadata table with <paramref name="metadata"/>, then <paramref name="sql"/>.</summary>
    string PackOf(string metadata, params string[] sql)
    {
        var file = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".mbtiles");
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        db.Open();
        // The statements run in the order given, after the metadata table has been made. A null
        // metadata statement is skipped, which leaves that table empty.
        foreach (var statement in new[] { "CREATE TABLE metadata (name TEXT, value TEXT)", metadata }.Concat(sql).Where(t => t != null))
        {
            using var c = db.CreateCommand();
            c.CommandText = statement;
            c.ExecuteNonQuery();
        }
        return file;
    }

    /// <summary>
    /// With both zooms given, Open need not work out the range from the tiles, so a pack with an
    /// endless view can be opened and its later queries tested.
    /// </summary>
    const string Zooms = "INSERT INTO metadata VALUES ('minzoom', '0'), ('maxzoom', '5')";

    [Fact]
    public void Queries_over_an_endless_view_end_at_their_time_limit_with_a_reason()
    {
        // Without zoom metadata the pack asks its tiles for the range: that query never ends either.
        var e = Hostile.Within(60, () => Assert.Throws<TileFetchException>(() => MbtilesPack.Open(PackOf(null, EndlessTiles), querySeconds: 0.3)));
        // The outer limit of 60 s keeps a query that does not stop from hanging the test run; the
        // 0.3 s is the pack's own limit, which the message must name.
        Assert.Contains("its queries did not end within 0.3 s (is \"tiles\" a view over an endless query?)", e.Message);

        using var pack = MbtilesPack.Open(PackOf(Zooms, EndlessTiles), querySeconds: 0.3);
        // y 5 at zoom 3 is stored row 7 - 5 = 2. In the view the row is 7 times the column, so
        // column 2 comes with row 14 and the search for (2, 2) goes on without a match.
        e = Hostile.Within(60, () => Assert.Throws<TileFetchException>(() => pack.Fetch(new TileId(3, 2, 5), default)));
        Assert.Contains("did not answer within 0.3 s", e.Message);
        e = Hostile.Within(60, () => Assert.Throws<TileFetchException>(() => pack.CountTiles(0.3)));
        Assert.Contains("could not be counted within 0.3 s", e.Message);
        // The limit is per query: the pack still answers the next one.
        Assert.Throws<TileFetchException>(() => pack.Fetch(new TileId(3, 1, 6), default));
    }

    /// <summary>
    /// Zooms outside 0 to 24 are brought to the nearer end: 99999999999 counts as 24 and -5 as 0.
    /// Where no row holds a usable zoom, as with the text 'a' and 1e300, the whole range from 0 to
    /// 24 is left.
    /// </summary>
    [Theory]
    [InlineData("(99999999999, 0, 0, x'00'), (3, 0, 0, x'00')", 3, 24)]
    [InlineData("('a', 'b', 'c', 'd'), (1e300, 0, 0, NULL)", 0, 24)]
    [InlineData("(-5, 0, 0, x'00'), (2, 0, 0, x'00')", 0, 2)]
    public void Zooms_that_are_no_zooms_leave_a_range_within_the_zooms_there_are(string rows, int min, int max)
    {
        // The columns have no declared type, so SQLite stores the values as they are written, text
        // included.
        var file = PackOf(null, "CREATE TABLE tiles (zoom_level, tile_column, tile_row, tile_data)", "INSERT INTO tiles VALUES " + rows);
        using var pack = MbtilesPack.Open(file);
        Assert.Equal((min, max), (pack.MinZoom, pack.MaxZoom));
    }

    [Fact]
    public void Endless_metadata_is_read_to_a_bounded_number_of_rows()
    {
        // PackOf has already made a metadata table, and a view cannot take its name until that
        // table is dropped.
        var file = PackOf(null, "DROP TABLE metadata",
            "CREATE VIEW metadata AS WITH RECURSIVE r(n) AS (SELECT 0 UNION ALL SELECT n + 1 FROM r) SELECT 'k' || n AS name, n AS value FROM r",
            "CREATE TABLE tiles (zoom_level INTEGER, tile_column INTEGER, tile_row INTEGER, tile_data BLOB)");
        using var pack = Hostile.Within(60, () => MbtilesPack.Open(file));
        // The view numbers its names k0, k1 and so on, so no entry replaces another and the count
        // equals the number of rows read.
        Assert.Equal(MbtilesPack.MaxMetadataRows, pack.Info.Metadata.Count);
    }

    [Fact]
    public void A_pack_whose_tiles_are_a_view_over_stored_pictures_serves_them()
    {
        // Packs that store each picture once: "tiles" joins a map of places to the pictures.
        var file = PackOf(Zooms,
            "CREATE TABLE map (zoom_level INTEGER, tile_column INTEGER, tile_row INTEGER, tile_id TEXT)",
            "CREATE TABLE images (tile_id TEXT, tile_data BLOB)",
            "INSERT INTO map VALUES (1, 0, 1, 'a'), (1, 1, 1, 'a')",
            "INSERT INTO images VALUES ('a', x'0102')",
            "CREATE VIEW tiles AS SELECT map.zoom_level, map.tile_column, map.tile_row, images.tile_data FROM map JOIN images ON images.tile_id = map.tile_id");
        using var pack = MbtilesPack.Open(file);
        // Stored row 1 at zoom 1 is y 0. Both places share the picture 'a', yet the count below is
        // 2, because it counts places and not stored pictures.
        Assert.Equal(new byte[] { 1, 2 }, pack.Fetch(new TileId(1, 1, 0), default));
        Assert.Equal(2, pack.CountTiles()[1]);
    }

    [Fact]
    public void A_tile_larger_than_a_tile_may_be_is_refused_without_being_read()
    {
        // zeroblob makes a value of the given length inside SQLite, one byte over the limit, so
        // the test need not build such an array itself.
        var file = PackOf(Zooms, "CREATE TABLE tiles (zoom_level INTEGER, tile_column INTEGER, tile_row INTEGER, tile_data BLOB)",
            $"INSERT INTO tiles VALUES (1, 0, 0, zeroblob({ITileProvider.MaxTileBytes + 1}))");
        using var pack = MbtilesPack.Open(file);
        // Counts what this thread allocates on the managed heap. The query and the exception take
        // some memory too, which is why the check below sets a ceiling and does not ask for zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<TileFetchException>(() => pack.Fetch(new TileId(1, 0, 1), default));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000, "the blob was read into memory");
        // The message states the tile's real size, so the length has to be asked of the database
        // apart from the content.
        Assert.Contains($"holds a tile of {ITileProvider.MaxTileBytes + 1} bytes, more than the {ITileProvider.MaxTileBytes} bytes a tile may have", e.Message);
    }
}
