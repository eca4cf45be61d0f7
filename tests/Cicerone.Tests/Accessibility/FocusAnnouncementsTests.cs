/*
 * Moves the keyboard focus over the sample guide's map page with Tab and checks that the first
 * marker reached is both the focused item of the accessibility model and the last thing spoken.
 * The model and the announcements share one AccessibleWords, and the pump reads the focus through
 * a callback, so a focus change reaches the speech recorder during the frames that Settle runs.
 * Settling before the key presses gets the page's own announcement out of the way.
 */
using Cicerone.Backends.Accessibility;
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Cicerone.Tests.Pages;
using Xunit;

namespace Cicerone.Tests.Accessibility;

/// <summary>What a screen reader and the guide's voice are told as the keyboard focus moves over a map.</summary>
public class FocusAnnouncementsTests : IClassFixture<SampleGuideCopy>
{
    readonly SampleGuideCopy guide;
    public FocusAnnouncementsTests(SampleGuideCopy guide) => this.guide = guide;

    sealed class HeardSpeech : ISpeech
    {
        public readonly List<string> Said = new();
        public string Name => "test";
        public void Say(string text, string language) => Said.Add(text);
        public void Stop() { }
        public void Dispose() { }
    }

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
        // Pump and host frames alternate, so that what one host frame changes is seen by the next
        // pump call.
        void Settle() { for (int i = 0; i < 3; i++) { pump.OnFrame(); run.Host.Frame(); } }
        Settle();

        // Stops at the first marker; if 40 presses reach none, the type check below fails instead
        // of the loop running on.
        for (int i = 0; i < 40 && focus.Current.Target is not MapMarker; i++) run.Host.PressKey(Key.Tab);
        var marker = Assert.IsType<MapMarker>(focus.Current.Target);
        Settle();

        var focused = model.Latest.Focused;
        Assert.NotNull(focused);
        Assert.Equal((AccessibleRole.MapMarker, marker.label), (focused.Role, focused.Name));
        Assert.StartsWith(marker.label, speech.Said[^1]);
        Assert.DoesNotContain(model.Latest.All(), i => i.Role == AccessibleRole.Map && i.Has(AccessibleStates.Focused));
    }
}
