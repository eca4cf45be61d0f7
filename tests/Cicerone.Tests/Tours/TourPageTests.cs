using System.Globalization;
using System.Text;
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;
using UiButton = Cicerone.Platform.Button;

namespace Cicerone.Tests.StopsAndTours;

/// <summary>The tour page, its progress and its trigger zones, on the bundled layouts with a replayed track.</summary>
public sealed class TourPageTests
{
    const double Lat = 44.62, Lon = 19.9, MetresPerDegree = 111_195;

    /// <summary>Three stops 300 m apart northwards, the middle one without a position given by the tour.</summary>
    static ContentFolder Walk(string triggers = "next", Action<ContentFolder> more = null) => StopGuide.Content(more: c =>
    {
        StopGuide.Stop(c, "en", "third", "3", "Stop Three", "audio/third");
        File.Copy(Path.Combine(StopGuide.Bundled, "audio/en/harbour.ogg"), Path.Combine(c.Root, "audio/third.ogg"));
        string Stop(string doc, double north, string extra = "") =>
            $"<stop><document>{doc}</document><latitude>{(Lat + north / MetresPerDegree).ToString(CultureInfo.InvariantCulture)}</latitude><longitude>{Lon.ToString(CultureInfo.InvariantCulture)}</longitude><radius>30</radius>{extra}</stop>";
        c.Write("data/en/walk.xml", "<scene><type>tour</type><header><title>Walk</title>" +
                ContentFolder.Buttons(("ui/Back", "back", ""), ("ui/Home", "main", "main")) + "</header><footer/>" +
                $"<body><title>The walk</title><length>1 km</length><duration>20 min</duration><triggers>{triggers}</triggers>" +
                "<nextStop>Next: {0}</nextStop><visited>{0}/{1} seen</visited><reached>You have reached: {0}</reached>" +
                "<stops>" + Stop("twelve", 0) + Stop("seven", 300, "<title>Number Seven</title>") + Stop("third", 600) + "</stops></body></scene>");
        more?.Invoke(c);
    });

    static string Text(string view) => Views.Find(view)?.SelfAndDescendants().Select(v => v.GetComponent<TextLabel>()).FirstOrDefault(t => t != null)?.text;

    static List<View> Rows => Views.Find("Entries").Children.Where(v => v.name == "TourStop").ToList();

    static void Click(GuideRun run, View v)
    {
        v.GetComponent<UiButton>().Click();
        StopGuide.Settle(run);
    }

    [Fact]
    public void The_page_lists_the_stops_and_keeps_the_progress_across_pages_until_the_kiosk_starts_over()
    {
        using var content = Walk();
        using var run = new GuideRun(content, startPage: "tour:walk", idleReset: 60);
        StopGuide.Settle(run);
        Assert.Equal(new[] { "Stop Twelve", "Number Seven", "Stop Three" }, Rows.Select(r => PageFixture0.TextOf(r.GetChild(1))));
        Assert.Equal(new[] { "12", "7", "3" }, Rows.Select(r => PageFixture0.TextOf(r.GetChild(0).GetChild(0))));
        Assert.Equal("1 km · 20 min", Text("TourFacts"));
        Assert.Equal("0/3 seen", Text("TourProgress"));
        Assert.Equal("Next: Stop Twelve", Text("NextStop"));
        Assert.Equal(3, Views.Find("TourMarkers").Children.Count(v => v.name == "TourMarker"));

        Click(run, Views.Find("NextStop"));
        Assert.Equal(("info", "twelve"), (LoadData.action, LoadData.data));
        run.Back();
        StopGuide.Settle(run);
        Assert.Equal("tour", run.Layout);
        Assert.Equal("1/3 seen", Text("TourProgress"));
        Assert.Equal("Next: Number Seven", Text("NextStop"));
        Assert.Equal(new[] { true, false, false }, Rows.Select(r => r.GetChild(2).ActiveSelf));

        Click(run, Rows[2]);                      // any stop opens from its row
        Assert.Equal("third", LoadData.data);
        run.Act("main", "main");
        run.Act("tour", "walk");
        StopGuide.Settle(run);
        Assert.Equal("2/3 seen", Text("TourProgress"));

        run.Host.PressKey(Key.F12);               // the visitor's last touch
        run.Host.RunSeconds(75);                  // then nobody: the kiosk starts over
        StopGuide.Settle(run);
        Assert.Contains(run.Log.Lines, l => l.Contains("idle reset: nobody touched"));
        Assert.Equal(("tour", "walk"), (run.Layout, LoadData.data));   // the run's start page, afresh
        Assert.Equal("0/3 seen", Text("TourProgress"));
        Assert.All(Rows, r => Assert.False(r.GetChild(2).ActiveSelf));
    }

