using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;

namespace Cicerone.Tests.Pages;

/// <summary>
/// Bars and hints that appear over a page (the audio bar, the exit hint, a toast) make room for it:
/// the page's scroll view ends above them, so its last line can be scrolled into view, and the
/// gallery's caption moves up; when they go, the page gets its space back.
/// </summary>
public class RoomForOverlaysTests : IClassFixture<SampleGuideCopy>
{
    readonly SampleGuideCopy guide;
    public RoomForOverlaysTests(SampleGuideCopy guide) => this.guide = guide;

    GuideRun Open(string page, int width, int height)
    {
        var run = new GuideRun(guide.Content, language: "en", startPage: page, beforeBoot: () => { Device.ScreenWidth = width; Device.ScreenHeight = height; });
        run.Host.RunUntilStable(120);
        return run;
    }

    static Rect R(string name) => Views.Find(name).WorldRect;

    [Theory]
    [InlineData("info:fortress", "Scroll", 540, 960)]
    [InlineData("infoAlt:history", "Scroll", 1280, 800)]
    [InlineData("list:sights", "Scroll", 1920, 1080)]
    [InlineData("gallery:fortressGallery", "DescriptionBar", 540, 960)]
    [InlineData("gallery:fortressGallery", "Stage", 1280, 800)]
    public void The_audio_bar_takes_its_own_strip_of_the_page(string page, string part, int width, int height)
    {
        using var run = Open(page, width, height);
        float before = R(part).y;
        LoadData.ChangeScene("audio", "audio/en/fortress", null, 0);
        run.Host.RunUntilStable(60);
        var bar = R("AudioControl");
        Assert.True(R(part).y >= bar.yMax - 0.5f, $"{part} starts at {R(part).y}, the bar ends at {bar.yMax}");
        Assert.Equal(1f, Views.Find("AudioControl").GetComponent<Platform.Image>().color.a, 2); // opaque

        LoadData.ChangeScene("audio", "audio/en/fortress", null, 0); // the same clip again stops it
        run.Host.RunUntilStable(60);
        Assert.Null(Views.Find("AudioControl"));
        Assert.Equal(before, R(part).y, 1);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void A_marker_pop_up_opens_above_the_audio_bar(int width, int height)
    {
        using var run = Open("map:map", width, height);
        LoadData.ChangeScene("audio", "audio/en/fortress", null, 0);
        run.Host.RunUntilStable(60);
        var map = Views.FindComponent<MapView>();
        Views.FindComponent<MarkerClick>().OnClick(map.Markers.All.First(m => m.label == "Old Bridge"));
        run.Host.RunUntilStable(60);
        var popup = R("MapWindow");
        var bar = R("AudioControl");
        Assert.True(popup.y >= bar.yMax, $"the pop-up starts at {popup.y}, the bar ends at {bar.yMax}");
        Assert.True(popup.yMax <= R("Map").yMax, "the pop-up stays on the map");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void The_exit_hint_and_a_toast_leave_the_tiles_above_them(int width, int height)
    {
        using var run = Open(null, width, height);
        float before = R("Scroll").y;
        run.Back(); // the first back press on the start page shows the exit hint
        run.Host.RunFrames(3);
        Assert.True(R("Scroll").y >= R("Toast").yMax - 0.5f, "the exit hint covers the page");

        Noty.Show("No Internet!", 10, "ui/Info", 0, 0, 0);
        run.Host.RunFrames(3);
        var toast = Views.FindComponent<Noty>().view.WorldRect;
        Assert.True(R("Scroll").y >= toast.yMax - 0.5f, "the toast covers the page");

        run.Host.RunSeconds(12);
        Assert.Equal(before, R("Scroll").y, 1);
    }
}
