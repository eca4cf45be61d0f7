using Cicerone.Platform;

namespace Cicerone.Fleet;

public sealed partial class InstallFolder
{
    /// <summary>
    /// Builds the version's folder from kept objects beside the others and renames it into place, so
    /// a version folder is always complete; then keeps its signed manifest. Returns its name.
    /// </summary>
    public string Stage(Manifest manifest, byte[] manifestBytes, byte[] signatureBytes)
    {
        var name = VersionFolder.NameOf(manifest, manifestBytes);
        if (HasVersion(name)) return name;
        var final = VersionPath(name);
        var staging = Path.Combine(Versions, ".staging-" + name);
        RemoveOwnTree(staging);
        if (FileNodes.Stat(final).Kind != NodeKind.Missing) RemoveOwnTree(final);
        Directory.CreateDirectory(staging);
        foreach (var f in manifest.Files)
        {
            var target = Path.Combine(staging, f.Path);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var source = ObjectPath(f.Sha256);
            if (!FileLinks.TryHardLink(source, target)) File.Copy(source, target);
        }
        FileLinks.Rename(staging, final);
        WriteAtomically(ManifestPath(name) + ".minisig", signatureBytes);
        WriteAtomically(ManifestPath(name), manifestBytes);
        return name;
    }

    /// <summary>Moves a downloaded and checked object into the store.</summary>
    public void Keep(string partialFile, PackFile f)
    {
        var target = ObjectPath(f.Sha256);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.SetUnixFileMode(partialFile, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        FileLinks.Rename(partialFile, target);
    }

    public string PartialPath(string sha256) => Path.Combine(Partial, sha256);

    static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + ".new";
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            f.Write(bytes);
            f.Flush(true);
        }
        FileLinks.Rename(temp, path);
    }

    /// <summary>
    /// Keeps the current version and the two installed before it (and <paramref name="inUse"/>, a version
    /// a running guide still shows); removes the other versions, their manifests, the objects no kept
    /// version needs, leftover staging folders and partial objects the current version does not need.
    /// </summary>
    public IReadOnlyList<string> Prune(InstallState state, string inUse = null)
    {
        var current = CurrentName();
        var keep = new List<string>();
        if (current != null) keep.Add(current);
        keep.AddRange(state.History.Where(n => n != current).Take(2));
        foreach (var shown in new[] { inUse, Shown() })
            if (shown != null && HasVersion(shown) && !keep.Contains(shown)) keep.Add(shown);
        var removed = new List<string>();
        foreach (var dir in Directory.EnumerateDirectories(Versions))
        {
            var name = Path.GetFileName(dir);
            bool staging = name.StartsWith(".staging-", StringComparison.Ordinal) && VersionFolder.IsName(name[9..]);
            if (!staging && (!VersionFolder.IsName(name) || keep.Contains(name))) continue;
            RemoveOwnTree(dir);
            if (!staging) removed.Add(name);
        }
        foreach (var file in Directory.EnumerateFiles(Manifests))
        {
            var name = Path.GetFileName(file);
            var version = name.EndsWith(".json.minisig", StringComparison.Ordinal) ? name[..^13] : name.EndsWith(".json", StringComparison.Ordinal) ? name[..^5] : null;
            if (version != null && VersionFolder.IsName(version) && !keep.Contains(version)) File.Delete(file);
        }
        state.History.RemoveAll(n => !keep.Contains(n));

        var needed = new HashSet<string>(keep.SelectMany(n => ReadManifest(n).Files.Select(f => f.Sha256)));
        foreach (var sub in Directory.EnumerateDirectories(Objects))
            foreach (var file in Directory.EnumerateFiles(sub))
            {
                var sha = Path.GetFileName(file);
                if (IsSha(sha) && !needed.Contains(sha)) File.Delete(file);
            }
        foreach (var file in Directory.EnumerateFiles(Partial))
            if (IsSha(Path.GetFileName(file)) && !needed.Contains(Path.GetFileName(file))) File.Delete(file);
        return removed;
    }

    string ShownFile => Path.Combine(Root, "shown");

    /// <summary>Notes the version a running guide shows: no sync removes it while it is noted.</summary>
    public void MarkShown(string name) => WriteAtomically(ShownFile, System.Text.Encoding.UTF8.GetBytes(name + "\n"));

    string Shown()
    {
        var node = FileNodes.Stat(ShownFile);
        if (node.Kind != NodeKind.Regular || node.Length > 100) return null;
        var name = File.ReadAllText(ShownFile).Trim();
        return VersionFolder.IsName(name) ? name : null;
    }

    static bool IsSha(string s) => s.Length == 64 && s.All(char.IsAsciiHexDigitLower);

    /// <summary>Removes a tree this program built; a link inside is removed, never followed.</summary>
    static void RemoveOwnTree(string dir)
    {
        if (FileNodes.Stat(dir).Kind != NodeKind.Directory) return;
        foreach (var entry in new DirectoryInfo(dir).EnumerateFileSystemInfos())
        {
            if (entry is DirectoryInfo d && d.LinkTarget == null) RemoveOwnTree(d.FullName);
            else entry.Delete();
        }
        Directory.Delete(dir);
    }
}
