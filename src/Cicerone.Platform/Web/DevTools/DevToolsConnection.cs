using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;

namespace Cicerone.Platform;

/// <summary>A DevTools command the browser answered with an error, or that it never answered.</summary>
public sealed class DevToolsException(string message) : Exception(message);

/// <summary>
/// The DevTools protocol over a pair of streams (the browser's debugging pipe): JSON messages, each
/// ended by a NUL byte. Commands carry an id and get a reply with the same id; everything else is an
/// event, handed to <see cref="EventReceived"/> on the reader thread. Sending never blocks the caller
/// on the browser: a reply is a task.
/// </summary>
public sealed class DevToolsConnection : IDisposable
{
    readonly Stream input, output;
    readonly object writeGate = new();
    readonly ConcurrentDictionary<long, TaskCompletionSource<JsonElement>> pending = new();
    readonly Thread reader;
    long nextId;
    volatile bool closed;

    /// <summary>One event: method, session (null for the browser's own), parameters.</summary>
    public event Action<string, string, JsonElement> EventReceived;
    /// <summary>Raised once when the browser's end of the pipe closes (it exited or crashed).</summary>
    public event Action Closed;

    /// <summary>Largest message accepted; a screencast frame of a 4K screen is a few megabytes.</summary>
    public const int MaxMessageBytes = 64 << 20;

    /// <param name="toBrowser">where commands are written</param>
    /// <param name="fromBrowser">where replies and events are read</param>
    public DevToolsConnection(Stream toBrowser, Stream fromBrowser)
    {
        output = toBrowser;
        input = fromBrowser;
        reader = new Thread(ReadLoop) { IsBackground = true, Name = "DevTools reader" };
        reader.Start();
    }

    public bool IsClosed => closed;

    /// <summary>Sends a command; the task ends with the reply's "result", or fails with the browser's error.</summary>
    public Task<JsonElement> Send(string method, object parameters = null, string sessionId = null)
    {
        var tcs = new TaskCompletionSource<JsonElement>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (closed) { tcs.SetException(new DevToolsException("the browser is gone")); return tcs.Task; }
        long id = Interlocked.Increment(ref nextId);
        pending[id] = tcs;
        var message = new Dictionary<string, object> { ["id"] = id, ["method"] = method, ["params"] = parameters ?? new { } };
        if (sessionId != null) message["sessionId"] = sessionId;
        var bytes = JsonSerializer.SerializeToUtf8Bytes(message);
        try
        {
            lock (writeGate)
            {
                output.Write(bytes);
                output.WriteByte(0);
                output.Flush();
            }
        }
        catch (Exception e)
        {
            pending.TryRemove(id, out _);
            tcs.TrySetException(new DevToolsException($"could not write to the browser: {e.Message}"));
            Close();
        }
        return tcs.Task;
    }

    /// <summary>Sends a command whose reply nobody waits for; a failure is logged.</summary>
    public void Post(string method, object parameters = null, string sessionId = null)
    {
        Send(method, parameters, sessionId).ContinueWith(t =>
        {
            if (t.IsFaulted && !closed) Log.Warn($"web view: {method} failed: {t.Exception?.InnerException?.Message}");
        }, TaskContinuationOptions.OnlyOnFaulted);
    }

    void ReadLoop()
    {
        var buffer = new byte[1 << 16];
        var message = new MemoryStream();
        try
        {
            while (true)
            {
                int n = input.Read(buffer, 0, buffer.Length);
                if (n <= 0) break;
                int start = 0;
                for (int i = 0; i < n; i++)
                {
                    if (buffer[i] != 0) continue;
                    message.Write(buffer, start, i - start);
                    start = i + 1;
                    try { Dispatch(message.GetBuffer().AsSpan(0, (int)message.Length)); }
                    catch (Exception e) { Log.Warn($"web view: a message from the browser was skipped: {e.Message}"); }
                    message.SetLength(0);
                }
                message.Write(buffer, start, n - start);
                if (message.Length > MaxMessageBytes)
                {
                    Log.Error("web view: the browser sent a message larger than 64 MB; closing the connection");
                    break;
                }
            }
        }
        catch (Exception e) when (!closed) { Log.Warn($"web view: reading from the browser failed: {e.Message}"); }
        catch { }
        Close();
    }

    void Dispatch(ReadOnlySpan<byte> utf8)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(utf8.ToArray());
            root = doc.RootElement.Clone();
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            Log.Warn($"web view: the browser sent unreadable JSON ({e.Message})");
            return;
        }
        if (root.ValueKind != JsonValueKind.Object) return;
        if (root.TryGetProperty("id", out var idElement) && idElement.TryGetInt64(out long id))
        {
            if (!pending.TryRemove(id, out var tcs)) return;
            if (root.TryGetProperty("error", out var error))
                tcs.TrySetException(new DevToolsException(error.TryGetProperty("message", out var m) ? m.GetString() : error.ToString()));
            else
                tcs.TrySetResult(root.TryGetProperty("result", out var result) ? result : default);
            return;
        }
        if (!root.TryGetProperty("method", out var method) || method.ValueKind != JsonValueKind.String) return;
        string session = root.TryGetProperty("sessionId", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
        var parameters = root.TryGetProperty("params", out var p) ? p : default;
        try { EventReceived?.Invoke(method.GetString(), session, parameters); }
        catch (Exception e) { Log.Warn($"web view: handling {method.GetString()} failed: {e.Message}"); }
    }

    /// <summary>Fails every waiting command and raises <see cref="Closed"/> once.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        foreach (var id in pending.Keys)
            if (pending.TryRemove(id, out var tcs)) tcs.TrySetException(new DevToolsException("the browser is gone"));
        try { output.Dispose(); } catch { }
        try { Closed?.Invoke(); } catch (Exception e) { Log.Warn($"web view: {e.Message}"); }
    }

    public void Dispose()
    {
        Close();
        // Closing a pipe another thread is blocked reading can hang; the reader ends at the browser's end of file.
        if (reader.Join(200)) try { input.Dispose(); } catch { }
    }
}
