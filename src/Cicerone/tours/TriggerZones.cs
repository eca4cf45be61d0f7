using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Which stop's zone the visitor has just entered. A stop's zone is its radius around its position;
/// entering it counts once, and only after leaving it by a margin (half the radius, at least
/// <see cref="MinMargin"/> metres) can it count again, so a receiver's jitter at the edge does not
/// repeat a narration. A position that would mean moving faster than <see cref="MaxSpeed"/> is
/// taken for a receiver's fault and set aside, until <see cref="SettleFixes"/> positions in a row
/// agree on the new place. Of several zones entered at once, the nearest counts.
/// </summary>
public sealed class TriggerZones
{
    public const double MinMargin = 10;
    /// <summary>Metres a second: faster than any visitor on foot, bicycle or tram.</summary>
    public const double MaxSpeed = 60;
    public const int SettleFixes = 3;

    readonly bool[] inside;
    (double lat, double lon, double at)? last;
    (double lat, double lon, double at)? jumpedTo;
    int jumpFixes;

    public TriggerZones(int stops) => inside = new bool[Math.Max(0, stops)];

    public bool Inside(int index) => index >= 0 && index < inside.Length && inside[index];

    /// <summary>
    /// Takes one position at <paramref name="now"/> (seconds); returns the stop entered, or -1.
    /// <paramref name="counts"/> says which stops may count now (the next one, or any);
    /// <paramref name="note"/> is a line for the log when the position was set aside or accepted after a jump.
    /// </summary>
    public int Update(double latitude, double longitude, double now, IReadOnlyList<TourStop> stops, Func<int, bool> counts, out string note)
    {
        note = null;
        if (!double.IsFinite(latitude) || !double.IsFinite(longitude) || Math.Abs(latitude) > 90 || Math.Abs(longitude) > 180)
        {
            note = "a position off the globe was ignored";
            return -1;
        }
        if (last is { } l)
        {
            double metres = PathNetwork.Distance(l.lat, l.lon, latitude, longitude);
            double seconds = Math.Max(1, now - l.at);
            if (metres / seconds > MaxSpeed)
            {
                bool agrees = jumpedTo is { } j && PathNetwork.Distance(j.lat, j.lon, latitude, longitude) / Math.Max(1, now - j.at) <= MaxSpeed;
                jumpFixes = agrees ? jumpFixes + 1 : 1;
                jumpedTo = (latitude, longitude, now);
                if (jumpFixes < SettleFixes)
                {
                    if (jumpFixes == 1) note = $"the position jumped {Km(metres)} in {seconds:0} s; it is set aside until it settles";
                    return -1;
                }
                note = $"the position settled {Km(metres)} from where it was; it is used again";
            }
        }
        last = (latitude, longitude, now);
        jumpedTo = null;
        jumpFixes = 0;

        int entered = -1;
        double nearest = double.PositiveInfinity;
        for (int i = 0; i < stops.Count && i < inside.Length; i++)
        {
            var s = stops[i];
            if (!s.HasPosition) continue;
            double d = PathNetwork.Distance(s.Latitude.Value, s.Longitude.Value, latitude, longitude);
            if (inside[i])
            {
                if (d > s.Radius + Math.Max(MinMargin, s.Radius / 2)) inside[i] = false;
                continue;
            }
            if (d > s.Radius) continue;
            // Zones that may not count now are not marked entered: reaching them later counts.
            if (!counts(i)) continue;
            inside[i] = true;
            if (d < nearest) { nearest = d; entered = i; }
        }
        return entered;
    }

    static string Km(double metres) => metres >= 1000 ? $"{metres / 1000:0.#} km" : $"{metres:0} m";
}
