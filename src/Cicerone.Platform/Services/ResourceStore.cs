using System.Text;

namespace Cicerone.Platform;

public enum ResourceKind { Text, Picture, Audio, Video, Model, Template, Layout, Font, TilePack }

/// <summary>
/// Read-only resources addressed by path without extension ("data/settings", "ui/Pause"), looked up
/// in one or more root folders in order (the content folder first, then the bundled defaults).
/// A path never leaves its root: absolute paths, ".." parts and links that point outside are refused.
/// A path that names nothing yields nothing.
/// </summary>
public sealed class ResourceStore
{
    static readonly Dictionary<ResourceKind, string[]> extensions = new()
    {
        [ResourceKind.Text] = new[] { ".xml", ".txt", ".json", "" },
        [ResourceKind.Picture] = new[] { ".png", ".jpg", ".jpeg" },
        [ResourceKind.Audio] = new[] { ".ogg", ".mp3", ".wav", ".flac" },
        [ResourceKind.Video] = new[] { ".mp4", ".webm", ".mkv", ".mov", ".avi", ".ogv" },
        [ResourceKind.Model] = new[] { ".glb", ".gltf", ".obj" },
        [ResourceKind.Template] = new[] { ".xml" },
        [ResourceKind.Layout] = new[] { ".xml" },
        [ResourceKind.Font] = new[] { ".ttf", ".otf" },
        [ResourceKind.TilePack] = new[] { ".mbtiles" },
    };

    /// <summary>The file extensions a resource of this kind is looked up with, in order.</summary>
    public static IReadOnlyList<string> ExtensionsOf(ResourceKind kind) => extensions[kind];

    readonly List<string> roots;
    /// <summary>Per root: the top-level folders it may serve, or null for everything.</summary>
    readonly Dictionary<string, string[]> onlyUnder = new();

    public ResourceStore(params string[] roots)
    {
        this.roots = roots.Where(r => !string.IsNullOrEmpty(r)).Select(r => System.IO.Path.GetFullPath(r)).ToList();
    }

    public IReadOnlyList<string> Roots => roots;

    /// <summary>
    /// Adds a root searched after the others that serves only resources under the given top-level
    /// folders (for example bundled layouts and templates behind a deployer's content folder).
    /// </summary>
    public ResourceStore WithFallback(string root, params string[] folders)
    {
        if (string.IsNullOrEmpty(root)) return this;
        var full = System.IO.Path.GetFullPath(root);
        if (roots.Contains(full)) return this;
        roots.Add(full);
        onlyUnder[full] = folders.Select(f => f.Trim('/')).ToArray();
        return this;
    }

