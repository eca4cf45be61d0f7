using Cicerone.Fleet;
using Cicerone.Platform;

namespace Cicerone.Desktop;

public sealed partial class FleetRun
{
    async Task SyncLoop()
    {
        var every = TimeSpan.FromMinutes(options.SyncEveryMinutes);
        Log.Info($"sync: from {source.Description} every {every.TotalMinutes:0.#} minutes into \"{syncDir}\" (key {key.Id})");
        while (!stop.IsCancellationRequested)
        {
            await SyncOnce();
            // A tenth of jitter, so screens started together do not come back together.
            var wait = every * (0.9 + 0.2 * Random.Shared.NextDouble());
            try { await Task.Delay(wait, stop.Token); }
            catch (OperationCanceledException) { return; }
        }
    }

    /// <summary>Without --sync: DIR/current, switched by another program, is looked at every 30 seconds.</summary>
    async Task FollowLink()
    {
        Log.Info($"content: following \"{Path.Combine(syncDir, "current")}\" (switched by another program); a new version shows between visits");
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var folder = InstallFolder.Open(syncDir, create: false);
                var name = folder.CurrentName();
                if (name != null && name != shownName) Offer(name, folder.ReadManifest(name).Version);
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException) { Log.Error($"content: cannot follow \"{syncDir}\": {e.Message}"); }
            try { await Task.Delay(TimeSpan.FromSeconds(30), stop.Token); }
            catch (OperationCanceledException) { return; }
        }
    }

    void Offer(string name, string version)
    {
        var folder = Path.Combine(syncDir, "versions", name);
        Metrics.PendingVersion = version;
        MainThread.Post(() => switcher.Offer(folder, version));
    }

    /// <summary>Tells the syncs of other programs which version this guide shows, so they keep it.</summary>
    void MarkShown()
    {
        if (syncDir == null || shownName == null) return;
        try { InstallFolder.Open(syncDir, create: false).MarkShown(shownName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"content: cannot note the version shown in \"{syncDir}\": {e.Message}"); }
    }

    /// <summary>One sync; a version other than the one shown is offered to the switch on the UI thread.</summary>
    internal async Task SyncOnce()
    {
        SyncResult result;
        try
        {
            var engine = new SyncEngine(source, key, new SyncOptions { InUse = shownName }, line => Log.Info("sync: " + line));
            result = await engine.RunAsync(syncDir, stop.Token);
        }
        catch (Exception e)
        {
            Log.Error($"sync: failed: {e.Message}");
            result = new SyncResult(2, e.Message) { Kind = "failed" };
        }
        Metrics.SyncEnded(result, DateTimeOffset.UtcNow);
        if (result.ExitCode != 0) Metrics.Error("sync");
        if (result.ExitCode == 0 && result.Folder != null && result.Folder != shownName) Offer(result.Folder, result.Version);
    }
}
