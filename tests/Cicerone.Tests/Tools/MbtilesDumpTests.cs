/*
 * Runs the "mbtiles" mode of DocumentDumpCommand and checks its exit code and output. A readable
 * pack gives 0 and one JSON object; anything else gives 2 and a text that starts with "unreadable:
 * ".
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
        // The last argument is a precision: the values are compared after rounding to three
        // decimals.
        Assert.Equal(19.9, root.GetProperty("center").GetProperty("longitude").GetDouble(), 3);
        var tiles = root.GetProperty("tiles");
        // Fourteen levels from 5 give 5 to 18, the minzoom and maxzoom above. The order counts
        // too: sorted as text, "10" would come before "5".
        Assert.Equal(Enumerable.Range(5, 14).Select(z => z.ToString()), tiles.EnumerateObject().Select(p => p.Name));
        Assert.All(tiles.EnumerateObject(), p => Assert.True(p.Value.GetInt64() > 0));
    }

    [Fact]
    public void A_file_that_is_no_pack_is_unreadable_with_exit_code_2()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The temporary file starts out empty, which SQLite would open as an empty database,
            // so it is filled with 1,700 characters of plain text.
            File.WriteAllText(file, string.Concat(Enumerable.Repeat("no database here ", 100)));
            var output = new StringWriter();
            Assert.Equal(2, DocumentDumpCommand.Run(new[] { "mbtiles", file }, output));
            Assert.StartsWith("unreadable: ", output.ToString());
        }
        finally { File.Delete(file); }
    }
}
