namespace Cicerone.Platform;

/// <summary>
/// Reads the guide aloud for visitors without a screen reader: every snapshot of the page is
/// compared with the last, and what the <see cref="Announcer"/> finds to say (a new page's title,
/// the item that got focus) goes to the voice in the content's language.
/// </summary>
public sealed class SpokenAnnouncements(ISpeech speech, IAccessibleWords words)
{
    readonly Announcer announcer = new(words);
    AccessibilitySnapshot last;

    public ISpeech Speech => speech;

    /// <summary>UI thread: the page as it is now; says what changed, if anything worth saying.</summary>
    public void Heard(AccessibilitySnapshot snapshot)
    {
        var text = announcer.Between(last, snapshot);
        last = snapshot;
        if (text != null) speech.Say(text, snapshot.Language);
    }
}
