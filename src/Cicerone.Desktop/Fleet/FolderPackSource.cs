/*
 * Copies pack files out of a local folder, and chooses which kind of source serves an address.
 * FetchAsync checks the named file first and answers early when it is missing, unchanged or too
 * large; otherwise it copies it into the stream that the caller's open callback supplies.
 * ReadAsync wraps read faults so they come back as Transient, while a write fault leaves as an
 * IOException if the source is still a plain file.
 */
using Cicerone.Fleet;
using Cicerone.Platform;

namespace Cicerone.Desktop;

/// <summary>
/// A pack in a folder (a USB stick, a network share) or at a file:// address. The validator is the
/// file's time and size; a file that is not a plain file (a FIFO, a device) is never opened.
/// </summary>
public sealed class FolderPackSource(string folder) : IPackSource
{
    readonly string root = Path.GetFullPath(folder);
    public string Description => root;

    public async Task<SourceReply> FetchAsync(SourceRequest request, Func<bool, Stream> open, CancellationToken cancel)
    {
        var path = Path.Combine(root, request.Name);
        var node = FileNodes.Stat(path, followLinks: true);
        if (node.Kind == NodeKind.Missing) return new SourceReply(SourceStatus.Missing, $"there is no \"{path}\"");
        if (node.Kind != NodeKind.Regular) return new SourceReply(SourceStatus.Failed, $"\"{path}\" is not a plain file");
        var info = new FileInfo(path);
        // Both numbers are hex, so a 4096-byte file's tag ends in -1000. The quotes are part of
        // the tag, and the comparison below is exact.
        string tag = $"\"{info.LastWriteTimeUtc.Ticks:x}-{info.Length:x}\"";
        if (request.IfNoneMatch == tag) return new SourceReply(SourceStatus.NotModified) { ETag = tag };
        if (info.Length > request.MaxBytes) return new SourceReply(SourceStatus.TooLarge, $"\"{path}\" is {info.Length} bytes, more than {request.MaxBytes}");
        try
        {
            await using var input = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, useAsync: true);
            // For a 100-byte file, offset 100 resumes and copies nothing, while 101 starts again
            // from byte 0.
            bool resumed = request.Offset > 0 && request.Offset <= input.Length;
            if (resumed) input.Seek(request.Offset, SeekOrigin.Begin);
            // Called only once the input is open, so a source that cannot be opened leaves the
            // caller's held bytes untouched.
            await using var sink = open(resumed);
            var buffer = new byte[1 << 16];
            int n;
            while ((n = await ReadAsync(input, buffer, cancel)) > 0) await sink.WriteAsync(buffer.AsMemory(0, n), cancel);
            return new SourceReply(SourceStatus.Ok) { Resumed = resumed, ETag = tag };
        }
        catch (SourceReadException e) { return new SourceReply(SourceStatus.Transient, $"reading \"{path}\" failed: {e.InnerException!.Message}"); }
        catch (IOException e) when (FileNodes.Stat(path, followLinks: true).Kind != NodeKind.Regular) { return new SourceReply(SourceStatus.Transient, $"reading \"{path}\" failed: {e.Message}"); }
        catch (UnauthorizedAccessException e) { return new SourceReply(SourceStatus.Failed, e.Message); }
    }

    /// <summary>A read from the source failed (a stick pulled out); a write to the sync folder failing is not one.</summary>
    sealed class SourceReadException(IOException inner) : Exception(inner.Message, inner);

    /// <summary>
    /// The wrapper is not an IOException, which lets FetchAsync tell a failed read from a failed
    /// write in the same loop.
    /// </summary>
    static async Task<int> ReadAsync(Stream input, byte[] buffer, CancellationToken cancel)
    {
        try { return await input.ReadAsync(buffer, cancel); }
        catch (IOException e) { throw new SourceReadException(e); }
    }

    /// <summary>The source an address names: http(s), file:// or a plain folder path.</summary>
    public static IPackSource For(string address, TimeSpan? stallTimeout = null)
    {
        if (address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || address.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) throw new ArgumentException($"\"{address}\" is not a web address");
            return stallTimeout is TimeSpan t ? new HttpPackSource(uri) { StallTimeout = t } : new HttpPackSource(uri);
        }
        if (address.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !uri.IsFile || (uri.Host.Length > 0 && uri.Host != "localhost"))
                throw new ArgumentException($"\"{address}\" is not a file:// address of this machine");
            return new FolderPackSource(uri.LocalPath);
        }
        if (address.Contains("://")) throw new ArgumentException($"\"{address}\": only http, https, file:// and folders are sources");
        return new FolderPackSource(address);
    }
}