    /// <summary>A GPX track northwards from 200 m south of the first stop to past the last, with jitter at each stop and a receiver's jump of 1,000 km.</summary>
    static string Track()
    {
        var points = new List<(double north, double east)>();
        for (double n = -200; n <= 700; n += 10)
        {
            points.Add((n, 0));
            if (Math.Abs(n % 300) < 1e-9 && n >= 0)
                foreach (var j in new[] { 25.0, -28, 33, -20, 29, -31 }) points.Add((n + j * 0.6, j * 0.5));   // standing about at the stop
            if (n == 450) points.Add((9_000_000, 0));                                                        // the receiver jumps 9,000 km... and back
        }
        var gpx = new StringBuilder("<?xml version=\"1.0\"?><gpx version=\"1.1\" creator=\"tests\"><trk><trkseg>\n");
        var start = new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < points.Count; i++)
        {
            var (north, east) = points[i];
            double lat = Math.Min(89, Lat + north / MetresPerDegree), lon = Lon + east / (MetresPerDegree * Math.Cos(Lat * Math.PI / 180));
            gpx.Append(CultureInfo.InvariantCulture, $"<trkpt lat=\"{lat:0.0000000}\" lon=\"{lon:0.0000000}\"><time>{start.AddSeconds(i * 8):yyyy-MM-ddTHH:mm:ssZ}</time></trkpt>\n");
        }
        return gpx.Append("</trkseg></trk></gpx>\n").ToString();
    }

    /// <summary>The track takes 109 s at 8 times its pace (then it starts over); the last stop comes at about 93 s.</summary>
    const double TrackSeconds = 102;

    static (List<string> reached, List<string> clips, List<string> notices) Follow(GuideRun run, double seconds)
    {
        var clips = new List<string>();
        var notices = new List<string>();
        string playing = null;
        for (double t = 0; t < seconds; t += 0.25)
        {
            run.Host.RunSeconds(0.25);
            var source = StopGuide.Source;
            var now = source is { isPlaying: true } ? source.clip?.Name : null;
            if (now != null && now != playing) clips.Add(now);
            playing = now;
            var notice = Views.Find(Triggers.NoticeName)?.GetComponent<Noty>()?.text;
            if (notice != null && (notices.Count == 0 || notices[^1] != notice)) notices.Add(notice);
        }
        var reached = run.Log.Lines.Where(l => l.Contains("reached stop")).ToList();
        return (reached, clips, notices);
    }

    [Fact]
    public void Following_the_walk_by_a_replayed_track_starts_each_narration_once_on_arrival()
    {
        using var content = Walk();
        content.Write("track.gpx", Track());
        using var run = new GuideRun(content, startPage: "tour:walk", configure: o => o.Location = "track:" + Path.Combine(content.Root, "track.gpx") + "@8");
        StopGuide.Settle(run);
        run.Act("main", "main");                  // the zones follow the visitor on every page
        var (reached, clips, notices) = Follow(run, TrackSeconds);
        Assert.Equal(3, reached.Count);
        Assert.Contains("reached stop 1 \"Stop Twelve\"", reached[0]);
        Assert.Contains("reached stop 2 \"Number Seven\"", reached[1]);
        Assert.Contains("reached stop 3 \"Stop Three\"", reached[2]);
        Assert.Equal(new[] { "clip", "other", "third" }, clips);
        Assert.Contains(run.Log.Lines, l => l.Contains("the position jumped"));
        Assert.Equal(new[] { 0, 1, 2 }, TourProgress.Visited("walk"));
        Assert.Equal(new[] { "You have reached: Stop Twelve", "You have reached: Number Seven", "You have reached: Stop Three" }, notices);
    }

    [Fact]
    public void With_auto_play_off_arrivals_are_shown_and_ticked_but_nothing_plays()
    {
        using var content = Walk(triggers: "any");
        content.Write("track.gpx", Track());
        using var run = new GuideRun(content, startPage: "tour:walk", configure: o => o.Location = "track:" + Path.Combine(content.Root, "track.gpx") + "@8");
        StopGuide.Settle(run);
        Click(run, Views.Find("AutoPlay"));
        Assert.False(Tours.AutoPlay);
        var (reached, clips, notices) = Follow(run, TrackSeconds);
        Assert.Equal(3, reached.Count);
        Assert.Equal(3, notices.Count);
        Assert.Empty(clips);
        Assert.Equal("3/3 seen", Text("TourProgress"));
    }
}

static class PageFixture0
{
    public static string TextOf(View v) => v?.GetComponent<TextLabel>()?.text;
}
