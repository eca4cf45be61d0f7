/*
 * Builds the JSON by hand in one StringBuilder, walking the targets in array order; names go
 * through JsonSerializer for quoting and escaping, times and coordinates through Num.
 */
using System.Globalization;
using System.Text;

namespace Cicerone.Vision;

/// <summary>One frame's result as one line of JSON: frame, time and every target's tracked state and corners.</summary>
public static class TrackJson
{
    public static string Line(TrackResult r, double time)
    {
        var sb = new StringBuilder(160);
        sb.Append("{\"frame\":").Append(r.Frame).Append(",\"time\":").Append(Num(time)).Append(",\"targets\":[");
        for (int i = 0; i < r.Targets.Length; i++)
        {
            var t = r.Targets[i];
            if (i > 0) sb.Append(',');
            sb.Append("{\"name\":").Append(System.Text.Json.JsonSerializer.Serialize(t.Name)).Append(",\"found\":").Append(t.Found ? "true" : "false");
            // A target that is lost or has no corners gets no "corners" key at all, so a reader
            // must test for it.
            if (t.Found && t.Corners != null)
            {
                sb.Append(",\"corners\":[");
                for (int c = 0; c < 4; c++)
                {
                    if (c > 0) sb.Append(',');
                    sb.Append('[').Append(Num(t.Corners[c].X)).Append(',').Append(Num(t.Corners[c].Y)).Append(']');
                }
                sb.Append(']');
            }
            sb.Append('}');
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>
    /// Invariant culture keeps the decimal separator a point; 12.346 becomes 12.35 and 3.0 becomes
    /// 3.
    /// </summary>
    static string Num(double v) => Math.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);
}