    bool Serves(string root, string path)
    {
        if (!onlyUnder.TryGetValue(root, out var folders)) return true;
        var normal = path.Replace('\\', '/');
        foreach (var f in folders)
            if (normal.StartsWith(f + "/", StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>True when the path is a plain relative resource path (no absolute part, no "..").</summary>
    public static bool IsSafePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (path.IndexOf('\0') >= 0) return false;
        if (System.IO.Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\')) return false;
        if (path.Length >= 2 && path[1] == ':') return false;
        foreach (var part in path.Split('/', '\\'))
            if (part == "..") return false;
        return true;
    }

    /// <summary>
    /// Finds the file of a resource, or null. Logs refused paths. Only regular files are served: a
    /// FIFO would block the reader until someone writes to it, and a device is no resource.
    /// </summary>
    public string Resolve(string path, ResourceKind kind)
    {
        if (!IsSafePath(path))
        {
            if (!string.IsNullOrEmpty(path)) Log.Warn($"Refused resource path \"{path}\": it must stay inside the content folder");
            return null;
        }
        foreach (var root in roots)
        {
            if (!Serves(root, path)) continue;
            foreach (var ext in extensions[kind])
            {
                var candidate = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, path + ext));
                var node = FileNodes.Stat(candidate, followLinks: true);
                if (node.Kind is NodeKind.Missing or NodeKind.Directory) continue;
                if (!IsInside(root, candidate))
                {
                    Log.Warn($"Refused resource path \"{path}\": it leads outside the content folder");
                    return null;
                }
                if (node.Kind != NodeKind.Regular)
                {
                    Log.Warn($"Refused resource path \"{path}\": it is not a regular file");
                    return null;
                }
                return candidate;
            }
        }
        return null;
    }

    /// <summary>The root in which a resource was found (for messages), or null.</summary>
    public string RootOf(string file) => roots.FirstOrDefault(r => file != null && file.StartsWith(r + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal));

    /// <summary>True when the file, with every link in every part followed to its end, lies inside the root.</summary>
    public static bool IsInside(string root, string file)
    {
        var sep = System.IO.Path.DirectorySeparatorChar;
        string real = FileNodes.RealPath(file);
        string realRoot = FileNodes.RealPath(root);
        return real != null && realRoot != null && real.StartsWith(realRoot.TrimEnd(sep) + sep, StringComparison.Ordinal);
    }

    /// <summary>Largest text resource read (documents, layouts, templates): its size is checked before it is read.</summary>
    public const long MaxTextBytes = 16 * 1024 * 1024;
    /// <summary>Largest picture, clip or other binary resource read whole.</summary>
    public const long MaxBinaryBytes = 128 * 1024 * 1024;

    /// <summary>
    /// Reads a whole file of at most <paramref name="max"/> bytes; a larger one is refused before it is
    /// read (and one that grows while it is read stops at the limit), so a huge file cannot fill memory.
    /// </summary>
    public static byte[] ReadBounded(string file, long max)
    {
        using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        long length = s.CanSeek ? s.Length : -1;
        if (length > max) throw new IOException($"the file is {length} bytes, more than the {max} bytes a resource may have");
        var buffer = new byte[length >= 0 ? length : 0];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = s.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        if (read < buffer.Length) Array.Resize(ref buffer, read);
        if (s.ReadByte() >= 0) throw new IOException("the file grew while it was read");
        return buffer;
    }

    /// <summary>Text of a file of at most <see cref="MaxTextBytes"/> bytes, as UTF-8 (a byte-order mark is honoured).</summary>
    public static string ReadTextBounded(string file)
    {
        var bytes = ReadBounded(file, MaxTextBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Text of a resource, decoded as UTF-8 (a byte-order mark is honoured), or null.</summary>
    public string LoadText(string path)
    {
        var file = Resolve(path, ResourceKind.Text);
        if (file == null) return null;
        try { return ReadTextBounded(file); }
        catch (Exception e) { Log.Error($"Could not read \"{path}\": {e.Message}"); return null; }
    }

    public byte[] LoadBytes(string path, ResourceKind kind)
    {
        var file = Resolve(path, kind);
        if (file == null) return null;
        try { return ReadBounded(file, kind is ResourceKind.Text or ResourceKind.Layout or ResourceKind.Template ? MaxTextBytes : MaxBinaryBytes); }
        catch (Exception e) { Log.Error($"Could not read \"{path}\": {e.Message}"); return null; }
    }

    /// <summary>All resource paths (without extension) under a folder, for tools.</summary>
    public IEnumerable<string> List(string folder, ResourceKind kind)
    {
        var seen = new HashSet<string>();
        if (!IsSafePath(folder) && folder != "") yield break;
        foreach (var root in roots)
        {
            if (!Serves(root, folder.TrimEnd('/') + "/")) continue;
            var dir = System.IO.Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.EnumerateFiles(dir))
            {
                var ext = System.IO.Path.GetExtension(f).ToLowerInvariant();
                if (!extensions[kind].Contains(ext) || ext == "") continue;
                var rel = System.IO.Path.GetRelativePath(root, f).Replace('\\', '/');
                rel = rel[..^ext.Length];
                if (seen.Add(rel)) yield return rel;
            }
        }
    }
}
