using System.Runtime.CompilerServices;
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Cicerone.Tests.Pages;
using Xunit;

namespace Cicerone.Tests.Touch;

/// <summary>
/// Recorded touch sessions of a 4096x4096 panel (evemu's text format, Recordings/) played through
/// the touch feed into the pages, as a kiosk's touch screen reaches them: two fingers pinched
/// apart zoom the map in and bring the model closer, a finger swiped left turns the slider on.
/// </summary>
public sealed class TouchReplayTests
{
    static string Recording(string name, [CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "Recordings", name);

    /// <summary>The page fixture's guide (its documents lie beside the page tests).</summary>
    static PageFixture Page(string startPage, Action<ContentFolder> edit = null, [CallerFilePath] string source = "") =>
        new(startPage, contentEdit: edit, source: Path.Combine(Path.GetDirectoryName(source)!, "..", "Pages", "PageFixture.cs"));

    static void MapPage(ContentFolder c)
    {
        var layout = File.ReadAllText(Path.Combine(GuideOptions.BundledContentDir, "layouts", "map.xml"));
        c.Write("layouts/map.xml", System.Text.RegularExpressions.Regex.Replace(layout, "zoom=\"[0-9.]+\"", "zoom=\"14\""));
        c.Page("en", "map", "Map", "<body><directions><uppertext>From</uppertext><upperdropdown></upperdropdown><lowertext>To</lowertext><lowerdropdown></lowerdropdown></directions>"
            + "<markers><marker><name>A</name><title>A</title><description>A</description><icon>img/a</icon><action>info</action><data>info</data>"
            + "<latitude>44.62</latitude><longitude>19.90</longitude></marker></markers></body>");
    }

    /// <summary>Plays a recording into the page, frame by frame on the guide's clock, until all of it has been shown.</summary>
    static void Play(PageFixture f, string recording)
    {
        var feed = new TouchFeed(TouchCalibration.None, paced: true);
        using (var reader = new StreamReader(Recording(recording)))
        {
            var outcome = EvemuRecording.Play(reader, feed);
            Assert.True(outcome.X.Usable && outcome.Y.Usable && outcome.Reports > 10 && outcome.Malformed == 0);
        }
        f.Host.Touch = feed;
        for (int i = 0; i < 120 && feed.Waiting > 0; i++) f.Host.Frame();
        Assert.Equal(0, feed.Waiting);
        f.Host.RunFrames(40);
        f.Host.Touch = null;
    }

    [Fact]
    public void A_pinch_apart_zooms_the_map_in()
    {
        using var f = Page("map:map", MapPage);
        var map = Views.FindComponent<MapView>();
        float before = map.Zoom;
        Play(f, "pinch-apart.evemu");
        Assert.InRange(map.Zoom, before + 0.8f, before + 3f); // the fingers end 3.8 times as far apart: about two zoom levels
        Assert.Equal("map", f.Run.Layout);
    }

    [Fact]
    public void A_pinch_apart_brings_the_model_closer()
    {
        using var f = Page("model:model");
        var orbit = Views.Find("Main Camera").GetComponent<RotateCamera3D>();
        float before = orbit.distance;
        Play(f, "pinch-apart.evemu");
        Assert.True(orbit.distance < before - 5, $"{before} -> {orbit.distance}");
    }

    [Fact]
    public void A_swipe_left_turns_the_slider_to_the_next_picture()
    {
        using var f = Page("info:info-three");
        Assert.Equal(0, f.Pager.RawIndex);
        Play(f, "swipe-left.evemu");
        Assert.Equal(1, f.Pager.RawIndex);
        Assert.Equal("info", f.Run.Layout);
    }
}
