using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The guide's stop numbers and tours while it runs: the keyboard's stop entry, the narration that
/// waits for its page, and (when the run has a position source) the tour's trigger zones. The host
/// attaches them once at boot; they run each frame before the components' updates.
/// </summary>
public static class Tours
{
    static SceneGraph attachedTo;

    /// <summary>The stop number typed so far, on any page.</summary>
    public static StopEntry Entry { get; private set; } = new();

    public static void Attach(HostCore core)
    {
        Detach();
        attachedTo = core.Graph;
        attachedTo.BeforeUpdate += Frame;
    }

    static void Frame()
    {
        try { Entry.Frame(); }
        catch (Exception e) { Log.RepeatedError(Entry, $"The stop entry failed: {e.Message}"); }
        try { PendingNarration.Frame(); }
        catch (Exception e) { Log.RepeatedError(typeof(PendingNarration), $"Starting a stop's narration failed: {e.Message}"); }
    }

    static void Detach()
    {
        if (attachedTo != null) attachedTo.BeforeUpdate -= Frame;
        attachedTo = null;
    }

    /// <summary>A fresh process (tests run many guides in one).</summary>
    public static void Reset()
    {
        Detach();
        Entry = new StopEntry();
        PendingNarration.Reset();
    }
}
