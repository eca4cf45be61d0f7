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
        if (result.ExitCode == 0 && result.Folder != null && result.Folder != shownName)
        {
            var folder = Path.Combine(syncDir, "versions", result.Folder);
            Metrics.PendingVersion = result.Version;
            MainThread.Post(() => switcher.Offer(folder, result.Version));
        }
    }
}
