using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// A narration to start once a given page is built: the stop just opened by its number or reached on
/// a tour. It belongs to that page (history depth and page as the audio guide counts them), so it
/// starts after the page's start step. A clip that already plays is left playing; a page change to
/// somewhere else first, or a page that does not come within a few seconds, drops the wish.
/// </summary>
public static class PendingNarration
{
    const double GiveUpSeconds = 5;
    public static bool Waiting => TourState.Current.WantedNarration != null;

    public static void When(string type, string document, string clip) => TourState.Current.WantedNarration = (type, document, clip, Time.unscaledTime);

    /// <summary>Once a frame, after the start step.</summary>
    internal static void Frame()
    {
        var state = TourState.Current;
        if (state.WantedNarration is not { } w) return;
        if (Time.unscaledTime - w.at > GiveUpSeconds) { state.WantedNarration = null; return; }
        if (Layouts.CurrentName != w.type || LoadData.Shown != (w.type, w.document)) return;
        if (Views.FindComponent<LoadData>()?.Page == null) return;
        state.WantedNarration = null;
        Start(w.clip, NarrationSlot(w.clip));
    }

    /// <summary>Starts a stop's narration now (its page's footer slot, if any, shows the playing look); the same clip already playing plays on.</summary>
    internal static void Start(string clip, View slot, string title = null)
    {
        var source = Views.FindComponent<AudioSource>();
        if (AudioGuide.Plays(clip) && source is { isPlaying: true }) return;
        // A paused clip under its bar would make the audio action stop it instead of starting this one.
        if (source is { isPlaying: false } && source.time != 0) AudioGuide.Stop();
        AudioGuide.Toggle(clip, slot, title);
    }

    /// <summary>The page's footer slot of that narration, which then shows the playing look.</summary>
    static View NarrationSlot(string clip)
    {
        var footer = Views.Find("footer");
        var page = Views.FindComponent<LoadData>()?.Page;
        var buttons = page?.footer?.buttons;
        if (footer == null || buttons == null) return null;
        int i = buttons.FindIndex(b => b?.action == "audio" && b.data == clip);
        return i >= 0 && i < footer.ChildCount ? footer.GetChild(i) : null;
    }
}
