using System.Xml;
using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// Reports a language whose documents hold text that no font on this machine draws (Arabic without
/// fonts-noto-core, Chinese without fonts-noto-cjk): the visitor would see boxes.
/// </summary>
static class FontCoverageCheck
{
    const long MaxDocumentBytes = 4 * 1024 * 1024;

    public static void Run(CheckReport report, string contentDir, IEnumerable<string> languages, FontSet fonts)
    {
        foreach (var lang in languages)
        {
            var dir = Path.Combine(contentDir, "data", lang);
            if (!Directory.Exists(dir)) continue;
            var reported = new HashSet<string>();
            foreach (var file in Directory.GetFiles(dir, "*.xml").OrderBy(f => f, StringComparer.Ordinal))
            {
                string words;
                try
                {
                    if (!FileNodes.IsRegularFile(file) || new FileInfo(file).Length > MaxDocumentBytes) continue;
                    words = Words(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException) { continue; }
                foreach (var missing in fonts.MissingFonts(words, lang))
                    if (reported.Add(missing.Script))
                        report.Warning($"data/{lang}/{Path.GetFileName(file)}", 0,
                            $"language \"{lang}\" has {missing.Script} text (U+{missing.CodePoint:X4}) that no installed font draws: visitors see boxes; install the package {missing.Package} or put a font into the content folder's fonts/");
            }
        }
    }

    /// <summary>The text of a document's elements; reading stops where elements nest too deep (the rest of the check reports that).</summary>
    static string Words(string file)
    {
        var sb = new System.Text.StringBuilder();
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = MaxDocumentBytes };
        using var reader = XmlReader.Create(file, settings);
        while (reader.Read())
        {
            if (reader.Depth > 64) break;
            if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA) sb.Append(reader.Value).Append('\n');
        }
        return sb.ToString();
    }
}
