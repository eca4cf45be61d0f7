using System.Collections.Concurrent;
using System.Security.Cryptography;
using Reply = Cicerone.Testing.LocalHttpServer.Reply;
using Request = Cicerone.Testing.LocalHttpServer.Request;

namespace Cicerone.Fleet.Tests;

/// <summary>What the server does to one request instead of (or while) answering it.</summary>
public abstract record Fault
{
    /// <summary>Sends the headers and this many bytes of the body, then closes the connection.</summary>
    public sealed record DropAfter(long Bytes) : Fault;
    /// <summary>Answers with this status (and Retry-After when given) and a short body.</summary>
    public sealed record Status(int Code, string RetryAfter = null) : Fault;
    /// <summary>Sends the file with the byte at this offset changed.</summary>
    public sealed record WrongByte(long At) : Fault;
    /// <summary>Sends the headers and this many bytes, then nothing until the client gives up.</summary>
    public sealed record Stall(long Bytes) : Fault;
    /// <summary>Claims this Content-Length, sends a little and closes.</summary>
    public sealed record ClaimLength(long Length) : Fault;
}

/// <summary>
/// A static HTTP server on 127.0.0.1 for a pack folder, with the behaviours of an ordinary one
/// (strong ETag, Last-Modified, 304 to either validator, Range with 206 and 416) and faults a test
/// injects per request. It counts requests per path and logs each answer before sending it.
/// </summary>
public sealed class FaultServer : IDisposable
{
    readonly LocalHttpServer http = new();
    public string Root { get; }
    public string Url => http.Address + "/";
    /// <summary>Chooses a fault for a request (path, Range offset or -1, the request's number for this path counting from 1).</summary>
    public Func<string, long, int, Fault> Faults { get; set; } = (_, _, _) => null;
    public bool SupportsRange { get; set; } = true;
    /// <summary>False: no ETag, only Last-Modified (as python's http.server).</summary>
    public bool SendETag { get; set; } = true;
    /// <summary>A pause after every 32 KB of a body, so a client can be stopped in the middle of one.</summary>
    public int ChunkDelayMs { get; set; }

    readonly ConcurrentDictionary<string, int> requests = new();
    readonly ConcurrentQueue<string> log = new();
    /// <summary>"GET path status [from offset]" lines, in order.</summary>
    public IReadOnlyList<string> Log => log.ToList();
    public void ResetCounts() { requests.Clear(); log.Clear(); }

    public FaultServer(string root)
    {
        Root = Path.GetFullPath(root);
        http.Handle = Answer;
    }

    Reply Answer(Request request)
    {
        var path = request.Path;
        long offset = -1;
        var range = request.Header("Range");
        if (range != null && range.StartsWith("bytes=") && range.EndsWith('-') && long.TryParse(range[6..^1], out long o)) offset = o;
        int n = requests.AddOrUpdate(path, 1, (_, c) => c + 1);
        var reply = Choose(path, offset, request.Header("If-None-Match"), request.Header("If-Modified-Since"), Faults(path, offset, n)) with { ChunkDelayMs = ChunkDelayMs };
        // Logged before it is sent, so a client that has its answer finds it in the log.
        log.Enqueue($"GET {path} {reply.Status}{(offset >= 0 ? $" from {offset}" : "")}");
        return reply;
    }

    Reply Choose(string path, long offset, string ifNoneMatch, string ifModifiedSince, Fault fault)
    {
        if (fault is Fault.Status s) return new(s.Code, "fault"u8.ToArray(), s.RetryAfter != null ? $"Retry-After: {s.RetryAfter}\r\n" : "");
        var file = Path.GetFullPath(Path.Combine(Root, path));
        if (!file.StartsWith(Root + "/") || !File.Exists(file)) return new(404, "not found"u8.ToArray());
        var bytes = File.ReadAllBytes(file);
        var etag = "\"" + Convert.ToHexStringLower(SHA256.HashData(bytes))[..16] + "\"";
        var modified = File.GetLastWriteTimeUtc(file);
        var validators = (SendETag ? $"ETag: {etag}\r\n" : "") + $"Last-Modified: {modified:R}\r\nDate: {DateTime.UtcNow:R}\r\n";
        bool notModified = ifNoneMatch != null ? SendETag && ifNoneMatch == etag
            : ifModifiedSince != null && DateTime.TryParse(ifModifiedSince, null, System.Globalization.DateTimeStyles.AdjustToUniversal, out var since) && modified < since.AddSeconds(1);
        if (notModified) return new(304, [], validators) { OmitLength = true };
        if (fault is Fault.WrongByte w && w.At < bytes.Length) { bytes = (byte[])bytes.Clone(); bytes[w.At] ^= 0x5a; }
        int status = 200;
        var body = bytes;
        string extra = "";
        if (offset >= 0 && SupportsRange)
        {
            if (offset >= bytes.Length) return new(416, [], $"Content-Range: bytes */{bytes.Length}\r\n");
            status = 206;
            body = bytes[(int)offset..];
            extra = $"Content-Range: bytes {offset}-{bytes.Length - 1}/{bytes.Length}\r\n";
        }
        var reply = new Reply(status, body, validators + extra);
        return fault switch
        {
            Fault.DropAfter d => reply with { SendOnly = d.Bytes },
            Fault.ClaimLength c => reply with { OmitLength = true, Headers = reply.Headers + $"Content-Length: {c.Length}\r\n", SendOnly = 100 },
            Fault.Stall st => reply with { SendOnly = st.Bytes, HoldOpen = true },
            _ => reply,
        };
    }

    public void Dispose() => http.Dispose();
}
