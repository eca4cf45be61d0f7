using Cicerone.Platform;

namespace Cicerone.Desktop;

/// <summary>
/// Rebuilds the layout shown when files of the content folder change, so a deployer editing page
/// documents, layouts or pictures sees the result without restarting. Bursts of changes (an editor
/// saving through a temporary file) are gathered into one rebuild; the rebuild runs on the UI thread.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    readonly List<FileSystemWatcher> watchers = new();
    readonly Timer debounce;
    readonly SceneGraph graph;
    readonly object gate = new();
    string lastChange;

    public TimeSpan Delay { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Number of rebuilds asked for so far (tests wait on it).</summary>
    public int Rebuilds { get; private set; }

    public ContentWatcher(IEnumerable<string> folders, SceneGraph graph)
    {
        this.graph = graph;
        debounce = new Timer(_ => MainThread.Post(Rebuild), null, Timeout.Infinite, Timeout.Infinite);
        foreach (var folder in folders.Where(Directory.Exists))
        {
            try
            {
                var w = new FileSystemWatcher(folder)
                {
                    IncludeSubdirectories = true,
                    NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
                };
                w.Changed += OnChange; w.Created += OnChange; w.Deleted += OnChange;
                w.Renamed += (s, e) => OnChange(s, e);
                w.Error += (_, e) => Log.Warn($"Watching \"{folder}\" failed: {e.GetException().Message}");
                w.EnableRaisingEvents = true;
                watchers.Add(w);
                Log.Info($"Watching \"{folder}\" for changes");
            }
            catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
            {
                Log.Warn($"Cannot watch \"{folder}\": {e.Message}");
            }
        }
    }

    void OnChange(object sender, FileSystemEventArgs e)
    {
        if (IsEditorScratch(e.Name)) return;
        lock (gate)
        {
            lastChange = e.Name;
            debounce.Change(Delay, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>Swap, backup and lock files editors write next to the real one.</summary>
    static bool IsEditorScratch(string name)
    {
        var file = Path.GetFileName(name ?? "");
        return file.Length == 0 || file.EndsWith('~') || file.StartsWith(".#", StringComparison.Ordinal)
            || file.EndsWith(".swp", StringComparison.Ordinal) || file.EndsWith(".swx", StringComparison.Ordinal)
            || file.EndsWith(".tmp", StringComparison.Ordinal) || file == "4913";
    }

    void Rebuild()
    {
        var name = graph.PendingLayoutName ?? graph.CurrentLayoutName;
        if (name == null) return;
        string changed;
        lock (gate) changed = lastChange;
        Log.Info($"Content changed ({changed}): rebuilding \"{name}\"");
        Resources.ClearCache();
        graph.LoadLayout(name);
        Rebuilds++;
    }

    public void Dispose()
    {
        foreach (var w in watchers) w.Dispose();
        watchers.Clear();
        debounce.Dispose();
    }
}
