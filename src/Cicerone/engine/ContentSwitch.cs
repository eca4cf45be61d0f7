using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Changes the content folder of a running guide between visits, never during one: once a new
/// version is offered, the guide switches when it stands on the start page with an empty history
/// and nobody has touched it for <see cref="StartPageQuiet"/>, or at an idle reset when nobody has
/// touched it for <see cref="IdleReset"/> wherever it stands (the reset clears the history and
/// opens the start page). Runs on the UI thread: <see cref="Frame"/> once a frame.
/// </summary>
public sealed class ContentSwitch(HostCore core, GuideOptions options)
{
    public TimeSpan StartPageQuiet { get; init; } = TimeSpan.FromSeconds(15);
    public TimeSpan IdleReset { get; init; } = TimeSpan.FromMinutes(10);
    string pendingFolder, pendingVersion;
    double lastInput = Time.unscaledTime;

    public string PendingVersion => pendingVersion;
    /// <summary>Raised on the UI thread after a switch, with the new folder and version.</summary>
    public event Action<string, string> Switched;

    /// <summary>Offers a complete content folder to show from the next switching point on.</summary>
    public void Offer(string folder, string version)
    {
        if (folder == options.ContentDir) { pendingFolder = pendingVersion = null; return; }
        if (folder == pendingFolder) return;
        pendingFolder = folder;
        pendingVersion = version;
        Log.Info($"content: version \"{version}\" is installed; the guide shows it from the start page or the next idle reset");
        Redraw.Within(1);
    }

    public void Frame()
    {
        if (Input.anyKeyDown || Input.touchCount > 0 || Input.mouseScrollDelta.Y != 0 || Input.GetMouseButton(0)) lastInput = Time.unscaledTime;
        if (pendingFolder == null) return;
        double idle = Time.unscaledTime - lastInput;
        bool atStart = core.Graph.CurrentLayoutName == "main" && core.Graph.PendingLayoutName == null && Undo.stack.Count == 0;
        if (atStart && idle >= StartPageQuiet.TotalSeconds) Apply("at the start page");
        else if (idle >= IdleReset.TotalSeconds) Apply($"at an idle reset (no input for {IdleReset.TotalMinutes:0} minutes)");
        else Redraw.Within(atStart ? StartPageQuiet.TotalSeconds - idle + 0.1 : Math.Min(60, IdleReset.TotalSeconds - idle + 0.1));
    }

    void Apply(string when)
    {
        string folder = pendingFolder, version = pendingVersion;
        pendingFolder = pendingVersion = null;
        if (!Directory.Exists(folder)) { Log.Error($"content: version \"{version}\" is gone from \"{folder}\"; staying with the content shown"); return; }
        options.ContentDir = folder;
        core.UseStore(GuideApp.CreateStore(options));
        lock (LoadData.syncObj)
        {
            lock (Undo.syncObj) Undo.stack.Clear();
            LoadData.action = null;
            LoadData.data = null;
        }
        core.Graph.LoadLayout("main");
        Log.Info($"content: now showing version \"{version}\" from \"{folder}\", switched {when}");
        Switched?.Invoke(folder, version);
    }
}
