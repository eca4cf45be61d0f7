/*
 * Checks how TourPlan.Of turns an author's TourBody into a plan, and how TourProgress stores the
 * stop indexes a visitor has reached. Faulty entries are expected to be kept, repaired or dropped
 * with a text in Problems, not to throw. The progress test runs on the preferences of a GuideRun,
 * and its steps build on one another, so their order matters.
 */
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Tests.StopsAndTours;

/// <summary>Tour documents as authors write them (and break them), and the progress kept per tour.</summary>
public sealed class TourPlanTests
{
    /// <summary>
    /// Position and radius stay strings, as in the document, so a row can hold text such as "wide"
    /// or "NaN" that a number could not carry into the parser.
    /// </summary>
    static TourStopEntry S(string doc, string lat = null, string lon = null, string radius = null) =>
        new() { document = doc, latitude = lat, longitude = lon, radius = radius };

    /// <summary>
    /// Zone and radius are compared only for kept stops, so the false and 0 of the dropped rows are
    /// fillers. The "walk" row depends on the test building its plan under that same name.
    /// </summary>
    public static TheoryData<string, TourStopEntry, bool, bool, double, string> Stops => new()
    {
        // name, entry, kept, has a zone, radius, the problem noted (null: none)
        { "plain", S("a", "44.62", "19.9"), true, true, 30, null },
        { "no position", S("a"), true, false, 30, null },
        { "radius kept", S("a", "44.62", "19.9", "120"), true, true, 120, null },
        { "radius too small", S("a", "44.62", "19.9", "2"), true, true, 5, "outside 5 to 500 m" },
        { "radius too large", S("a", "44.62", "19.9", "9000"), true, true, 500, "outside 5 to 500 m" },
        { "radius not a number", S("a", "44.62", "19.9", "wide"), true, true, 30, "is not a number of metres" },
        { "radius NaN", S("a", "44.62", "19.9", "NaN"), true, true, 30, "is not a number of metres" },
        { "latitude NaN", S("a", "NaN", "19.9"), true, false, 30, "not a latitude and longitude" },
        { "latitude off the globe", S("a", "91", "19.9"), true, false, 30, "not a latitude and longitude" },
        { "longitude off the globe", S("a", "44", "-180.5"), true, false, 30, "not a latitude and longitude" },
        { "longitude missing", S("a", "44.62"), true, false, 30, "not a latitude and longitude" },
        { "infinity", S("a", "Infinity", "1"), true, false, 30, "not a latitude and longitude" },
        { "no document", S("  "), false, false, 0, "names no document" },
        { "the tour itself", S("walk"), false, false, 0, "is the tour itself" },
        { "leaves the folder", S("../settings"), false, false, 0, "leaves the language folder" },
        { "absolute", S("/etc/passwd"), false, false, 0, "leaves the language folder" },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void Each_stop_is_kept_repaired_or_left_out_with_a_reason(string name, TourStopEntry entry, bool kept, bool zone, double radius, string problem)
    {
        var plan = TourPlan.Of("walk", new TourBody { stops = { entry } });
        Assert.Equal(kept, plan.Stops.Count == 1);
        if (kept)
        {
            Assert.Equal(zone, plan.Stops[0].HasPosition);
            Assert.Equal(radius, plan.Stops[0].Radius);
        }
        // A null problem demands an empty list, so a needless note on a good stop fails too;
        // otherwise one note containing the fragment is enough.
        if (problem == null) Assert.Empty(plan.Problems);
        else Assert.Contains(plan.Problems, p => p.Contains(problem));
        Assert.NotNull(name);
    }

    [Fact]
    public void Ten_thousand_stops_are_cut_to_the_limit_and_an_unknown_trigger_word_means_next()
    {
        var body = new TourBody { triggers = "sometimes" };
        // Each position is valid, so the stops themselves give no notes to disturb the count
        // below.
        for (int i = 0; i < 10000; i++) body.stops.Add(S("p" + i, "44.6", "19.9"));
        var plan = TourPlan.Of("walk", body);
        Assert.Equal(TourPlan.MaxStops, plan.Stops.Count);
        Assert.Equal(Enumerable.Range(0, TourPlan.MaxStops), plan.Stops.Select(s => s.Index));
        Assert.Equal(TourTriggers.Next, plan.Triggers);
        Assert.Contains(plan.Problems, p => p.Contains("lists 10000 stops"));
        Assert.Contains(plan.Problems, p => p.Contains("\"sometimes\""));
        // One note for the cut and one for the trigger word: the dropped stops are not reported
        // one by one.
        Assert.Equal(2, plan.Problems.Count);
    }

    [Fact]
    public void Progress_is_kept_per_tour_survives_a_stored_mess_and_is_cleared_for_everyone()
    {
        using var content = StopGuide.Content();
        using var run = new Cicerone.Tests.Fixtures.GuideRun(content);
        Assert.Empty(TourProgress.Visited("walk"));
        // Mark returns true only when it adds something: the repeat of 2 is refused, as are -1 and
        // MaxStops, the first index past the last possible stop.
        Assert.True(TourProgress.Mark("walk", 2));
        Assert.False(TourProgress.Mark("walk", 2));
        Assert.True(TourProgress.Mark("walk", 0));
        Assert.False(TourProgress.Mark("walk", -1));
        Assert.False(TourProgress.Mark("walk", TourPlan.MaxStops));
        Assert.True(TourProgress.Mark("museum", 5));
        Assert.Equal(new[] { 0, 2 }, TourProgress.Visited("walk"));
        // A new store reads the file itself, so this passes only if the mark has been written to
        // disk.
        Assert.Equal("5", new PreferenceStore(run.PreferencesFile).GetString(TourProgress.KeyOf("museum")));

        // Replaces the stored 0 and 2. Only 1 and 4 survive: "x", the negative, the empty item,
        // the number too large for an int and the " 2" with its leading space are each passed
        // over.
        Prefs.SetString(TourProgress.KeyOf("walk"), "1,x,-3,,999999999999,4, 2");
        Assert.Equal(new[] { 1, 4 }, TourProgress.Visited("walk"));

        // Takes no tour names, yet must empty both tours, including the list written directly
        // above, and remove the index key as well.
        TourProgress.ClearAll();
        Assert.Empty(TourProgress.Visited("walk"));
        Assert.Empty(TourProgress.Visited("museum"));
        Assert.False(Prefs.HasKey(TourProgress.IndexKey));
    }
}
