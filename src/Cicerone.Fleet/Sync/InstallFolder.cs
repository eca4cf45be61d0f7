using Cicerone.Platform;

namespace Cicerone.Fleet;

/// <summary>A folder this program will not touch; the message says why.</summary>
public sealed class ForeignPathException(string message) : IOException(message);

/// <summary>
/// A sync folder: the content versions a screen holds and the link "current" to the one installed.
/// <code>
/// DIR/.cicerone-sync      marks the folder as this program's (nothing else in DIR is ever touched)
/// DIR/objects/ab/abc...   files by SHA-256, checked before they are kept
/// DIR/partial/abc...      objects being downloaded (resumed from where they end)
/// DIR/versions/NAME/      one complete content folder per version (its files are the objects, linked)
/// DIR/manifests/NAME.json and NAME.json.minisig   each version's signed manifest
/// DIR/current -> versions/NAME   switched in one rename
/// DIR/state.json          validators, history, last success
/// DIR/shown               the version a running guide shows (kept while it is named there)
/// </code>
/// </summary>
public sealed partial class InstallFolder
{
    public const string MarkerName = ".cicerone-sync";
    public string Root { get; }
    public string Objects => Path.Combine(Root, "objects");
    public string Partial => Path.Combine(Root, "partial");
    public string Versions => Path.Combine(Root, "versions");
    public string Manifests => Path.Combine(Root, "manifests");
    public string CurrentLink => Path.Combine(Root, "current");
    string StateFile => Path.Combine(Root, "state.json");

    InstallFolder(string root) { Root = root; }

    /// <summary>
    /// Opens a sync folder; <paramref name="create"/> makes a missing or empty one. A folder that holds
    /// anything without this program's mark is refused, and so is a "current" that is not its link.
    /// </summary>
    public static InstallFolder Open(string dir, bool create)
    {
        var root = Path.GetFullPath(dir);
        var kind = FileNodes.Stat(root).Kind;
        if (kind == NodeKind.Missing)
        {
            if (!create) throw new ForeignPathException($"there is no sync folder \"{root}\"");
            Directory.CreateDirectory(root);
        }
        else if (kind != NodeKind.Directory)
            throw new ForeignPathException($"\"{root}\" is not a folder");
        var marker = Path.Combine(root, MarkerName);
        if (FileNodes.Stat(marker).Kind != NodeKind.Regular)
        {
            if (Directory.EnumerateFileSystemEntries(root).Any())
                throw new ForeignPathException($"\"{root}\" holds files this program did not put there; name a new or empty folder for the content versions");
            if (!create) throw new ForeignPathException($"\"{root}\" is empty: nothing was installed there yet");
            File.WriteAllText(marker, "This folder is kept by \"cicerone sync\": content versions, and the link \"current\" to the installed one.\n");
        }
        var folder = new InstallFolder(root);
        foreach (var sub in new[] { folder.Objects, folder.Partial, folder.Versions, folder.Manifests })
        {
            var k = FileNodes.Stat(sub).Kind;
            if (k == NodeKind.Missing) Directory.CreateDirectory(sub);
            else if (k != NodeKind.Directory) throw new ForeignPathException($"\"{sub}\" is not the folder this program made");
        }
        folder.CurrentName();
        return folder;
    }

    /// <summary>The version "current" links to, or null before the first install.</summary>
    public string CurrentName()
    {
        var node = FileNodes.Stat(CurrentLink);
        if (node.Kind == NodeKind.Missing) return null;
        if (node.Kind != NodeKind.Link) throw new ForeignPathException($"\"{CurrentLink}\" is not the link this program made; move it away and sync again");
        var target = new FileInfo(CurrentLink).LinkTarget ?? "";
        const string prefix = "versions/";
        var name = target.StartsWith(prefix, StringComparison.Ordinal) ? target[prefix.Length..] : null;
        if (name == null || !VersionFolder.IsName(name) || FileNodes.Stat(Path.Combine(Versions, name)).Kind != NodeKind.Directory)
            throw new ForeignPathException($"\"{CurrentLink}\" links to \"{target}\", not to a version this program installed");
        return name;
    }

    public string VersionPath(string name) => Path.Combine(Versions, name);
    public string ManifestPath(string name) => Path.Combine(Manifests, name + ".json");

    public InstallState ReadState()
    {
        var state = InstallState.Read(StateFile);
        // The link is the truth about what is installed; the history follows it after a kill.
        state.History.RemoveAll(n => !HasVersion(n));
        var current = CurrentName();
        if (current != null && !state.History.Contains(current)) state.History.Insert(0, current);
        return state;
    }

    public void WriteState(InstallState state) => state.Write(StateFile);

    public bool HasVersion(string name) =>
        FileNodes.Stat(VersionPath(name)).Kind == NodeKind.Directory && FileNodes.Stat(ManifestPath(name)).Kind == NodeKind.Regular;

    /// <summary>The signed manifest of an installed version (checked when it was installed).</summary>
    public Manifest ReadManifest(string name) => ManifestJson.Read(File.ReadAllBytes(ManifestPath(name)), new PackLimits { MaxTotalBytes = long.MaxValue, MaxFiles = int.MaxValue });

    public string ObjectPath(string sha256) => Path.Combine(Objects, sha256[..2], sha256);

    /// <summary>True when the object is kept and has its size (objects are only kept after their hash was checked).</summary>
    public bool HasObject(PackFile f)
    {
        var node = FileNodes.Stat(ObjectPath(f.Sha256));
        return node.Kind == NodeKind.Regular && node.Length == f.Size;
    }

    /// <summary>Points "current" at an installed version in one rename.</summary>
    public void Switch(string name)
    {
        if (!HasVersion(name)) throw new IOException($"version \"{name}\" is not installed");
        CurrentName();
        var temp = Path.Combine(Root, ".current.new");
        if (FileNodes.Stat(temp).Kind == NodeKind.Link) File.Delete(temp);
        File.CreateSymbolicLink(temp, "versions/" + name);
        FileLinks.Rename(temp, CurrentLink);
    }
}
