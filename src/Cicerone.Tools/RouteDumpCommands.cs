/*
 * Reads a saved directions answer or a recorded track and prints a short JSON summary of what the
 * program's own parsers found in it. Run picks Directions or Track; both read the file first, turn
 * a failure into one "unreadable" line with exit code 2, and otherwise hand a writing callback to
 * Json. Json builds the whole text in memory before it is printed, so an exception while writing
 * leaves no half object in the output.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// "inspect directions FILE": what the route finder makes of a directions answer; "inspect track
/// FILE": what the position replay makes of a GPX or NMEA track. Indented JSON; exit 0 read,
/// 2 unreadable ("unreadable: REASON").
/// </summary>
public static class RouteDumpCommands
{
    /// <summary>
    /// Callers should ask this before Run, which takes each kind other than "directions" for a
    /// track.
    /// </summary>
    public static bool Handles(string kind) => kind is "directions" or "track";

    public static int Run(string kind, string file, TextWriter output) =>
        kind == "directions" ? Directions(file, output) : Track(file, output);

    static int Directions(string file, TextWriter output)
    {
        string text;
        // The limit allows four bytes for each character, the longest form in UTF-8, and the L
        // makes the product a long so it cannot overflow an int.
        try { text = FileNodes.ReadRegularText(file, DirectionsAnswer.MaxCharacters * 4L, "the file"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            output.WriteLine("unreadable: " + e.Message);
            return 2;
        }
        // Parse signals failure by returning null, with the reason in error.
        var answer = DirectionsAnswer.Parse(text, out var error);
        if (answer == null) { output.WriteLine("unreadable: " + error); return 2; }
        output.WriteLine(Json(w =>
        {
            w.WriteString("status", answer.Status);
            w.WriteStartArray("routes");
            foreach (var r in answer.Routes)
            {
                w.WriteStartObject();
                w.WriteString("summary", r.Summary);
                w.WriteStartArray("legs");
                foreach (var leg in r.Legs)
                {
                    w.WriteStartObject();
                    w.WriteStartArray("steps");
                    foreach (var s in leg) w.WriteStringValue(s);
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                var line = r.Overview;
                w.WriteStartObject("overview");
                w.WriteNumber("points", line.Count);
                // An empty line has no element to index, so both ends are written as null; a line
                // of one point gives the same pair twice.
                if (line.Count > 0) { Pair(w, "first", line[0].Latitude, line[0].Longitude); Pair(w, "last", line[^1].Latitude, line[^1].Longitude); }
                else { w.WriteNull("first"); w.WriteNull("last"); }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }));
        return 0;
    }

    static int Track(string file, TextWriter output)
    {
        List<GeoFix> points;
        try { points = TrackReader.ReadFile(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            output.WriteLine("unreadable: " + e.Message);
            return 2;
        }
        // Built only to ask for its Duration, from the points already read.
        var replay = new TrackLocationSource(file, 1, null, points);
        output.WriteLine(Json(w =>
        {
            w.WriteNumber("points", points.Count);
            // Both ends are taken by index, so the list must hold at least one fix here.
            Point(w, "first", points[0]);
            Point(w, "last", points[^1]);
            w.WriteNumber("duration", Math.Round(replay.Duration, 3));
        }));
        return 0;
    }

    /// <summary>
    /// Writes the two numbers as an array in the order given, latitude first, rounded to six
    /// decimals: 48.85837009 becomes 48.85837.
    /// </summary>
    static void Pair(Utf8JsonWriter w, string name, double a, double b)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round(a, 6)); w.WriteNumberValue(Math.Round(b, 6));
        w.WriteEndArray();
    }

    static void Point(Utf8JsonWriter w, string name, GeoFix p)
    {
        w.WriteStartObject(name);
        w.WriteNumber("latitude", Math.Round(p.Latitude, 7));
        w.WriteNumber("longitude", Math.Round(p.Longitude, 7));
        // A default time stands for a fix without one and gives null. Other times are turned to
        // UTC, and FFF drops trailing zeros together with a bare point: 5.500 seconds is written
        // "05.5Z", 5.000 is "05Z".
        if (p.Time == default) w.WriteNull("time"); else w.WriteString("time", p.Time.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.FFFZ", System.Globalization.CultureInfo.InvariantCulture));
        w.WriteEndObject();
    }

    /// <summary>
    /// Opens and closes the outer object itself, so body must write only named properties and close
    /// what it opens.
    /// </summary>
    static string Json(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject(); body(w); w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
