using System.Security.Cryptography;
using Cicerone.Platform;

namespace Cicerone.Fleet;

/// <summary>Something in a content folder that a pack cannot hold; the message says what.</summary>
public sealed class PackRefusedException(string message) : IOException(message);

/// <summary>
/// Writes a content folder as a pack: every file once as an object named by its SHA-256
/// ("objects/ab/abcdef..."), the manifest and, with a key, its minisign signature. Objects of
/// earlier packs in the same folder stay, so screens in the middle of a sync still find theirs.
/// </summary>
public static class PackWriter
{
    public sealed record Result(Manifest Manifest, int ObjectsWritten, long BytesWritten);

    /// <summary>The content's files, confined and regular; a link, a device or a FIFO inside is refused.</summary>
    public static List<(string path, string full)> ContentFiles(string content)
    {
        var list = new List<(string, string)>();
        var root = Path.GetFullPath(content);
        void Walk(string dir)
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir).Order(StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(root, entry).Replace('\\', '/');
                var node = FileNodes.Stat(entry);
                switch (node.Kind)
                {
                    case NodeKind.Directory: Walk(entry); break;
                    case NodeKind.Regular:
                        if (PackPath.Problem(rel) is string p) throw new PackRefusedException($"\"{rel}\" cannot be packed: {p}");
                        list.Add((rel, entry));
                        break;
                    case NodeKind.Link: throw new PackRefusedException($"\"{rel}\" is a link; a pack holds plain files only (copy the file in its place)");
                    default: throw new PackRefusedException($"\"{rel}\" is not a plain file ({node.Kind})");
                }
            }
        }
        Walk(root);
        return list;
    }

    /// <summary>
    /// Null when <paramref name="packDir"/> may be written: missing, empty, or an earlier pack
    /// (its manifest.json and objects/ and nothing else of note); otherwise why not.
    /// </summary>
    public static string Refusal(string packDir, string content)
    {
        var pack = Path.GetFullPath(packDir);
        var source = Path.GetFullPath(content);
        if (FileNodes.IsWithin(source, pack) || FileNodes.IsWithin(pack, source)) return "the pack folder and the content folder must not lie inside each other";
        var kind = FileNodes.Stat(pack).Kind;
        if (kind == NodeKind.Missing) return null;
        if (kind != NodeKind.Directory) return $"\"{pack}\" is not a folder";
        var names = Directory.EnumerateFileSystemEntries(pack).Select(Path.GetFileName).ToList();
        if (names.Count == 0) return null;
        if (!names.Contains(Manifest.FileName)) return $"\"{pack}\" holds files but no pack; name a new or empty folder";
        var own = new HashSet<string> { Manifest.FileName, Manifest.SignatureName, "objects" };
        var other = names.FirstOrDefault(n => !own.Contains(n) && !n.EndsWith(".new", StringComparison.Ordinal));
        return other == null ? null : $"\"{pack}\" holds \"{other}\", which is not part of a pack";
    }

    public static Result Write(string content, string packDir, string version, DateTimeOffset created, MinisignSecretKey key)
    {
        var files = ContentFiles(content);
        var objects = Path.Combine(packDir, "objects");
        Directory.CreateDirectory(objects);
        var list = new List<PackFile>();
        int written = 0;
        long bytes = 0;
        foreach (var (path, full) in files)
        {
            string sha;
            long size;
            using (var s = File.OpenRead(full)) { sha = Convert.ToHexStringLower(SHA256.HashData(s)); size = s.Length; }
            var f = new PackFile(path, size, sha);
            list.Add(f);
            var target = Path.Combine(packDir, f.ObjectName);
            var node = FileNodes.Stat(target);
            if (node.Kind == NodeKind.Regular && node.Length == size) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var temp = target + ".new";
            File.Copy(full, temp, true);
            using (var check = File.OpenRead(temp))
                if (Convert.ToHexStringLower(SHA256.HashData(check)) != sha) throw new IOException($"\"{path}\" changed while it was packed; pack again");
            FileLinks.Rename(temp, target);
            written++;
            bytes += size;
        }
        var manifest = new Manifest(Manifest.CurrentFormat, version, created, list);
        var json = ManifestJson.Write(manifest);
        var manifestPath = Path.Combine(packDir, Manifest.FileName);
        var sigPath = Path.Combine(packDir, Manifest.SignatureName);
        if (key != null)
        {
            File.WriteAllBytes(sigPath + ".new", MinisignSignature.Sign(json, key, Manifest.FileName, created));
            File.WriteAllBytes(manifestPath + ".new", json);
            // The manifest first: a screen that reads the new manifest with the old signature refuses it and comes back.
            FileLinks.Rename(manifestPath + ".new", manifestPath);
            FileLinks.Rename(sigPath + ".new", sigPath);
        }
        else
        {
            File.WriteAllBytes(manifestPath + ".new", json);
            FileLinks.Rename(manifestPath + ".new", manifestPath);
            if (File.Exists(sigPath)) File.Delete(sigPath);
        }
        return new Result(manifest, written, bytes);
    }
}
