/*
 * Downloads what a sync needs from the pack source: the manifest and its signature into memory,
 * and the objects the sync folder lacks onto disk. RunLockedAsync calls FetchSmallAsync first and
 * FetchObjectsAsync only once the manifest is accepted; the latter runs FetchObjectAsync for
 * several objects at a time. Small files and objects share WaitBeforeRetry for the pause between
 * tries. Expected endings come back as a SyncResult in the tuple, where null means no failure,
 * while local disk faults and the caller's cancellation travel as exceptions to RunAsync.
 */
using System.Security.Cryptography;

namespace Cicerone.Fleet;

public sealed partial class SyncEngine
{
    /// <summary>A file small enough for memory (the manifest, its signature), tried again on transient faults.</summary>
    async Task<(byte[] bytes, SourceReply reply, SyncResult failure)> FetchSmallAsync(SourceRequest request, CancellationToken cancel)
    {
        SourceReply reply = null;
        for (int attempt = 1; attempt <= options.Attempts; attempt++)
        {
            var buffer = new MemoryStream();
            // Emptying the buffer in the callback means that a source which opens its target twice
            // within one fetch leaves only the last body.
            reply = await source.FetchAsync(request, _ => { buffer.SetLength(0); return buffer; }, cancel);
            switch (reply.Status)
            {
                case SourceStatus.Ok: return (buffer.ToArray(), reply, null);
                // Neither a failure nor any bytes, as for Missing below: the caller must look at
                // reply.Status before it uses the bytes.
                case SourceStatus.NotModified: return (null, reply, null);
                case SourceStatus.Missing: return (null, reply, null);
                case SourceStatus.TooLarge: return (null, reply, Fail(1, "refused", $"\"{request.Name}\" at {source.Description} is larger than {request.MaxBytes} bytes"));
                case SourceStatus.Failed: return (null, reply, Fail(2, "unreachable", $"{source.Description}: {reply.Message}"));
            }
            // A status not returned above is worth another try. After the last try the wait
            // returns null at once and the loop ends in the message below.
            if (await WaitBeforeRetry(attempt, reply, request.Name, cancel) is string stop)
                return (null, reply, Fail(2, "unreachable", stop));
        }
        return (null, reply, Fail(2, "unreachable", $"gave up on \"{request.Name}\" after {options.Attempts} tries: {reply?.Message}"));
    }

    /// <summary>Waits before the next try; null to go on, or why the sync stops instead.</summary>
    async Task<string> WaitBeforeRetry(int attempt, SourceReply reply, string name, CancellationToken cancel)
    {
        if (attempt >= options.Attempts) return null;
        TimeSpan wait;
        if (reply.RetryAfter is TimeSpan asked)
        {
            if (asked > options.MaxRetryAfter)
                return $"{source.Description} asks to come back after {asked.TotalSeconds:0} s, longer than {options.MaxRetryAfter.TotalSeconds:0} s; the next sync tries again";
            // Jitter is only added, so the source is not asked sooner than it wished: 60 s asked
            // gives a wait of 60 to 66 s.
            wait = asked + TimeSpan.FromMilliseconds(asked.TotalMilliseconds * 0.1 * options.Jitter.NextDouble());
        }
        else wait = Backoff(attempt);
        log($"\"{name}\": {reply.Message}; trying again in {wait.TotalSeconds:0.0} s (try {attempt + 1} of {options.Attempts})");
        await options.Delay(wait, cancel);
        return null;
    }

    /// <summary>Exponential backoff with jitter: half the doubled delay fixed, half random, so clients spread out.</summary>
    internal TimeSpan Backoff(int attempt)
    {
        // Attempts count from 1. With the default delays, attempt 1 gives full = 1 s and a wait of
        // 0.5 to 1 s, attempt 4 gives 8 s and 4 to 8 s; from attempt 7 on (2^6 = 64) the 60 s cap
        // holds.
        double full = Math.Min(options.MaxRetryDelay.TotalMilliseconds, options.FirstRetryDelay.TotalMilliseconds * Math.Pow(2, attempt - 1));
        return TimeSpan.FromMilliseconds(full / 2 + full / 2 * options.Jitter.NextDouble());
    }

    /// <summary>
    /// Returns the number of missing objects, the bytes received and the first failure in manifest
    /// order. The count includes objects that failed, so it tells what was fetched only when the
    /// failure is null.
    /// </summary>
    async Task<(int fetched, long bytes, SyncResult failure)> FetchObjectsAsync(InstallFolder folder, Manifest manifest, CancellationToken cancel)
    {
        var missing = manifest.Objects.Where(f => !folder.HasObject(f)).ToList();
        // Bytes in the partial folder already take up disk space and are resumed: an object of 100
        // bytes with 40 held needs 60 more.
        long need = missing.Sum(f => f.Size - HeldBytes(folder.PartialPath(f.Sha256), f.Size));
        long free = new DriveInfo(folder.Root).AvailableFreeSpace;
        if (need > free)
            return (0, 0, Fail(2, "failed", $"version \"{manifest.Version}\" needs {need} more bytes, \"{folder.Root}\" has {free} free (the installed version is unchanged)"));
        if (missing.Count > 0) log($"version \"{manifest.Version}\": fetching {missing.Count} of {manifest.Objects.Count()} objects ({need} bytes)");

        using var gate = new SemaphoreSlim(Math.Max(1, options.ParallelDownloads));
        // Cancelled by one object's failure as well as by the caller, so the catch filters below
        // test cancel itself to tell the two apart.
        using var stopAll = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        long bytes = 0;
        Exception thrown = null;
        var tasks = missing.Select(async f =>
        {
            try
            {
                await gate.WaitAsync(stopAll.Token);
                try
                {
                    var (failure, got) = await FetchObjectAsync(folder, f, stopAll.Token);
                    Interlocked.Add(ref bytes, got);
                    if (failure != null) stopAll.Cancel();
                    return failure;
                }
                finally { gate.Release(); }
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested) { return null; }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // A local fault (a full disk): every download stops before the fault is reported.
                Interlocked.CompareExchange(ref thrown, e, null);
                stopAll.Cancel();
                return null;
            }
        }).ToList();
        // Waits for the other downloads even after a failure, so none still writes when the caller
        // releases the folder's lock.
        var results = await Task.WhenAll(tasks);
        cancel.ThrowIfCancellationRequested();
        // Keeps the stack trace of the failed download, and comes before the results so that a
        // local fault outranks a failure of the source.
        if (thrown != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(thrown);
        return (missing.Count, bytes, results.FirstOrDefault(r => r != null));
    }

