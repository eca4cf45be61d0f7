/*
 * Feeds made-up positions to TriggerZones.Update and checks which stop index each call returns,
 * with a negative number for none. A TriggerZones object remembers earlier positions and zones
 * already counted, so each test creates its own and the order of its calls is part of the case.
 */
using Xunit;

namespace Cicerone.Tests.StopsAndTours;

/// <summary>Arrivals in a stop's zone: once, with a margin against jitter, and never on a receiver's jump.</summary>
public sealed class TriggerZoneTests
{
    /// <summary>
    /// Metres per degree of latitude on a sphere of about 6,371 km radius. Test positions are
    /// shifted north in metres only, so the narrowing of longitude degrees never enters.
    /// </summary>
    const double Lat = 44.62, Lon = 19.9, MetresPerDegree = 111_195;

    /// <summary>
    /// Stop b lies 300 m north of a, so their 30 m zones (0 to 30 and 270 to 330) do not touch. The
    /// third stop has no position and must never be returned.
    /// </summary>
    static readonly TourStop[] Two =
    {
        new(0, "a", null, Lat, Lon, 30),
        new(1, "b", null, Lat + 300 / MetresPerDegree, Lon, 30),
        new(2, "c", null, null, null, 30),
    };

    /// <summary>
    /// Positions a second apart, each "N" metres north of stop a (or "far" for 1,000 km away, "nan"
    /// for a broken fix); what each returns ("-" none, or the stop entered).
    /// </summary>
    [Theory]
    [InlineData("jitter at the edge", "100 60 28 33 25 40 20 44 29", "- - 0 - - - - - -")]
    [InlineData("leaves by the margin and comes back", "20 60 20 50 20", "0 - 0 - 0")]
    [InlineData("does not leave by enough", "20 44 20 44 20", "0 - - - -")]
    [InlineData("walks on to the next stop", "0 150 280 300 290", "0 - 1 - -")]
    [InlineData("a jump of 1,000 km is set aside", "20 far 20 far 20", "0 - - - -")]
    [InlineData("a broken fix is ignored", "100 nan 20 nan 25", "- - 0 - -")]
    [InlineData("a jump that settles is taken", "far 20 20 20", "- - - 0")]
    public void A_zone_counts_once_until_it_is_left_by_a_margin(string name, string walk, string expected)
    {
        // One object for the whole walk. The rows place the leaving distance of a 30 m zone
        // between 44 m, still inside, and 50 m, outside.
        var zones = new TriggerZones(Two.Length);
        var got = new List<string>();
        var notes = new List<string>();
        double t = 0;
        foreach (var step in walk.Split(' '))
        {
            // Time moves 30 per position: 150 m between two is an ordinary walk, while the 9
            // degrees of "far" (about 1,000 km) are a jump.
            t += 30;
            var (lat, lon) = step switch
            {
                "far" => (Lat + 9, Lon),
                "nan" => (double.NaN, Lon),
                _ => (Lat + double.Parse(step, System.Globalization.CultureInfo.InvariantCulture) / MetresPerDegree, Lon),
            };
            int entered = zones.Update(lat, lon, t, Two, _ => true, out var note);
            got.Add(entered < 0 ? "-" : entered.ToString());
            if (note != null) notes.Add(note);
        }
        Assert.Equal(expected, string.Join(" ", got));
        if (walk.Contains("far")) Assert.Contains(notes, n => n.Contains("jumped"));
        if (walk.Contains("nan")) Assert.Contains(notes, n => n.Contains("off the globe"));
        Assert.NotNull(name);
    }

    [Fact]
    public void A_zone_that_may_not_count_yet_counts_once_it_may_while_the_visitor_is_still_in_it()
    {
        var zones = new TriggerZones(Two.Length);
        // The lambdas capture this variable, not its value, so setting it later changes what the
        // next Update is told.
        bool mayCount = false;
        Assert.Equal(-1, zones.Update(Lat, Lon, 1, Two, _ => mayCount, out _));
        Assert.Equal(-1, zones.Update(Lat, Lon + 1e-6, 2, Two, _ => mayCount, out _));
        mayCount = true;
        // The refused calls must not use up the arrival: it counts now, without leaving the zone
        // first, and then not again.
        Assert.Equal(0, zones.Update(Lat, Lon, 3, Two, _ => mayCount, out _));
        Assert.Equal(-1, zones.Update(Lat, Lon + 1e-6, 4, Two, _ => mayCount, out _));
    }

    [Fact]
    public void Of_two_zones_entered_at_once_the_nearer_counts()
    {
        var overlapping = new TourStop[] { new(0, "a", null, Lat, Lon, 200), new(1, "b", null, Lat + 100 / MetresPerDegree, Lon, 200) };
        var zones = new TriggerZones(2);
        // The position is 80 m from a and 20 m from b, inside both 200 m zones; b wins although a
        // comes first in the array.
        Assert.Equal(1, zones.Update(Lat + 80 / MetresPerDegree, Lon, 1, overlapping, _ => true, out _));
    }
}
