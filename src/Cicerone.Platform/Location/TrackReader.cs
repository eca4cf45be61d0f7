/*
 * Turns the text of a recorded track into a list of GeoFix points in file order. Read picks the
 * parser by the first non-blank character: ReadGpx walks the XML nodes, while ReadNmea hands each
 * line to ParseNmea, which builds its result through Fix and Degrees. An unreadable coordinate
 * becomes NaN on the way, and such a point is dropped before it enters the list. NMEA lines must
 * be parsed in file order, because the date of one sentence is carried over to later ones.
 */
using System.Globalization;
using System.Xml;

namespace Cicerone.Platform;

/// <summary>
/// Reads a recorded track: GPX 1.1 track points (trkpt with lat, lon and time) or NMEA log lines
/// ($GPRMC and $GPGGA, any talker). Lines and points that cannot be read, fail their checksum or lie
/// outside the globe are skipped; only a file with no usable point at all is an error.
/// </summary>
public static class TrackReader
{
    /// <summary>Tracks beyond this size are refused rather than read into memory.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    public static List<GeoFix> ReadFile(string path) => Read(FileNodes.ReadRegularText(path, MaxBytes, "the track file"));

    public static List<GeoFix> Read(string text)
    {
        var trimmed = text.AsSpan().TrimStart();
        var points = trimmed.StartsWith("<") ? ReadGpx(text) : ReadNmea(text);
        // Callers get at least one point: TrackLocationSource reads the first one in its
        // constructor, and LocationSources.Parse turns this exception into an ArgumentException.
        if (points.Count == 0) throw new InvalidDataException("the file holds no track point (neither GPX track points nor NMEA $GPRMC/$GPGGA lines)");
        return points;
    }