    /// <summary>
    /// A partial longer than its object counts as nothing, because FetchObjectAsync deletes it and
    /// starts from byte zero.
    /// </summary>
    static long HeldBytes(string partial, long size)
    {
        var info = new FileInfo(partial);
        return info.Exists && info.Length <= size ? info.Length : 0;
    }

    /// <summary>Fetches one object into the partial folder, resuming what is there, and keeps it once its hash is right.</summary>
    async Task<(SyncResult failure, long bytes)> FetchObjectAsync(InstallFolder folder, PackFile f, CancellationToken cancel)
    {
        var partial = folder.PartialPath(f.Sha256);
        int wrongHashes = 0;
        long fetched = 0;
        SourceReply reply = null;
        // One pass more than there are tries, since bytes are checked at the top of the pass after
        // the one that fetched them. With 6 tries, pass 7 only keeps or rejects what try 6
        // brought.
        for (int attempt = 1; attempt <= options.Attempts + 1; attempt++)
        {
            long held = new FileInfo(partial).Exists ? new FileInfo(partial).Length : 0;
            if (held > f.Size) { File.Delete(partial); held = 0; }
            if (held == f.Size)
            {
                if (HashOf(partial) == f.Sha256) { folder.Keep(partial, f); return (null, fetched); }
                File.Delete(partial);
                // The first mismatch may come from a partial left by an earlier run, so the object
                // is fetched again from byte zero; a second one in this call is blamed on the
                // source.
                if (++wrongHashes >= 2)
                    return (Fail(1, "refused", $"\"{f.Path}\" ({f.ObjectName}) arrived twice with the wrong SHA-256; the source's copy is damaged"), fetched);
                log($"\"{f.Path}\" arrived with the wrong SHA-256; fetching it again");
                continue;
            }
            if (attempt > options.Attempts) break;
            long before = held;
            reply = await source.FetchAsync(new SourceRequest(f.ObjectName, f.Size) { Offset = held }, resumed => Open(partial, resumed), cancel);
            long after = new FileInfo(partial).Exists ? new FileInfo(partial).Length : 0;
            // A resumed reply adds only the growth of the file, one sent from the start its whole
            // length: with 40 of 100 bytes held, that is 60 or 100.
            fetched += reply.Resumed ? Math.Max(0, after - before) : after;
            switch (reply.Status)
            {
                // Ok is not yet success: the next pass checks length and hash, and asks for the
                // rest without a pause if the file is still short.
                case SourceStatus.Ok: continue;
                case SourceStatus.TooLarge:
                    // Deleted so that a later sync does not resume it; the failures below leave
                    // the partial in place for resuming.
                    File.Delete(partial);
                    return (Fail(1, "refused", $"\"{f.Path}\" at {source.Description} is larger than the {f.Size} bytes its manifest says"), fetched);
                case SourceStatus.Missing: return (Fail(2, "unreachable", $"{source.Description} lacks \"{f.ObjectName}\" ({f.Path}); the pack there is incomplete"), fetched);
                case SourceStatus.Failed: return (Fail(2, "unreachable", $"\"{f.ObjectName}\": {reply.Message}"), fetched);
                case SourceStatus.NotModified: return (Fail(2, "unreachable", $"\"{f.ObjectName}\": the source answered \"not modified\" to a plain request"), fetched);
            }
            if (await WaitBeforeRetry(attempt, reply, f.ObjectName, cancel) is string stop) return (Fail(2, "unreachable", stop), fetched);
        }
        return (Fail(2, "unreachable", $"gave up on \"{f.ObjectName}\" ({f.Path}) after {options.Attempts} tries: {reply?.Message}"), fetched);
    }

    /// <summary>
    /// Append continues after the held bytes; Create empties the file, because a reply that is not
    /// resumed starts at byte zero.
    /// </summary>
    static Stream Open(string partial, bool resumed)
    {
        var s = new FileStream(partial, resumed ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        return s;
    }

    /// <summary>
    /// Streams the file instead of loading it. The hex is lower case because the result is compared
    /// with the manifest's digest by a case-sensitive ==.
    /// </summary>
    static string HashOf(string file)
    {
        using var s = File.OpenRead(file);
        return Convert.ToHexStringLower(SHA256.HashData(s));
    }
}
