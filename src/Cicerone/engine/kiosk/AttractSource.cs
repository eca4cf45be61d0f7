using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// What --attract names, checked before it is shown (off the UI thread): a page ("TYPE:DOCUMENT",
/// as --page), a video file, or a folder of PNG and JPEG pictures. Anything else, or anything
/// broken, is a reason for the log and no attract loop: a missing path, a link that leads nowhere
/// or to itself, a FIFO or device, a folder without a picture the guide can show. A folder is
/// looked at for at most <see cref="MaxEntries"/> entries and gives at most <see cref="MaxPictures"/>
/// pictures, each checked by the picture decoder's limits from its header.
/// </summary>
public sealed record AttractSource(AttractSource.Kinds Kind, string Target, IReadOnlyList<string> Pictures)
{
    public enum Kinds { Page, Video, Pictures }

    public const int MaxEntries = 10_000;
    public const int MaxPictures = 100;
    public const long MaxPictureBytes = 32L << 20;
    static readonly string[] VideoEndings = { ".mp4", ".webm", ".mkv", ".mov", ".avi", ".ogv" };
    static readonly string[] PictureEndings = { ".png", ".jpg", ".jpeg" };

    /// <summary>
    /// The source, or null and why (said of the setting: "\"/srv/x\" does not exist"). A relative
    /// path is looked for in the content folder first (<paramref name="contentDir"/>), then from the
    /// working folder.
    /// </summary>
    public static (AttractSource source, string problem) Resolve(string setting, string contentDir = null)
    {
        if (string.IsNullOrWhiteSpace(setting)) return (null, "it is empty");
        if (setting.Length > 4096 || setting.IndexOf('\0') >= 0) return (null, "it is no path or page");
        int colon = setting.IndexOf(':');
        if (colon > 0 && !setting.Contains('/'))
        {
            var (type, document) = GuideApp.ParseStartPage(setting);
            if (document.Length == 0 || document.Contains("..") || PageTypes.IsNonPageWord(type)) return (null, $"\"{setting}\" does not name a page (TYPE:DOCUMENT)");
            return (new AttractSource(Kinds.Page, setting, Array.Empty<string>()), null);
        }
        var path = Path.GetFullPath(setting);
        if (!Path.IsPathRooted(setting) && contentDir != null && FileNodes.Stat(Path.Combine(contentDir, setting)).Kind != NodeKind.Missing)
            path = Path.GetFullPath(Path.Combine(contentDir, setting));
        var node = FileNodes.Stat(path, followLinks: true);
        switch (node.Kind)
        {
            case NodeKind.Missing:
                return (null, FileNodes.Stat(path).Kind == NodeKind.Link ? $"\"{path}\" is a link that leads nowhere (or round in a loop)" : $"\"{path}\" does not exist");
            case NodeKind.Directory:
                return Folder(path);
            case NodeKind.Regular:
                if (VideoEndings.Contains(Path.GetExtension(path).ToLowerInvariant())) return (new AttractSource(Kinds.Video, path, Array.Empty<string>()), null);
                return (null, $"\"{path}\" is not a video ({string.Join(", ", VideoEndings)}), a folder of pictures or a page (TYPE:DOCUMENT)");
            default:
                return (null, $"\"{path}\" is a {node.Kind.ToString().ToLowerInvariant()}, not a video, a folder of pictures or a page");
        }
    }

    static (AttractSource, string) Folder(string path)
    {
        var names = new List<string>();
        int entries = 0;
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(path))
            {
                if (++entries > MaxEntries)
                {
                    Log.Warn($"attract: the folder \"{path}\" holds more than {MaxEntries} entries; only the first {MaxEntries} are looked at");
                    break;
                }
                if (PictureEndings.Contains(Path.GetExtension(entry).ToLowerInvariant())) names.Add(entry);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, $"the folder \"{path}\" cannot be read: {e.Message}"); }
        names.Sort(StringComparer.Ordinal);
        var pictures = new List<string>();
        int refused = 0;
        foreach (var name in names)
        {
            if (pictures.Count >= MaxPictures) break;
            if (Refusal(name) is string why)
            {
                if (++refused <= 5) Log.Warn($"attract: the picture \"{name}\" {why}; it is left out");
                continue;
            }
            pictures.Add(name);
        }
        if (refused > 5) Log.Warn($"attract: {refused - 5} more pictures of \"{path}\" are left out");
        if (pictures.Count == 0) return (null, $"the folder \"{path}\" has no PNG or JPEG picture the guide can show");
        return (new AttractSource(Kinds.Pictures, path, pictures), null);
    }

    /// <summary>Why a picture file cannot be shown (not a regular file, too large, a header over the picture limit), or null.</summary>
    static string Refusal(string file)
    {
        var node = FileNodes.Stat(file, followLinks: true);
        if (node.Kind != NodeKind.Regular) return $"is a {node.Kind.ToString().ToLowerInvariant()}, not a file";
        if (node.Length > MaxPictureBytes) return $"has {node.Length} bytes, more than {MaxPictureBytes >> 20} MB";
        try
        {
            var data = File.ReadAllBytes(file);
            return PictureDecoder.Check(data, PictureLimit.Content, out var problem) == null ? problem : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "cannot be read: " + e.Message; }
    }
}
