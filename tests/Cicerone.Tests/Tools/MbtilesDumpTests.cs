/*
 * Runs the mbtiles dump command on a good pack, on a file that is no database and on a pack with
 * endless tiles. The exit code and the text written to the output are the whole result: 0 with
 * JSON, or 2 with a line starting "unreadable: ".
 */
using System.Text.Json;
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.Tools;

public class MbtilesDumpTests
{
    [Fact]
    public void A_pack_is_described_as_json_with_tiles_per_zoom()
    {
        var pack = Path.Combine(GuideOptions.BundledContentDir, "maps", "varenta-streets.mbtiles");
        var output = new StringWriter();
        Assert.Equal(0, DocumentDumpCommand.Run(new[] { "mbtiles", pack }, output));
        using var json = JsonDocument.Parse(output.ToString());
        var root = json.RootElement;
        Assert.Equal(("png", 5, 18), (root.GetProperty("format").GetString(), root.GetProperty("minzoom").GetInt32(), root.GetProperty("maxzoom").GetInt32()));
        var bounds = root.GetProperty("bounds");
        Assert.True(bounds.GetProperty("west").GetDouble() < bounds.GetProperty("east").GetDouble());
        Assert.Equal(19.9, root.GetProperty("center").GetProperty("longitude").GetDouble(), 3);
        var tiles = root.GetProperty("tiles");
        // Range(5, 14) yields 5 to 18, the same span as minzoom and maxzoom. The comparison also
        // fixes the order, so 10 must follow 9 and not stand before 5 as it would when sorted as
        // text.
        Assert.Equal(Enumerable.Range(5, 14).Select(z => z.ToString()), tiles.EnumerateObject().Select(p => p.Name));
        Assert.All(tiles.EnumerateObject(), p => Assert.True(p.Value.GetInt64() > 0));
    }

    [Fact]
    public void A_file_that_is_no_pack_is_unreadable_with_exit_code_2()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The file needs real content, as SQLite takes an empty file for an empty database.
            File.WriteAllText(file, string.Concat(Enumerable.Repeat("no database here ", 100)));
            var output = new StringWriter();
            Assert.Equal(2, DocumentDumpCommand.Run(new[] { "mbtiles", file }, output));
            Assert.StartsWith("unreadable: ", output.ToString());
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_pack_whose_tiles_never_end_is_unreadable_in_bounded_time()
    {
        var file = Path.Combine(Path.GetTempPath(), "cicerone-endless-" + Guid.NewGuid().ToString("N") + ".mbtiles");
        try
        {
            // Without pooling the connection lets go of the file when disposed, before the command
            // opens it and the test deletes it.
            using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False"))
            {
                db.Open();
                using var c = db.CreateCommand();
                // The recursion has no end condition, so a query that needs every row never
                // finishes by itself, though the file stays small because rows are computed on
                // reading. Row n has zoom n % 20 and tile row 7n: for n = 23 that is zoom 3,
                // column 23, row 161.
                c.CommandText = "CREATE TABLE metadata (name TEXT, value TEXT); CREATE VIEW tiles AS WITH RECURSIVE r(n, m) AS (SELECT 0, 0 UNION ALL SELECT n + 1, m + 7 FROM r) "
                    + "SELECT n % 20 AS zoom_level, n AS tile_column, m AS tile_row, x'00' AS tile_data FROM r";
                c.ExecuteNonQuery();
            }
            var output = new StringWriter();
            // Run on a task so that a command that hangs fails the test after 120 seconds and does
            // not block it.
            var task = Task.Run(() => DocumentDumpCommand.Run(new[] { "mbtiles", file }, output));
            Assert.True(task.Wait(TimeSpan.FromSeconds(120)), "inspect mbtiles hung");
            Assert.Equal(2, task.Result);
            Assert.StartsWith("unreadable: its queries did not end within", output.ToString());
        }
        finally { File.Delete(file); }
    }
}
