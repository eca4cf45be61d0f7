using System.Text;
using System.Text.RegularExpressions;
using Cicerone.Platform;

namespace Cicerone.Tools.Translate;

/// <summary>
/// The page documents of one language of a content folder (data/LANG/*.xml) as the translation
/// commands read and write them: names are checked before they become paths, only regular files of
/// a bounded size are read, and a document is written by a new file renamed over the old one, so an
/// interrupted import never leaves half a document.
/// </summary>
public sealed partial class LanguageFolder
{
    public const long MaxDocumentBytes = 4 * 1024 * 1024;

    [GeneratedRegex(@"^[A-Za-z]{2,3}(?:[-_][A-Za-z0-9]{2,8})?$")]
    private static partial Regex LanguageCode();

    [GeneratedRegex(@"^[A-Za-z0-9][A-Za-z0-9_.-]{0,100}\.xml$")]
    private static partial Regex DocumentName();

    public string Language { get; }
    public string Folder { get; }
    /// <summary>The content folder the language belongs to.</summary>
    public string Content { get; }

    public LanguageFolder(string content, string language)
    {
        if (!IsLanguageCode(language)) throw new ArgumentException($"\"{Short(language)}\" is not a language code (two or three letters, e.g. de or pt-BR)");
        Language = language;
        Content = content;
        Folder = Path.Combine(content, "data", language);
    }

    public static bool IsLanguageCode(string s) => s != null && LanguageCode().IsMatch(s);
    public static bool IsDocumentName(string s) => s != null && DocumentName().IsMatch(s) && !s.Contains("..");

    public bool Exists => Directory.Exists(Folder) && FileNodes.Stat(Folder).Kind != NodeKind.Link;

    /// <summary>The names of the documents this language has, sorted.</summary>
    public IReadOnlyList<string> DocumentNames() =>
        !Exists ? Array.Empty<string>() :
        Directory.EnumerateFiles(Folder, "*.xml").Select(Path.GetFileName).Where(IsDocumentName)
            .Where(n => FileNodes.Stat(Path.Combine(Folder, n)).Kind == NodeKind.Regular).Order(StringComparer.Ordinal).ToList();

    /// <summary>The characters of a document (a leading byte-order mark set aside), or null when this
    /// language has no such document.</summary>
    public string Read(string name)
    {
        if (!IsDocumentName(name)) throw new ArgumentException($"\"{Short(name)}\" is not a document name");
        var path = Path.Combine(Folder, name);
        if (!File.Exists(path) && FileNodes.Stat(path).Kind != NodeKind.Link) return null;
        if (FileNodes.Stat(path).Kind != NodeKind.Regular) throw new InvalidDataException($"{Language}/{name} is a link or not a regular file; it is left alone");
        var text = FileNodes.ReadRegularText(path, MaxDocumentBytes, $"{Language}/{name}");
        return text.TrimStart('\uFEFF');
    }

    /// <summary>Writes a document: a new file beside it, then renamed over it.</summary>
    public void Write(string name, string text)
    {
        if (!IsDocumentName(name)) throw new ArgumentException($"\"{Short(name)}\" is not a document name");
        WriteFile(name, text);
    }

    internal void WriteFile(string name, string text) => WriteByRename(Folder, name, text, $"{Language}/{name}");

    /// <summary>Writes a file of a folder by a new file renamed over it; a link or anything but a
    /// regular file in its place is left alone.</summary>
    internal static void WriteByRename(string folder, string name, string text, string what)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        var node = FileNodes.Stat(path);
        if (node.Kind is not (NodeKind.Missing or NodeKind.Regular)) throw new InvalidDataException($"{what} is a link or not a regular file; it is left alone");
        var temp = Path.Combine(folder, $".{name}.{Environment.ProcessId}.new");
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            using (var w = new StreamWriter(f, new UTF8Encoding(false))) w.Write(text);
            File.Move(temp, path, overwrite: true);
        }
        catch { File.Delete(temp); throw; }
    }

    static string Short(string s) => s == null ? "" : s.Length <= 40 ? s : s[..40] + "…";
}
