/*
 * Opens an offline map pack, counts its tiles per zoom and prints both as one JSON object. Run
 * handles opening, counting and the exit code; ToJson only formats what it is given. Counting
 * comes before any output, so a pack that fails halfway yields a single "unreadable" line and
 * never partial JSON.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// "inspect mbtiles FILE": what an offline map pack holds, as indented JSON (name, format, zoom
/// range, bounds, centre when given, tiles per zoom), or "unreadable: REASON" with exit code 2.
/// </summary>
public static class MbtilesDumpCommand
{
    public static int Run(string file, TextWriter output)
    {
        // Declared outside the try so that the using below can own the pack and close it on every
        // return.
        MbtilesPack pack;
        try { pack = MbtilesPack.Open(Path.GetFullPath(file)); }
        catch (TileFetchException e)
        {
            output.WriteLine("unreadable: " + e.Message);
            return 2;
        }
        using (pack)
        {
            SortedDictionary<int, long> counts;
            // A pack that opened can still fail here, when its tiles are queried, so database
            // errors are caught as well and end in the same exit code.
            try { counts = pack.CountTiles(); }
            catch (TileFetchException e)
            {
                output.WriteLine("unreadable: " + e.Message);
                return 2;
            }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or InvalidOperationException)
            {
                output.WriteLine("unreadable: the tiles cannot be counted: " + e.Message);
                return 2;
            }
            output.WriteLine(ToJson(pack.Info, counts));
            return 0;
        }
    }

    /// <summary>
    /// Bounds are read as west, south, east, north, and the centre as longitude, latitude and an
    /// optional zoom.
    /// </summary>
    static string ToJson(MbtilesInfo info, SortedDictionary<int, long> counts)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("name", info.Name);
            w.WriteString("format", info.Format);
            w.WriteNumber("minzoom", info.MinZoom);
            w.WriteNumber("maxzoom", info.MaxZoom);
            w.WritePropertyName("bounds");
            // Missing bounds are written as null, while a missing centre leaves its property out
            // altogether.
            if (info.Bounds == null) w.WriteNullValue();
            else
            {
                w.WriteStartObject();
                w.WriteNumber("west", info.Bounds[0]); w.WriteNumber("south", info.Bounds[1]);
                w.WriteNumber("east", info.Bounds[2]); w.WriteNumber("north", info.Bounds[3]);
                w.WriteEndObject();
            }
            if (info.Center != null)
            {
                w.WriteStartObject("center");
                w.WriteNumber("longitude", info.Center[0]);
                w.WriteNumber("latitude", info.Center[1]);
                if (info.Center.Length > 2) w.WriteNumber("zoom", info.Center[2]);
                w.WriteEndObject();
            }
            w.WriteStartObject("tiles");
            // JSON property names are strings, so the zoom is turned into text: counts of 1 at
            // zoom 0 and 4 at zoom 1 give "0": 1, "1": 4.
            foreach (var (z, n) in counts) w.WriteNumber(z.ToString(System.Globalization.CultureInfo.InvariantCulture), n);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
