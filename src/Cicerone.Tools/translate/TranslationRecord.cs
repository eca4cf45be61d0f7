using System.Security.Cryptography;
using System.Text;

namespace Cicerone.Tools.Translate;

/// <summary>
/// What each translated text was translated from: data/LANG/.translated-from holds, per document
/// and text, a hash of the source language's text at the import. A text whose source has changed
/// since is stale. The file is the translation tools' own; the guide never reads it.
/// </summary>
public static class TranslationRecord
{
    public const string FileName = ".translated-from";
    const int MaxBytes = 8 * 1024 * 1024;

    public static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];

    /// <summary>Document → text path → source hash, as recorded for a language (empty when none).</summary>
    public static Dictionary<(string Document, string Path), string> Read(LanguageFolder target)
    {
        var record = new Dictionary<(string, string), string>();
        var path = Path.Combine(target.Folder, FileName);
        if (Cicerone.Platform.FileNodes.Stat(path).Kind != Cicerone.Platform.NodeKind.Regular) return record;
        string text;
        try { text = Cicerone.Platform.FileNodes.ReadRegularText(path, MaxBytes, "the translation record"); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { return record; }
        foreach (var line in text.Split('\n'))
        {
            var f = line.Split('\t');
            if (f.Length == 3 && (LanguageFolder.IsDocumentName(f[0]) || OwnTexts.IsOwnFile(f[0]))) record[(f[0], f[1])] = f[2];
        }
        return record;
    }

    /// <param name="own">The own texts translated, by (file, key), with their source text.</param>
    internal static void Update(LanguageFolder target, LanguageFolder source, Dictionary<string, Dictionary<string, string>> plans,
                                Dictionary<string, IReadOnlyList<DocumentText>> sources, IReadOnlyDictionary<(string File, string Key), string> own)
    {
        if (plans.Count == 0 && own.Count == 0) return;
        var record = Read(target);
        foreach (var (name, plan) in plans)
        {
            foreach (var t in sources[name] ?? Array.Empty<DocumentText>())
                if (plan.ContainsKey(t.Path)) record[(name, t.Path)] = Hash(t.Text);
        }
        foreach (var ((file, key), sourceText) in own) record[(file, key)] = Hash(sourceText);
        var sb = new StringBuilder();
        foreach (var ((doc, path), hash) in record.OrderBy(r => r.Key.Item1, StringComparer.Ordinal).ThenBy(r => r.Key.Item2, StringComparer.Ordinal))
            sb.Append(doc).Append('\t').Append(path).Append('\t').Append(hash).Append('\n');
        target.WriteFile(FileName, sb.ToString());
    }
}
