using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The notice an author sees while an edited file cannot be read: it names the file, the line and
/// the reason, stays on top of the last good page until the file reads again, and then goes.
/// </summary>
sealed class WatchBanner
{
    View shown;
    string text;

    public string Text => shown is { IsAlive: true } ? text : null;

    public void Show(string file, int line, string reason)
    {
        string now = line > 0 ? $"{file}, line {line}: {reason}" : $"{file}: {reason}";
        now = "Not reloaded: " + (now.Length > 300 ? now[..300] + "…" : now);
        if (shown is { IsAlive: true } && text == now) return;
        Hide();
        text = now;
        shown = Noty.Show(now, 0, "ui/Info", 1, 0, 0);
        if (shown != null) shown.name = "WatchBanner";
    }

    public void Hide()
    {
        if (shown is { IsAlive: true }) shown.GetComponent<Noty>()?.CloseWindow();
        shown = null;
        text = null;
    }
}
