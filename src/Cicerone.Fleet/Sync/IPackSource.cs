namespace Cicerone.Fleet;

/// <summary>What the sync asks of a pack's source for one file of the pack.</summary>
public sealed record SourceRequest(string Name, long MaxBytes)
{
    /// <summary>Bytes already held: ask for the rest (a source may answer with the whole file instead).</summary>
    public long Offset { get; init; }
    public string IfNoneMatch { get; init; }
    public string IfModifiedSince { get; init; }
}

public enum SourceStatus
{
    /// <summary>The file (or, when <see cref="SourceReply.Resumed"/>, the rest of it) was written.</summary>
    Ok,
    NotModified,
    /// <summary>The source has no such file.</summary>
    Missing,
    /// <summary>The file is larger than asked for; nothing more was read.</summary>
    TooLarge,
    /// <summary>A fault worth another try (a dropped connection, a stall, 5xx, 429); see <see cref="SourceReply.RetryAfter"/>.</summary>
    Transient,
    /// <summary>A fault another try will not mend (a refused address, 4xx).</summary>
    Failed,
}

public sealed record SourceReply(SourceStatus Status, string Message = null)
{
    public bool Resumed { get; init; }
    public string ETag { get; init; }
    public string LastModified { get; init; }
    /// <summary>The source's clock when it answered (HTTP Date), to judge a Last-Modified against.</summary>
    public DateTimeOffset? ServerDate { get; init; }
    /// <summary>The wait the source asked for (Retry-After).</summary>
    public TimeSpan? RetryAfter { get; init; }
}

/// <summary>
/// A place packs are fetched from: a web server, a bucket, a folder. <paramref name="open"/> gives the
/// stream to write to: with true the held bytes stay and the rest is appended, with false they go.
/// </summary>
public interface IPackSource
{
    /// <summary>The source for logs (no credentials).</summary>
    string Description { get; }
    Task<SourceReply> FetchAsync(SourceRequest request, Func<bool, Stream> open, CancellationToken cancel);
}
