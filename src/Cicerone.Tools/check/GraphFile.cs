using Cicerone.Platform;
using Cicerone.Backends;

namespace Cicerone.Tools;

/// <summary>
/// Writes the link graph of "check --graph OUT": OUT.dot as DOT text, OUT.svg drawn by Graphviz's
/// "dot" (a child process, fed on standard input, given at most a minute). A file already at OUT
/// is replaced only when it is a graph this program wrote.
/// </summary>
public static class GraphFile
{
    public static readonly TimeSpan DrawTimeout = TimeSpan.FromSeconds(60);

    /// <summary>Why OUT cannot be written, or null.</summary>
    public static string Refusal(string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext is not (".dot" or ".gv" or ".svg")) return $"--graph wants a file ending in .svg or .dot, not \"{path}\"";
        var node = FileNodes.Stat(path);
        if (node.Kind == NodeKind.Missing) return Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(path))) ? null : $"the folder of \"{path}\" does not exist";
        if (node.Kind != NodeKind.Regular) return $"\"{path}\" is not a plain file; it is not replaced";
        string start;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read);
            var buffer = new byte[2048];
            start = System.Text.Encoding.UTF8.GetString(buffer, 0, f.Read(buffer));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"\"{path}\" cannot be read: {e.Message}"; }
        return start.Contains(LinkGraph.Name, StringComparison.Ordinal) ? null : $"\"{path}\" exists and is not a link graph this program wrote; it is not replaced";
    }

    /// <summary>Writes the graph; null when written, else why not (nothing is left at OUT then).</summary>
    public static string Write(LinkGraph graph, string path, string dotProgram)
    {
        var full = Path.GetFullPath(path);
        var dot = graph.ToDot();
        var ext = Path.GetExtension(full).ToLowerInvariant();
        if (ext is ".dot" or ".gv")
        {
            try { File.WriteAllText(full, dot); return null; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"could not write \"{path}\": {e.Message}"; }
        }
        if (dotProgram == null)
            return $"drawing \"{path}\" needs Graphviz's \"dot\", which is not installed (Debian: apt-get install graphviz); write a .dot file instead and draw it elsewhere";
        // Drawn beside OUT and renamed over it, so a failed drawing leaves no half-written picture.
        var part = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.part");
        using var child = ChildProcess.Start(dotProgram, new[] { "-Tsvg", "-o", part }, "graphviz", new ChildOptions { KeepInput = true, LogErrors = false });
        if (child == null) return $"\"{dotProgram}\" could not be started";
        try
        {
            using (var input = new StreamWriter(child.Input)) input.Write(dot);
            if (!child.WaitForExit((int)DrawTimeout.TotalMilliseconds)) return $"\"dot\" took longer than {DrawTimeout.TotalSeconds:0} s and was stopped";
            if (child.ExitCode != 0) return $"\"dot\" failed (exit code {child.ExitCode}): {child.ErrorTail}";
            File.Move(part, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"could not write \"{path}\": {e.Message}"; }
        finally { if (File.Exists(part)) File.Delete(part); }
    }

    /// <summary>Graphviz's "dot" on PATH, or null.</summary>
    public static string FindDot() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "dot")).FirstOrDefault(File.Exists);
}
