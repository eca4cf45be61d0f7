/*
 * Feeds snapshots of the accessibility model to the guide's voice and compares what a recording
 * ISpeech was asked to say. The first test builds each snapshot by hand and passes it to Heard, so
 * it controls exactly when the voice sees a page or focus change and can repeat a snapshot that
 * must stay silent. The second lets AccessibilityPump do this frame by frame while Tab moves the
 * focus. In both, the model and the voice share one AccessibleWords.
 */
using Cicerone.Backends.Accessibility;
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Cicerone.Tests.Pages;
using Xunit;

namespace Cicerone.Tests.Accessibility;

/// <summary>What the guide's own voice says as a visitor moves through the sample guide.</summary>
public class SpokenAnnouncementsTests : IClassFixture<SampleGuideCopy>
{
    readonly SampleGuideCopy guide;
    public SpokenAnnouncementsTests(SampleGuideCopy guide) => this.guide = guide;

    sealed class HeardSpeech : ISpeech
    {
        /// <summary>
        /// The language is kept with each text, since the same title can be right in words and
        /// still be sent to the wrong voice.
        /// </summary>
        public readonly List<(string text, string language)> Said = new();
        public string Name => "test";
        public void Say(string text, string language) => Said.Add((text, language));
        public void Stop() { }
        public void Dispose() { }
    }

    [Theory]
    [InlineData("en", "Varenta", "Old Town Walk", "Old Town Walk", "Back, button")]
    [InlineData("de", "Varenta", "Stadtrundgang", "Altstadtspaziergang", "Zurück, Schaltfläche")]
    public void New_pages_and_focus_are_said_once_in_the_content_language(string language, string startTitle, string tileName, string tileTitle, string focusedBack)
    {
        using var run = new GuideRun(guide.Content, language: language, startPage: "main:main");
        run.Host.RunUntilStable(120);
        var words = new AccessibleWords();
        var model = new AccessibilityModel(run.Host.Graph, words);
        var speech = new HeardSpeech();
        var voice = new SpokenAnnouncements(speech, words);

        voice.Heard(model.Build());
        // The same page heard a second time must add nothing, so the list still holds one entry.
        voice.Heard(model.Build());
        Assert.Equal(new[] { (startTitle, language) }, speech.Said);

        var tile = model.Latest.All().First(i => i.Name == tileName);
        Assert.True(model.Click(tile.Id));
        // The click opens the page, which must come to rest before the next Build can describe it.
        run.Host.RunUntilStable(120);
        voice.Heard(model.Build());
        Assert.Equal((tileTitle, language), speech.Said[^1]);

        // The view name finds the button in both languages, because its accessible name is
        // translated.
        var back = model.Latest.All().First(i => i.View?.name == "HeaderButton0");
        voice.Heard(model.Build(focusedView: back.View));
        voice.Heard(model.Build(focusedView: back.View));
        // Five calls to Heard leave three texts: start title, new title and focused button; both
        // repeats stay silent.
        Assert.Equal(new[] { startTitle, tileTitle, focusedBack }, speech.Said.Select(s => s.text));
    }

    /// <summary>A marker reached with Tab is the focused item, told by its own name, not the map's (the bus's focus event follows the same item).</summary>
    [Fact]
    public void A_marker_reached_with_Tab_is_told_by_its_own_name()
    {
        using var run = new GuideRun(guide.Content, language: "en", startPage: "map:map");
        run.Host.RunUntilStable(120);
        var focus = run.Host.Core.Focus;
        var words = new AccessibleWords();
        var model = new AccessibilityModel(run.Host.Graph, words);
        var speech = new HeardSpeech();
        var pump = new AccessibilityPump(null, model, run.Host.Graph, () => focus.Current, new SpokenAnnouncements(speech, words));
        void Settle() { for (int i = 0; i < 3; i++) { pump.OnFrame(); run.Host.Frame(); } }
        Settle();

        for (int i = 0; i < 40 && focus.Current.Target is not MapMarker; i++) run.Host.PressKey(Key.Tab);
        var marker = Assert.IsType<MapMarker>(focus.Current.Target);
        Settle();

        var focused = model.Latest.Focused;
        Assert.NotNull(focused);
        Assert.Equal((AccessibleRole.MapMarker, marker.label), (focused.Role, focused.Name));
        Assert.StartsWith(marker.label, speech.Said[^1].text);
        // The map itself must not carry the focused state as well, or a reader would have two
        // focused items to choose from.
        Assert.DoesNotContain(model.Latest.All(), i => i.Role == AccessibleRole.Map && i.Has(AccessibleStates.Focused));
    }
}
