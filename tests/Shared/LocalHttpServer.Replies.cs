using System.Text;

namespace Cicerone.Testing;

public sealed partial class LocalHttpServer
{
    /// <summary>One request as it came: its target is the raw one of the request line ("/a%20b?x=1").</summary>
    public sealed record Request(string Method, string Target, IReadOnlyList<(string Name, string Value)> Headers, byte[] Body)
    {
        /// <summary>The target's path without the query, unescaped and without its leading slash ("a b").</summary>
        public string Path => Uri.UnescapeDataString(Target.Split('?')[0].TrimStart('/'));

        /// <summary>The first header of that name (in any case), or null.</summary>
        public string Header(string name) => Headers.Where(h => h.Name.Equals(name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();
    }

    /// <summary>
    /// An answer: <paramref name="Headers"/> are extra head lines ("Name: value\r\n" each), the body is
    /// sent <paramref name="Repeat"/> times over (a large answer from a small array), after
    /// <paramref name="DelayMs"/> (a slow server). The properties make it a faulty one.
    /// </summary>
    public sealed record Reply(int Status, byte[] Body, string Headers = "", int DelayMs = 0, int Repeat = 1)
    {
        internal const int ChunkBytes = 32768;

        /// <summary>No Content-Length line of the server's own (<see cref="Headers"/> may carry a false one).</summary>
        public bool OmitLength { get; init; }
        /// <summary>Body bytes sent before the connection is closed (or held, with <see cref="HoldOpen"/>); -1 for all.</summary>
        public long SendOnly { get; init; } = -1;
        /// <summary>After what was sent, nothing more until the client gives up or the server is disposed.</summary>
        public bool HoldOpen { get; init; }
        /// <summary>A pause after every 32 KB of the body, so a client can be stopped in the middle of one.</summary>
        public int ChunkDelayMs { get; init; }
        /// <summary>Bytes sent as they are, instead of a status line, head and body.</summary>
        public byte[] RawBytes { get; init; }
        /// <summary>The connection is reset (RST) instead of answered.</summary>
        public bool Reset { get; init; }

        public long BodyLength => (long)Body.Length * Repeat;

        /// <summary>Exactly these bytes, then the connection closes (a head cut short, a broken status line).</summary>
        public static Reply Raw(byte[] bytes) => new(0, Array.Empty<byte>()) { RawBytes = bytes };
        /// <summary>No answer at all: the connection stays open until the server is disposed.</summary>
        public static Reply Hang() => new(0, Array.Empty<byte>()) { RawBytes = Array.Empty<byte>(), HoldOpen = true };
        public static Reply ResetConnection() => new(0, Array.Empty<byte>()) { Reset = true };
        public static Reply Text(int status, string text, string headers = "") => new(status, Encoding.UTF8.GetBytes(text), "Content-Type: text/plain; charset=utf-8\r\n" + headers);

        /// <summary>The status line and head as sent.</summary>
        public byte[] Head() => Encoding.Latin1.GetBytes(
            $"HTTP/1.1 {Status} {ReasonOf(Status)}\r\n{(OmitLength ? "" : $"Content-Length: {BodyLength}\r\n")}Connection: close\r\n{Headers}\r\n");

        /// <summary>The whole answer as sent without faults: head and body.</summary>
        public byte[] Bytes()
        {
            var all = new MemoryStream();
            all.Write(Head());
            for (int i = 0; i < Repeat; i++) all.Write(Body);
            return all.ToArray();
        }

        static string ReasonOf(int status) => status switch
        {
            200 => "OK",
            204 => "No Content",
            206 => "Partial Content",
            301 => "Moved Permanently",
            302 => "Found",
            304 => "Not Modified",
            403 => "Forbidden",
            404 => "Not Found",
            416 => "Range Not Satisfiable",
            429 => "Too Many Requests",
            500 => "Internal Server Error",
            503 => "Service Unavailable",
            _ => "Status",
        };
    }

    /// <summary>
    /// A handler serving the files of one folder (a target of "/" is index.html; unknown paths get
    /// 404, paths outside the folder too). "slow/PATH" serves PATH after <paramref name="slowMs"/>;
    /// "hang" never answers, as a site that has stopped answering.
    /// </summary>
    public static Func<Request, Reply> Folder(string root, int slowMs = 2000)
    {
        root = System.IO.Path.GetFullPath(root);
        return request =>
        {
            var path = request.Path;
            if (path == "hang") return Reply.Hang();
            int delay = 0;
            if (path.StartsWith("slow/")) { delay = slowMs; path = path["slow/".Length..]; }
            if (path.Length == 0) path = "index.html";
            var file = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, path));
            if (!file.StartsWith(root + System.IO.Path.DirectorySeparatorChar) || !File.Exists(file))
                return Reply.Text(404, "not found") with { DelayMs = delay };
            var type = file.EndsWith(".html") ? "text/html; charset=utf-8" : "application/octet-stream";
            return new Reply(200, File.ReadAllBytes(file), $"Content-Type: {type}\r\nCache-Control: no-store\r\n", delay);
        };
    }
}
