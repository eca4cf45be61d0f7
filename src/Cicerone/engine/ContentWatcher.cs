using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Rebuilds the page shown when a file of the content folder changes (page documents, settings,
/// layouts, templates, pictures), so an editor sees an edit without restarting or navigating. Changes
/// come from a file-system watcher thread, are gathered until the folder has been quiet for
/// <see cref="Delay"/> (an editor's save is several events), then handed to the UI thread. The rebuild
/// loads the current layout again for the same page type and document, keeping the history and the
/// scroll position, and logs "reloaded after change to FILE". An edit that leaves the page's document,
/// the settings or the layout unreadable is not loaded: the last good page stays, with a banner naming
/// the file, the line and the reason, until a later change makes it read again.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    /// <summary>The watcher the start-up of the guide the host is running started, if any.</summary>
    public static ContentWatcher Current => SceneGraph.Current?.State<Slot>().Watcher;

    /// <summary>A guide's watcher, kept by its scene graph and ended with its host.</summary>
    sealed class Slot : IDisposable
    {
        public ContentWatcher Watcher;
        public void Dispose()
        {
            Watcher?.Dispose();
            Watcher = null;
        }
    }

    readonly FileSystemWatcher watcher;
    readonly Timer debounce;
    readonly SceneGraph graph;
    readonly string root;
    readonly object gate = new();
    string lastChange;
    bool disposed;
    readonly WatchBanner banner = new();

    /// <summary>The banner's text while an edit keeps the page from reloading, else null.</summary>
    public string Problem => banner.Text;

    /// <summary>How long the folder must be quiet before the page is rebuilt.</summary>
    public static readonly TimeSpan Delay = TimeSpan.FromMilliseconds(200);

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
        var slot = graph.State<Slot>();
        slot.Dispose();
        if (!Directory.Exists(contentDir))
        {
            Log.Warn($"Cannot watch \"{contentDir}\" for changes: there is no such folder");
            return null;
        }
        slot.Watcher = new ContentWatcher(contentDir, graph);
        return slot.Watcher;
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

        var rel = changed == null ? "?" : Path.GetRelativePath(root, changed).Replace('\\', '/');
        var problem = ReadProblem(layout, rel);
        if (problem is var (file, line, reason))
        {
            if (line > 0 && reason.StartsWith($"line {line}: ", StringComparison.Ordinal)) reason = reason[$"line {line}: ".Length..];
            banner.Show(file, line, reason);
            Log.Warn($"not reloaded after change to {rel}: {file}{(line > 0 ? $":{line}" : "")}: {reason}; the last good page stays");
            return;
        }
        banner.Hide();

        // The page on screen, not a later non-page action (for example "url") that the loader's state holds.
        (LoadData.action, LoadData.data) = LoadData.Shown;
        var slider = graph.Find("slider");
        if (slider != null) LoadData.lastSliderPosition = slider.anchoredPosition.Y;
        Resources.ClearCache();
        graph.LoadLayout(layout);
        Reloads++;
        Log.Info($"reloaded after change to {rel}");
    }

    /// <summary>What keeps the page from being built again: the settings, the page's document or its
    /// layout (with the templates it uses) as they now are on disk.</summary>
    (string File, int Line, string Reason)? ReadProblem(string layout, string changed)
    {
        var settings = Resources.LoadText(SettingsLoader.SettingsPath);
        if (settings != null)
        {
            var read = DocumentReader.Read<Settings>(settings, "settings");
            if (!read.Ok) return (SettingsLoader.SettingsPath + ".xml", read.Line, read.Error);
        }
        if (LoadData.ShownPageProblem() is { } page) return page;
        using var log = Log.Capture(debug: false);
        if (graph.LayoutProvider?.Invoke(layout) == null)
            return ($"layouts/{layout}.xml", 0, log.Lines.LastOrDefault(l => l.Contains("broken", StringComparison.Ordinal))?.Replace("error: ", "") ?? "the screen layout cannot be built");
        // Templates that pages build from (list entries, tiles) are read when the page is built, not
        // with the layout: an edited one is read here.
        if (changed.StartsWith("Prefabs/", StringComparison.Ordinal) && changed.EndsWith(".xml", StringComparison.Ordinal))
            graph.TemplateProvider?.Invoke(changed[..^4]);
        var template = log.Lines.FirstOrDefault(l => l.Contains("View template", StringComparison.Ordinal) && l.Contains("broken", StringComparison.Ordinal));
        if (template != null) return (changed.StartsWith("Prefabs/", StringComparison.Ordinal) ? changed : "Prefabs", 0, template.Replace("error: ", ""));
        return null;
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
