using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Rebuilds the page shown when a file of the content folder changes (page documents, settings,
/// layouts, templates, pictures), so an editor sees an edit without restarting or navigating. Changes
/// come from a file-system watcher thread, are gathered until the folder has been quiet for
/// <see cref="Delay"/> (an editor's save is several events), then handed to the UI thread. The rebuild
/// loads the current layout again for the same page type and document, keeping the history and the
/// scroll position, and logs "reloaded after change to FILE".
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    /// <summary>The watcher started by the guide's start-up, if any.</summary>
    public static ContentWatcher Current { get; private set; }

    readonly FileSystemWatcher watcher;
    readonly Timer debounce;
    readonly SceneGraph graph;
    readonly string root;
    readonly object gate = new();
    string lastChange;
    bool disposed;

    public static TimeSpan Delay { get; set; } = TimeSpan.FromMilliseconds(200);

    /// <summary>Rebuilds done so far.</summary>
    public int Reloads { get; private set; }

    public ContentWatcher(string contentDir, SceneGraph graph)
    {
        this.graph = graph;
        root = Path.GetFullPath(contentDir);
        debounce = new Timer(_ => MainThread.Post(Reload), null, Timeout.Infinite, Timeout.Infinite);
        try
        {
            watcher = new FileSystemWatcher(root)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
            };
            watcher.Changed += OnChange;
            watcher.Created += OnChange;
            watcher.Deleted += OnChange;
            watcher.Renamed += (s, e) => OnChange(s, e);
            watcher.Error += (_, e) => Log.Warn($"Watching \"{root}\" for changes failed: {e.GetException().Message}");
            watcher.EnableRaisingEvents = true;
            Log.Info($"watching \"{root}\" for changes");
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            Log.Warn($"Cannot watch \"{root}\" for changes: {e.Message}");
        }
    }

    /// <summary>Starts the guide's watcher on its content folder, replacing an earlier one.</summary>
    public static ContentWatcher Start(string contentDir, SceneGraph graph)
    {
        Stop();
        if (!Directory.Exists(contentDir))
        {
            Log.Warn($"Cannot watch \"{contentDir}\" for changes: there is no such folder");
            return null;
        }
        Current = new ContentWatcher(contentDir, graph);
        return Current;
    }

    public static void Stop()
    {
        Current?.Dispose();
        Current = null;
    }

    void OnChange(object sender, FileSystemEventArgs e)
    {
        if (IsEditorScratch(e.Name)) return;
        lock (gate)
        {
            if (disposed) return;
            lastChange = e.FullPath;
            debounce.Change(Delay, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>Swap, backup and lock files that editors write next to the real one.</summary>
    static bool IsEditorScratch(string name)
    {
        var file = Path.GetFileName(name ?? "");
        return file.Length == 0 || file.EndsWith('~') || file.StartsWith(".#", StringComparison.Ordinal) || file.StartsWith(".~", StringComparison.Ordinal)
            || file.EndsWith(".swp", StringComparison.Ordinal) || file.EndsWith(".swx", StringComparison.Ordinal)
            || file.EndsWith(".tmp", StringComparison.Ordinal) || file == "4913";
    }

    /// <summary>Runs on the UI thread.</summary>
    void Reload()
    {
        string changed;
        lock (gate)
        {
            if (disposed) return;
            changed = lastChange;
        }
        // A page that is about to load will read the new files anyway.
        if (graph.PendingLayoutName != null || graph != SceneGraph.Current) return;
        var layout = graph.CurrentLayoutName;
        if (layout == null) return;

        // The page on screen, not a later non-page action (for example "url") that the loader's state holds.
        (LoadData.action, LoadData.data) = LoadData.Shown;
        var slider = graph.Find("slider");
        if (slider != null) LoadData.lastSliderPosition = slider.anchoredPosition.Y;
        Resources.ClearCache();
        graph.LoadLayout(layout);
        Reloads++;
        var rel = changed == null ? "?" : Path.GetRelativePath(root, changed).Replace('\\', '/');
        Log.Info($"reloaded after change to {rel}");
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        watcher?.Dispose();
        debounce.Dispose();
    }
}
