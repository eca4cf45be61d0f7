using Cicerone.Platform;
using Xunit;

namespace Cicerone.Tests.Media;

/// <summary>
/// Where the narration goes with the visitor: it plays on over the pages opened from its page and
/// stops when the visitor goes back past that page or home; the bar names it and can close it.
/// </summary>
public class NarrationLeavingTests : IDisposable
{
    readonly AudioGuideFixture guide = new(("a", 205.7));

    public NarrationLeavingTests()
    {
        guide.Content.Layout("map").Layout("model");
        guide.Start();
        guide.Run.Act("list", "sights");
        guide.Audio("a");
    }

    public void Dispose() => guide.Dispose();

    bool Plays => guide.Source is { isPlaying: true };

    [Theory]
    [InlineData("gallery", "pictures", 1, true)]
    [InlineData("model", "pictures", 1, true)]
    [InlineData("map", "map", 1, true)]
    [InlineData("info", "museum", 1, true)]
    [InlineData("info", "museum", 2, false)]
    [InlineData("main", "main", 0, false)]
    public void Opening_a_page_and_going_back(string type, string document, int backs, bool playsAfter)
    {
        guide.Run.Act(type, document);
        if (type == "map") guide.Run.Act("goto", "44.8,20.4,15");
        Assert.Equal(type != "main", Plays);
        for (int i = 0; i < backs; i++) guide.Run.Back();

        Assert.Equal(playsAfter, Plays);
        Assert.Equal(playsAfter, guide.BarShown);
        if (playsAfter) Assert.Equal(("list", "sights"), LoadData.Shown);
    }

    [Fact]
    public void A_page_reached_while_it_plays_shows_its_audio_button_as_stop_and_the_bar_names_what_plays()
    {
        Assert.Equal("Sights", guide.Bar.GetChild(3).GetComponent<TextLabel>().text);
        guide.Run.Act("info", "museum");
        Assert.Equal("AudioStop", AudioGuideFixture.IconOf(guide.AudioButton));
        Assert.Equal("Sights", guide.Bar.GetChild(3).GetComponent<TextLabel>().text);

        // The button stops it, as on the page where it began.
        guide.Audio("a");
        Assert.False(Plays);
        Assert.Equal("Audio", AudioGuideFixture.IconOf(guide.AudioButton));
    }

    [Fact]
    public void The_close_button_stops_the_narration_and_gives_the_audio_button_its_icon_back()
    {
        var bar = guide.Bar;
        guide.Host.RunSeconds(1);
        guide.Host.Tap(bar.GetChild(4));
        guide.Host.Frame();

        Assert.False(Plays);
        Assert.False(bar.ActiveInHierarchy);
        Assert.Equal("Audio", AudioGuideFixture.IconOf(guide.AudioButton));
        guide.Run.Act("info", "museum");
        Assert.False(guide.BarShown);
        Assert.Equal("Audio", AudioGuideFixture.IconOf(guide.AudioButton));
    }
}
