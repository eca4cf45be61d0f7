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

    /// <summary>Finds the file of a resource, or null. Logs refused paths.</summary>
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
                if (!File.Exists(candidate)) continue;
                if (!IsInside(root, candidate))
                {
                    Log.Warn($"Refused resource path \"{path}\": it leads outside the content folder");
                    return null;
                }
                return candidate;
            }
        }
        return null;
    }

    /// <summary>The root in which a resource was found (for messages), or null.</summary>
    public string RootOf(string file) => roots.FirstOrDefault(r => file != null && file.StartsWith(r + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal));

    static bool IsInside(string root, string file)
    {
        var sep = System.IO.Path.DirectorySeparatorChar;
        string real = RealPath(file);
        string realRoot = RealPath(root);
        return real.StartsWith(realRoot.TrimEnd(sep) + sep, StringComparison.Ordinal);
    }

    /// <summary>Follows links in every part of a path.</summary>
    static string RealPath(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var parts = full.Split(System.IO.Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        string current = System.IO.Path.GetPathRoot(full) ?? "/";
        foreach (var part in parts)
        {
            current = System.IO.Path.Combine(current, part);
            for (int hops = 0; hops < 32; hops++)
            {
                FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
                if (info.LinkTarget == null) break;
                current = System.IO.Path.GetFullPath(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(current) ?? "/", info.LinkTarget));
            }
        }
        return current;
    }

    /// <summary>Text of a resource, decoded as UTF-8 (a byte-order mark is honoured), or null.</summary>
    public string LoadText(string path)
    {
        var file = Resolve(path, ResourceKind.Text);
        if (file == null) return null;
        try { return File.ReadAllText(file, Encoding.UTF8); }
        catch (Exception e) { Log.Error($"Could not read \"{path}\": {e.Message}"); return null; }
    }

    public byte[] LoadBytes(string path, ResourceKind kind)
    {
        var file = Resolve(path, kind);
        if (file == null) return null;
        try { return File.ReadAllBytes(file); }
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
