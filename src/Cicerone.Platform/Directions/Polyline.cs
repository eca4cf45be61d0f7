/*
 * Converts between point lists and polyline text. Encode and Decode both keep running integer
 * coordinates that start at zero, and Write and Next handle one signed delta each, so a change to
 * either side must be mirrored in the other.
 */
using System.Text;

namespace Cicerone.Platform;

/// <summary>The encoded polyline format of directions answers: deltas of latitude and longitude at 1e-5 degrees, 5-bit chunks offset by 63.</summary>
public static class Polyline
{
    /// <summary>Points as (latitude, longitude) in double precision. Stops at the first broken chunk and keeps what came before.</summary>
    public static List<(double Latitude, double Longitude)> Decode(string encoded)
    {
        var points = new List<(double, double)>();
        if (string.IsNullOrEmpty(encoded)) return points;
        int index = 0;
        long lat = 0, lon = 0;
        while (index < encoded.Length)
        {
            // A latitude without a readable longitude is dropped, so only whole pairs become
            // points.
            if (!Next(encoded, ref index, out long dLat) || !Next(encoded, ref index, out long dLon)) break;
            lat += dLat; lon += dLon;
            points.Add((lat * 1e-5, lon * 1e-5));
        }
        return points;
    }

    static bool Next(string s, ref int index, out long value)
    {
        long result = 0; int shift = 0;
        while (true)
        {
            // Text that ends inside a number, or a number of more than 13 chunks, fails here
            // before the shift outgrows a long.
            if (index >= s.Length || shift > 60) { value = 0; return false; }
            int b = s[index++] - 63;
            if (b < 0 || b > 63) { value = 0; return false; }
            result |= (long)(b & 0x1f) << shift;
            shift += 5;
            if (b < 0x20) break;
        }
        // The lowest bit carries the sign: 39 is odd, so ~(39 >> 1) gives -20, while 40 gives 20.
        value = (result & 1) != 0 ? ~(result >> 1) : result >> 1;
        return true;
    }

    public static string Encode(IEnumerable<(double Latitude, double Longitude)> points)
    {
        var sb = new StringBuilder();
        long lastLat = 0, lastLon = 0;
        foreach (var (la, lo) in points)
        {
            // Rounding the coordinates before taking differences keeps rounding errors from adding
            // up along the line.
            long lat = (long)Math.Round(la * 1e5), lon = (long)Math.Round(lo * 1e5);
            Write(sb, lat - lastLat); Write(sb, lon - lastLon);
            lastLat = lat; lastLon = lon;
        }
        return sb.ToString();
    }

    static void Write(StringBuilder sb, long v)
    {
        // For -20, ~(-40) is 39; its low five bits, 7, go out with the continuation bit as 'f',
        // then the remaining 1 as '@'.
        long u = v < 0 ? ~(v << 1) : v << 1;
        while (u >= 0x20) { sb.Append((char)((0x20 | (u & 0x1f)) + 63)); u >>= 5; }
        sb.Append((char)(u + 63));
    }
}
