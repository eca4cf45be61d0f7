using System.Collections.Concurrent;

namespace Cicerone.Fleet;

/// <summary>
/// A screen's health, counted in memory and read by scrapes: the content shown, the last syncs,
/// activity (frames, page views by page and language, narrations, videos) and errors by kind.
/// Counts only: nothing about a visitor. Safe to update from any thread.
/// </summary>
public sealed class FleetMetrics
{
    /// <summary>Most distinct page and language pairs counted; the rest count as page "other".</summary>
    public const int MaxPageSeries = 500;

    public DateTimeOffset Started { get; } = DateTimeOffset.UtcNow;
    public long Restarts { get; init; }
    public string ContentVersion { get; set; } = "";
    public string ContentFolder { get; set; } = "";
    /// <summary>A version installed but not yet shown (it waits for the start page or an idle reset).</summary>
    public string PendingVersion { get; set; }
    public long LastSyncSuccess { get; set; }
    public long LastSyncAttempt { get; set; }
    public string LastSyncResult { get; set; } = "none";
    public string LastSyncMessage { get; set; } = "";
    public Func<long> FramesDrawn { get; set; } = () => 0;
    public Func<long> MemoryBytes { get; set; } = () => Environment.WorkingSet;

    long objectsFetched, bytesFetched, narrations, videos;
    readonly ConcurrentDictionary<string, long> syncs = new();
    readonly ConcurrentDictionary<(string page, string language), long> pageViews = new();
    readonly ConcurrentDictionary<string, long> errors = new();

    public long ObjectsFetched => Interlocked.Read(ref objectsFetched);
    public long BytesFetched => Interlocked.Read(ref bytesFetched);
    public long NarrationsStarted => Interlocked.Read(ref narrations);
    public long VideosStarted => Interlocked.Read(ref videos);
    public IReadOnlyDictionary<string, long> Syncs => syncs;
    public IReadOnlyDictionary<(string page, string language), long> PageViews => pageViews;
    public IReadOnlyDictionary<string, long> Errors => errors;

    public void SyncEnded(SyncResult r, DateTimeOffset when)
    {
        LastSyncAttempt = when.ToUnixTimeSeconds();
        LastSyncResult = r.Kind ?? "failed";
        LastSyncMessage = r.Message ?? "";
        if (r.ExitCode == 0) LastSyncSuccess = LastSyncAttempt;
        syncs.AddOrUpdate(LastSyncResult, 1, (_, n) => n + 1);
        Interlocked.Add(ref objectsFetched, r.ObjectsFetched);
        Interlocked.Add(ref bytesFetched, r.BytesFetched);
    }

    public void PageView(string page, string language)
    {
        var key = (Clip(page), Clip(language));
        if (!pageViews.ContainsKey(key) && pageViews.Count >= MaxPageSeries) key = ("other", key.Item2.Length <= 8 ? key.Item2 : "other");
        pageViews.AddOrUpdate(key, 1, (_, n) => n + 1);
    }

    public void NarrationStarted() => Interlocked.Increment(ref narrations);
    public void VideoStarted() => Interlocked.Increment(ref videos);

    /// <summary>Counts an error of a kind from a short fixed list (the log line decides it).</summary>
    public void Error(string kind) => errors.AddOrUpdate(kind, 1, (_, n) => n + 1);

    static readonly (string word, string kind)[] ErrorKinds =
    {
        ("sync", "sync"), ("manifest", "sync"), ("picture", "picture"), ("image", "picture"), ("audio", "audio"), ("clip", "audio"),
        ("video", "video"), ("ffmpeg", "video"), ("layout", "layout"), ("template", "layout"), ("document", "content"),
        ("web", "web"), ("browser", "web"), ("tile", "map"), ("map", "map"), ("route", "map"), ("model", "model"),
    };

    /// <summary>The kind of an "error: ..." log line, or null for other lines.</summary>
    public static string KindOfLogLine(string line)
    {
        if (line == null || !line.StartsWith("error: ", StringComparison.Ordinal)) return null;
        var lower = line.ToLowerInvariant();
        foreach (var (word, kind) in ErrorKinds) if (lower.Contains(word)) return kind;
        return "other";
    }

    static string Clip(string s) => string.IsNullOrEmpty(s) ? "none" : s.Length <= 80 ? s : s[..80];
}
