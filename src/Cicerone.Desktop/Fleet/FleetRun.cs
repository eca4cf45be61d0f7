using Cicerone.Fleet;
using Cicerone.Platform;
using Cicerone.Tools;

namespace Cicerone.Desktop;

/// <summary>
/// The fleet side of one window run: the content version shown (pinned to its version folder, so a
/// switch of DIR/current by another sync never changes a visit), the periodic sync in the
/// background, the switch between visits, and the health metrics with their listener.
/// </summary>
public sealed partial class FleetRun : IDisposable
{
    readonly DesktopOptions options;
    public FleetMetrics Metrics { get; }
    MetricsListener listener;
    ContentSwitch switcher;
    readonly CancellationTokenSource stop = new();
    Task loop = Task.CompletedTask;
    readonly Action<string> errorSink;
    string syncDir, shownName;
    IPackSource source;
    MinisignPublicKey key;

    FleetRun(DesktopOptions options, FleetMetrics metrics)
    {
        this.options = options;
        Metrics = metrics;
        errorSink = line => { if (FleetMetrics.KindOfLogLine(line) is string kind) metrics.Error(kind); };
        Log.AddSink(errorSink);
    }

    /// <summary>
    /// Before the guide boots: null without --sync, --metrics and a --content that is a sync folder's
    /// link; otherwise sets the content folder the guide shows.
    /// </summary>
    public static FleetRun Prepare(DesktopOptions options, GuideOptions guide)
    {
        bool link = IsSyncLink(options.ContentDir);
        if (options.SyncUrl == null && options.MetricsAddress == null && !link) return null;
        var run = new FleetRun(options, new FleetMetrics { Restarts = StartCounter.Next() });
        run.Metrics.ContentFolder = guide.ContentDir ?? GuideOptions.BundledContentDir;
        run.Metrics.ContentVersion = VersionOfFolder(guide.ContentDir) ?? "unversioned";
        if (options.SyncUrl != null) run.PrepareSync(guide);
        else if (link) run.Pin(guide); // another program syncs (cron): the guide follows the link between visits
        return run;
    }

    /// <summary>DIR/current of a sync folder (its link, or the place for it).</summary>
    static bool IsSyncLink(string content) =>
        content != null && Path.GetFileName(content.TrimEnd('/')) == "current"
        && FileNodes.Stat(Path.Combine(Path.GetDirectoryName(content.TrimEnd('/'))!, InstallFolder.MarkerName)).Kind == NodeKind.Regular;

    void PrepareSync(GuideOptions guide)
    {
        try
        {
            key = SyncCommand.ReadKey(options.SyncKey);
            source = FolderPackSource.For(options.SyncUrl);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or SignatureFormatException or ArgumentException)
        {
            Log.Error($"sync: not syncing: {e.Message}");
            source = null;
        }
        if (!Pin(guide)) source = null;
    }

    /// <summary>Shows the version folder DIR/current points at, not the link; false when DIR is not a sync folder.</summary>
    bool Pin(GuideOptions guide)
    {
        var content = options.ContentDir.TrimEnd('/');
        syncDir = Path.GetFileName(content) == "current" ? Path.GetDirectoryName(content) : content;
        string name = null;
        try { if (Directory.Exists(syncDir) && Directory.EnumerateFileSystemEntries(syncDir).Any()) name = InstallFolder.Open(syncDir, create: false).CurrentName(); }
        catch (IOException e)
        {
            // A folder the sync did not make stays as it is, and shows as it is.
            Log.Error($"sync: not syncing: {e.Message}");
            syncDir = null;
            return false;
        }
        if (name != null)
        {
            shownName = name;
            guide.ContentDir = Path.Combine(syncDir, "versions", name);
        }
        else
        {
            guide.ContentDir = null;
            Log.Info($"content: nothing is installed in \"{syncDir}\" yet; the bundled content shows until the first sync");
        }
        Metrics.ContentFolder = guide.ContentDir ?? GuideOptions.BundledContentDir;
        Metrics.ContentVersion = VersionOfFolder(guide.ContentDir) ?? "bundled";
        MarkShown();
        return true;
    }

    /// <summary>The content version of a version folder this program installed, or null.</summary>
    static string VersionOfFolder(string folder)
    {
        if (folder == null) return null;
        try
        {
            var real = FileNodes.RealPath(folder);
            var versions = Path.GetDirectoryName(real);
            if (versions == null || Path.GetFileName(versions) != "versions") return null;
            var manifest = Path.Combine(Path.GetDirectoryName(versions)!, "manifests", Path.GetFileName(real) + ".json");
            return File.Exists(manifest) ? ManifestJson.Read(File.ReadAllBytes(manifest), new PackLimits { MaxTotalBytes = long.MaxValue, MaxFiles = int.MaxValue }).Version : null;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>On the UI thread once the guide runs: counts activity, serves metrics, starts the sync loop.</summary>
    public void Attach(HostCore core, DesktopHost host, GuideOptions guide)
    {
        Metrics.FramesDrawn = () => host.FramesDrawn;
        Metrics.PageView(LoadData.data ?? core.Graph.CurrentLayoutName, LoadData.language);
        core.Graph.LayoutLoaded += layout =>
        {
            if (layout == "video") Metrics.VideoStarted();
            else Metrics.PageView(LoadData.data ?? layout, LoadData.language);
        };
        core.Graph.BeforeUpdate += () => CountNarrations(core);
        if (options.MetricsAddress != null) listener = MetricsListener.Start(Metrics, options.MetricsAddress);
        if (syncDir == null) return;
        switcher = new ContentSwitch(core, guide);
        core.Graph.BeforeUpdate += switcher.Frame;
        switcher.Switched += (folder, version) =>
        {
            shownName = Path.GetFileName(folder);
            Metrics.ContentFolder = folder;
            Metrics.ContentVersion = version;
            Metrics.PendingVersion = null;
            MarkShown();
        };
        loop = Task.Run(source != null ? SyncLoop : FollowLink);
    }

    AudioSource narration;
    bool wasPlaying;

    void CountNarrations(HostCore core)
    {
        if (narration == null || narration.view == null) narration = core.Graph.Find(AudioGuide.SoundView)?.GetComponent<AudioSource>();
        bool playing = narration != null && narration.isPlaying;
        if (playing && !wasPlaying && !narration.IsPaused) Metrics.NarrationStarted();
        wasPlaying = playing;
    }

    public void Dispose()
    {
        stop.Cancel();
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        listener?.Dispose();
        switcher?.Dispose();
        Log.RemoveSink(errorSink);
    }
}
