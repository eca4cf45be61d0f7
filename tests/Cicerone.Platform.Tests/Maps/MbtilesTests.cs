/*
 * Checks how MbtilesPack opens a pack and reads its tiles and metadata, and that it refuses files
 * that are no pack. Each test writes its file with MapFixtures.Pack or by hand, opens it, and
 * compares what comes back. xUnit makes a new instance of the class for each test case, so each
 * has its own temporary directory, which Dispose removes.
 */
using System.Diagnostics;
using Xunit;

namespace Cicerone.Platform.Tests.Maps;

public class MbtilesTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("cicerone-mbtiles-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [Fact]
    public void Rows_are_stored_from_the_south_and_metadata_is_read()
    {
        // One byte is enough to tell the tiles apart, as the pack hands out the data without
        // decoding it.
        var north = new byte[] { 1 }; var south = new byte[] { 2 };
        var file = MapFixtures.Pack(dir, new[] { (1, 0, 1, north), (1, 0, 0, south) },
            new() { ["name"] = "Test", ["format"] = "png", ["minzoom"] = "1", ["maxzoom"] = "1", ["bounds"] = "-180,-85,180,85", ["center"] = "10,20,1" });
        using var pack = MbtilesPack.Open(file);
        // At zoom 1 the row is 2^1 - 1 - y, so y = 0 reads stored row 1, the northern tile, and y
        // = 1 reads row 0.
        Assert.Equal(north, pack.Fetch(new TileId(1, 0, 0), default));
        Assert.Equal(south, pack.Fetch(new TileId(1, 0, 1), default));
        // This place is valid but has no tile; the next has column 5, where zoom 1 only has 0 and
        // 1. Both give null and no exception.
        Assert.Null(pack.Fetch(new TileId(1, 1, 1), default));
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
        // With an empty metadata table the range comes from the lowest and highest zoom among the
        // stored tiles, here 3 and 7.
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
            // The bytes run 0, 37, 74 and so on, unlike the text "SQLite format 3" that begins a
            // database.
            case "random": File.WriteAllBytes(file, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray()); break;
            case "text": File.WriteAllText(file, string.Concat(Enumerable.Repeat("not a database at all ", 100))); break;
            // A sound database that lacks only the tiles table, so the refusal has to come from
            // looking at the schema and not at the file header.
            case "no tiles table":
                var other = MapFixtures.Pack(dir, Array.Empty<(int, int, int, byte[])>());
                using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={other};Pooling=False"))
                { c.Open(); using var cmd = c.CreateCommand(); cmd.CommandText = "DROP TABLE tiles"; cmd.ExecuteNonQuery(); }
                File.Move(other, file);
                break;
            case "directory": Directory.CreateDirectory(file); break;
            case "fifo": Process.Start("mkfifo", file)!.WaitForExit(); break;
            case "link to nothing": File.CreateSymbolicLink(file, Path.Combine(dir, "nowhere")); break;
        }
        var sw = Stopwatch.StartNew();
        // The exact type matters: an SQLite or file exception that got through unwrapped would
        // fail the test.
        var e = Assert.Throws<TileFetchException>(() => MbtilesPack.Open(file));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5), "opening must not block");
    }
}
