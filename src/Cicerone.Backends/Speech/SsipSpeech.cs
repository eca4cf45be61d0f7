using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using Cicerone.Platform;

namespace Cicerone.Backends.Speech;

/// <summary>
/// Speaks through speech-dispatcher over its socket: each new sentence cancels what is being said.
/// A thread of its own talks to the socket, so the UI thread never waits; when several sentences
/// wait only the newest is said. The socket is SPEECHD_ADDRESS's ("unix_socket:PATH"), else
/// $XDG_RUNTIME_DIR/speech-dispatcher/speechd.sock.
/// </summary>
public sealed class SsipSpeech : ISpeech
{
    /// <summary>Longest wait for one reply of speech-dispatcher.</summary>
    const int ReplyMilliseconds = 5000;
    readonly Socket socket;
    readonly NetworkStream stream;
    readonly StreamReader reader;
    readonly BlockingCollection<(string text, string language)> queue = new(boundedCapacity: 64);
    readonly Thread thread;
    string language;

    public string Name => "speech-dispatcher";

    SsipSpeech(Socket socket)
    {
        this.socket = socket;
        stream = new NetworkStream(socket, ownsSocket: false) { ReadTimeout = ReplyMilliseconds, WriteTimeout = ReplyMilliseconds };
        reader = new StreamReader(stream, new UTF8Encoding(false));
        thread = new Thread(Run) { IsBackground = true, Name = "speech" };
    }

    /// <summary>The socket path to use, or null when none is named and the usual one is not there.</summary>
    public static string SocketPath()
    {
        var address = Environment.GetEnvironmentVariable("SPEECHD_ADDRESS");
        if (!string.IsNullOrEmpty(address))
            return address.StartsWith("unix_socket:", StringComparison.Ordinal) ? address["unix_socket:".Length..] : null;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime)) return null;
        var path = Path.Combine(runtime, "speech-dispatcher", "speechd.sock");
        return File.Exists(path) ? path : null;
    }

    /// <summary>Connects and introduces the guide; null (and the reason) when speech-dispatcher does not answer.</summary>
    public static SsipSpeech Connect(string path, out string why)
    {
        why = null;
        Socket socket = null;
        try
        {
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            var speech = new SsipSpeech(socket);
            if (speech.Command(Ssip.Hello("user:cicerone:main")) / 100 != 2) throw new IOException("it refused the client name");
            speech.thread.Start();
            return speech;
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException)
        {
            socket?.Dispose();
            why = e.Message;
            return null;
        }
    }

    public void Say(string text, string language)
    {
        var clean = SpeechText.Clean(text);
        if (clean.Length == 0 || queue.IsAddingCompleted) return;
        queue.TryAdd((clean, language));
    }

    public void Stop()
    {
        while (queue.TryTake(out _)) { }
        queue.TryAdd((null, null));
    }

    void Run()
    {
        try
        {
            foreach (var (text, lang) in queue.GetConsumingEnumerable())
            {
                if (queue.Count > 0 && text != null) continue; // a newer sentence waits: say that one
                Command(Ssip.Cancel);
                if (text == null) continue;
                if (lang != language) { Command(Ssip.SetLanguage(lang)); language = lang; }
                if (Command(Ssip.Speak) != 230) continue;
                Command(Ssip.Message(text));
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
            if (!queue.IsAddingCompleted) Log.Warn($"Speech: speech-dispatcher went away ({e.Message}); the guide stops speaking");
        }
    }

    /// <summary>Sends one command and reads its reply; the reply's code.</summary>
    int Command(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        stream.Write(bytes);
        stream.Flush();
        for (int lines = 0; lines < 64; lines++)
        {
            var line = reader.ReadLine() ?? throw new IOException("the connection closed");
            if (Ssip.Continues(line)) continue;
            return Ssip.Code(line);
        }
        throw new IOException("a reply of more than 64 lines");
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        try { stream.Write(Encoding.UTF8.GetBytes(Ssip.Quit)); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        socket.Shutdown(SocketShutdown.Both);
        thread.Join(2000);
        reader.Dispose();
        stream.Dispose();
        socket.Dispose();
    }
}