    static List<GeoFix> ReadGpx(string text)
    {
        var list = new List<GeoFix>();
        // A DTD or a text over the limit raises XmlException, which the catch below handles like
        // broken XML.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = MaxBytes };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            double lat = double.NaN, lon = double.NaN; DateTimeOffset time = default; bool inPoint = false;
            bool more = reader.Read();
            while (more)
            {
                // Only a time inside a point counts; one in the file's metadata is passed over.
                if (inPoint && reader.NodeType == XmlNodeType.Element && reader.LocalName == "time")
                {
                    // Reading the content moves past the end tag: no further Read for this step.
                    var s = reader.ReadElementContentAsString();
                    if (DateTimeOffset.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t)) time = t;
                    continue;
                }
                if (reader.NodeType == XmlNodeType.Element && reader.LocalName is "trkpt" or "rtept" or "wpt")
                {
                    lat = ParseDouble(reader.GetAttribute("lat"));
                    lon = ParseDouble(reader.GetAttribute("lon"));
                    // Cleared so that a point without a time of its own does not inherit the
                    // previous point's.
                    time = default;
                    // An empty element has no end tag to wait for, so its point is added at once.
                    inPoint = !reader.IsEmptyElement;
                    if (!inPoint) Add(list, lat, lon, time);
                }
                else if (inPoint && reader.NodeType == XmlNodeType.EndElement && reader.LocalName is "trkpt" or "rtept" or "wpt")
                {
                    inPoint = false;
                    Add(list, lat, lon, time);
                }
                more = reader.Read();
            }
        }
        catch (XmlException e)
        {
            // A truncated recording keeps the points read before the break.
            if (list.Count == 0) throw new InvalidDataException("the GPX file cannot be read: " + e.Message);
        }
        return list;
    }

    static void Add(List<GeoFix> list, double lat, double lon, DateTimeOffset time)
    {
        var fix = new GeoFix(lat, lon, double.NaN, time);
        if (fix.IsValid) list.Add(fix);
    }

    static List<GeoFix> ReadNmea(string text)
    {
        var list = new List<GeoFix>();
        DateOnly date = default;
        foreach (var raw in text.Split('\n'))
        {
            var fix = ParseNmea(raw.Trim(), ref date);
            if (fix is { } f && f.IsValid) list.Add(f);
        }
        return list;
    }

    /// <summary>One NMEA sentence to a fix, or null. <paramref name="date"/> carries the last RMC date for GGA lines.</summary>
    public static GeoFix? ParseNmea(string line, ref DateOnly date)
    {
        if (line.Length < 7 || line[0] != '$') return null;
        int star = line.IndexOf('*');
        string body = star > 0 ? line[1..star] : line[1..];
        // A sentence without an asterisk is accepted unchecked; one with a wrong or cut-off
        // checksum is dropped.
        if (star > 0 && !ChecksumMatches(body, line[(star + 1)..])) return null;
        var f = body.Split(',');
        if (f[0].Length < 5) return null;
        // The last three letters name the sentence, so GPRMC and GNRMC both give RMC.
        string kind = f[0][^3..];
        try
        {
            if (kind == "RMC" && f.Length >= 10)
            {
                if (f[2] != "A") return null; // void: the receiver has no fix
                // The field is ddmmyy: 150624 gives day 15, month 6, year 2024. An impossible date
                // such as 320124 throws in the constructor, which leaves date as it was and drops
                // the sentence.
                if (f[9].Length == 6 && int.TryParse(f[9], NumberStyles.None, CultureInfo.InvariantCulture, out int d))
                    date = new DateOnly(2000 + d % 100, d / 100 % 100, d / 10000);
                return Fix(f[3], f[4], f[5], f[6], f[1], date, double.NaN);
            }
            if (kind == "GGA" && f.Length >= 9)
            {
                if (f[6] is "" or "0") return null; // no fix
                double hdop = ParseDouble(f[8]);
                // An HDOP of 1.2 gives a radius of 6 m; an unreadable one gives NaN, meaning
                // unknown.
                return Fix(f[2], f[3], f[4], f[5], f[1], date, double.IsFinite(hdop) ? hdop * 5 : double.NaN);
            }
        }
        catch (ArgumentOutOfRangeException) { }
        return null;
    }

    /// <summary>
    /// XORs the characters between the dollar sign and the asterisk and compares the result with
    /// the first two hex digits after it; whatever follows those digits is ignored.
    /// </summary>
    static bool ChecksumMatches(string body, string hex)
    {
        int sum = 0;
        foreach (char c in body) sum ^= c;
        return hex.Length >= 2 && int.TryParse(hex.AsSpan(0, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int want) && want == sum;
    }

    static GeoFix? Fix(string lat, string ns, string lon, string ew, string hhmmss, DateOnly date, double accuracy)
    {
        double la = Degrees(lat, 2), lo = Degrees(lon, 3);
        if (!double.IsFinite(la) || !double.IsFinite(lo)) return null;
        // Degrees delivers the size only and the letter sets the sign, so a missing or unknown
        // letter drops the fix.
        if (ns == "S") la = -la; else if (ns != "N") return null;
        if (ew == "W") lo = -lo; else if (ew != "E") return null;
        var time = default(DateTimeOffset);
        // Seconds may run past 60 for a leap second, which AddSeconds carries into the next
        // minute. An unreadable time stays default and the position is still kept.
        if (hhmmss.Length >= 6 && int.TryParse(hhmmss.AsSpan(0, 2), out int h) && int.TryParse(hhmmss.AsSpan(2, 2), out int m)
            && double.TryParse(hhmmss.AsSpan(4), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && h < 24 && m < 60 && s < 61)
        {
            // With no date known yet, the first day of 2000 keeps the time different from default,
            // which TrackLocationSource treats as missing.
            var day = date == default ? new DateOnly(2000, 1, 1) : date;
            time = new DateTimeOffset(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).AddHours(h).AddMinutes(m).AddSeconds(s);
        }
        return new GeoFix(la, lo, accuracy, time);
    }

    /// <summary>NMEA writes degrees and minutes run together: "4530.1234" is 45° 30.1234'.</summary>
    static double Degrees(string value, int degreeDigits)
    {
        if (value.Length <= degreeDigits) return double.NaN;
        if (!int.TryParse(value.AsSpan(0, degreeDigits), NumberStyles.None, CultureInfo.InvariantCulture, out int deg)) return double.NaN;
        double min = ParseDouble(value[degreeDigits..]);
        // Written as a negation so that NaN minutes fail too.
        if (!(min >= 0 && min < 60)) return double.NaN;
        // With three degree digits, "01950.706" is 19 + 50.706 / 60 = 19.8451.
        return deg + min / 60;
    }

    /// <summary>
    /// Null, as from a missing XML attribute, gives NaN as well.
    /// </summary>
    static double ParseDouble(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : double.NaN;
}
