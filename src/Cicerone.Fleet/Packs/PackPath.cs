namespace Cicerone.Fleet;

/// <summary>
/// The paths a manifest may name: relative, "/"-separated, no empty, "." or ".." part, no
/// backslash, no control characters, not too long. A path that passes stays inside the folder it is
/// joined to, whatever the folder holds (the installer creates every folder on the way itself).
/// </summary>
public static class PackPath
{
    /// <summary>Null when <paramref name="path"/> may be used; otherwise why not.</summary>
    public static string Problem(string path)
    {
        if (string.IsNullOrEmpty(path)) return "the path is empty";
        if (path.Length > PackLimits.MaxPathLength) return $"the path is longer than {PackLimits.MaxPathLength} characters";
        if (path[0] == '/') return "the path is absolute";
        if (path.Contains('\\')) return "the path holds a backslash";
        if (path.Any(c => c < ' ' || c == '\u007f')) return "the path holds a control character";
        if (path.Length >= 2 && path[1] == ':') return "the path names a drive";
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) return "the path has an empty part";
            if (part is "." or "..") return "the path leaves its folder (\"..\" or \".\")";
            if (System.Text.Encoding.UTF8.GetByteCount(part) > 255) return "a part of the path is longer than 255 bytes";
        }
        return null;
    }

    /// <summary>
    /// Null when the paths can lie side by side in one folder: each once, and none both a file and a
    /// folder of another ("a" and "a/b").
    /// </summary>
    public static string Clash(IEnumerable<string> paths)
    {
        var files = new HashSet<string>(StringComparer.Ordinal);
        var folders = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in paths)
        {
            if (!files.Add(p)) return $"\"{p}\" is listed twice";
            for (int i = p.IndexOf('/'); i >= 0; i = p.IndexOf('/', i + 1)) folders.Add(p[..i]);
        }
        var both = files.FirstOrDefault(folders.Contains);
        return both == null ? null : $"\"{both}\" is both a file and a folder";
    }
}
