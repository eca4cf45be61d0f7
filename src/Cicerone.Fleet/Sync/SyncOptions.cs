namespace Cicerone.Fleet;

/// <summary>How one sync behaves; the defaults suit a screen on an ordinary network.</summary>
public sealed record SyncOptions
{
    public PackLimits Limits { get; init; } = new();
    /// <summary>Installs a manifest older than the installed one (after a deliberate downgrade).</summary>
    public bool AllowOlder { get; init; }
    /// <summary>Tries per file before the sync gives up on it.</summary>
    public int Attempts { get; init; } = 6;
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromSeconds(1);
    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(60);
    /// <summary>The longest Retry-After honoured; a longer one ends the sync (exit code 2) instead of waiting.</summary>
    public TimeSpan MaxRetryAfter { get; init; } = TimeSpan.FromMinutes(10);
    public int ParallelDownloads { get; init; } = 4;
    /// <summary>A version a running guide still shows: never removed.</summary>
    public string InUse { get; init; }
    /// <summary>The random source of the retry jitter (tests fix it).</summary>
    public Random Jitter { get; init; } = Random.Shared;
    /// <summary>Waits between tries (tests may shorten it).</summary>
    public Func<TimeSpan, CancellationToken, Task> Delay { get; init; } = Task.Delay;
}

/// <summary>What one sync did. <see cref="ExitCode"/>: 0 installed or up to date, 1 refused, 2 could not run or reach the source.</summary>
public sealed record SyncResult(int ExitCode, string Message)
{
    public bool Installed { get; init; }
    public string Version { get; init; }
    public string Folder { get; init; }
    public int ObjectsFetched { get; init; }
    public long BytesFetched { get; init; }
    /// <summary>A short word for metrics: installed, up-to-date, refused, unreachable, busy, failed.</summary>
    public string Kind { get; init; }
}
