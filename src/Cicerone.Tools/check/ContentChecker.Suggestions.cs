using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// "Did you mean": for a name that names nothing, the known name nearest to it (edit distance), and
/// the edit that would write it, for page types and action words, documents and resource files.
/// </summary>
public sealed partial class ContentChecker
{
    List<string> knownWords;

    /// <summary>Every word an action may hold: the words that are no page type, and the page types the guide or this content has.</summary>
    IReadOnlyList<string> KnownWords() => knownWords ??= PageTypes.NonPageWords.Append("video")
        .Concat(DocumentDumpCommand.KnownPageTypes()).Concat(FilesIn("layouts").Where(l => PageTypes.ClassFor(l) != null))
        .Distinct(StringComparer.Ordinal).ToList();

    /// <summary>The text of a value written as an element's whole content, and what it should be.</summary>
    static Edit ValueEdit(int line, string from, string to) => new(line, ">" + from + "<", ">" + to + "<");

    /// <summary>": did you mean "info"?" for an action word that is no page type, with its edit; ("", none) when no word is near.</summary>
    (string hint, Edit[] edits) WordHint(Visit v)
    {
        var near = NearNames.DidYouMean(v.Type, KnownWords());
        if (near == null) return ("", Array.Empty<Edit>());
        return ($": did you mean \"{near}\"?", v.ActionLine > 0 ? new[] { ValueEdit(v.ActionLine, v.Type, near) } : Array.Empty<Edit>());
    }

    readonly Dictionary<string, List<string>> documentNames = new(StringComparer.Ordinal);

    /// <summary>": did you mean "fortress"?" for a document name that names no document of the language, with its edit.</summary>
    (string hint, Edit[] edits) DocumentHint(Visit v)
    {
        if (!languages.Contains(v.Lang)) return ("", Array.Empty<Edit>());
        if (!documentNames.TryGetValue(v.Lang, out var names)) documentNames[v.Lang] = names = DocumentsIn(v.Lang).ToList();
        var near = NearNames.DidYouMean(v.Name, names);
        return near == null ? ("", Array.Empty<Edit>())
            : ($": did you mean \"{near}\"?", v.FromLine > 0 ? new[] { ValueEdit(v.FromLine, v.Name, near) } : Array.Empty<Edit>());
    }

    /// <summary>The resource names of a folder, listed once per check.</summary>
    readonly Dictionary<(string folder, ResourceKind kind), List<string>> folderNames = new();

    /// <summary>
    /// For a resource path that names nothing: "drop the extension" when the path without it names the
    /// file (resource paths have none), else the nearest name in the same folder; ("", none) without one.
    /// </summary>
    (string hint, Edit[] edits) ResourceHint(string path, ResourceKind kind, int line)
    {
        string near = null, why = null;
        var ext = System.IO.Path.GetExtension(path);
        if (ext.Length > 1 && path.Length > ext.Length && ResourceStore.IsSafePath(path[..^ext.Length]) && Exists(path[..^ext.Length], kind))
        {
            near = path[..^ext.Length];
            why = $": resource paths have no extension; drop it and write \"{near}\"";
        }
        else
        {
            int slash = path.LastIndexOf('/');
            var folder = slash < 0 ? "" : path[..slash];
            if (folder == "" || ResourceStore.IsSafePath(folder))
            {
                if (!folderNames.TryGetValue((folder, kind), out var names))
                    folderNames[(folder, kind)] = names = resources.List(folder, kind).ToList();
                near = NearNames.DidYouMean(path, names);
                if (near != null) why = $": did you mean \"{near}\"?";
            }
        }
        return near == null ? ("", Array.Empty<Edit>()) : (why, line > 0 ? new[] { ValueEdit(line, path, near) } : Array.Empty<Edit>());
    }
}
