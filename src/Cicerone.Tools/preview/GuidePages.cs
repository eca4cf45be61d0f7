using System.Xml;
using Cicerone.Platform;

namespace Cicerone.Tools.Preview;

/// <summary>One page of the guide to show: its document name and the page type it opens as.</summary>
public sealed record GuidePage(string Document, string Type, bool Reachable);

/// <summary>
/// The pages of a content folder in the order a reviewer reads them: from the start page "main",
/// every page a link opens, breadth first, then the documents nothing opens. A document whose type
/// cannot be read is still listed (type null) so the contact sheet can mark it broken.
/// </summary>
public static class GuidePages
{
    public const int MaxDocuments = 5000;

    public static IReadOnlyList<string> Languages(string content)
    {
        var data = Path.Combine(content, "data");
        if (!Directory.Exists(data)) return Array.Empty<string>();
        return Directory.EnumerateDirectories(data).Select(Path.GetFileName)
            .Where(Translate.LanguageFolder.IsLanguageCode).Where(l => File.Exists(Path.Combine(data, l, "main.xml")))
            .Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>The pages of every language together: a document any language has is a row.</summary>
    public static IReadOnlyList<GuidePage> Of(string content, IReadOnlyList<string> languages)
    {
        var facts = new Dictionary<string, (string Type, List<string> Links)>(StringComparer.Ordinal);
        foreach (var lang in languages)
        {
            var folder = Path.Combine(content, "data", lang);
            foreach (var file in Directory.EnumerateFiles(folder, "*.xml").Take(MaxDocuments))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                var read = Read(file);
                if (!facts.TryGetValue(name, out var known) || known.Type == null) facts[name] = read;
                else known.Links.AddRange(read.Links);
            }
        }
        var pages = new List<GuidePage>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<string>();
        if (facts.ContainsKey("main")) { queue.Enqueue("main"); seen.Add("main"); }
        while (queue.Count > 0)
        {
            var name = queue.Dequeue();
            var (type, links) = facts[name];
            pages.Add(new GuidePage(name, type, true));
            foreach (var link in links)
                if (facts.ContainsKey(link) && seen.Add(link)) queue.Enqueue(link);
        }
        foreach (var name in facts.Keys.Order(StringComparer.Ordinal))
            if (seen.Add(name)) pages.Add(new GuidePage(name, facts[name].Type, false));
        return pages;
    }

    /// <summary>The page type ("type") and the documents the links of a document name ("data" beside
    /// an "action" that is a page type), read leniently: a broken file gives what was read before the fault.</summary>
    static (string Type, List<string> Links) Read(string file)
    {
        string type = null;
        var links = new List<string>();
        if (FileNodes.Stat(file).Kind != NodeKind.Regular) return (null, links);
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = 16 << 20 };
            using var r = XmlReader.Create(file, settings);
            string action = null;
            int actionDepth = -1;
            r.Read();
            // ReadElementContentAsString leaves the reader on the next node, so the loop reads on only
            // where nothing was consumed.
            while (!r.EOF)
            {
                if (r.NodeType != XmlNodeType.Element || r.Depth > 64) { r.Read(); continue; }
                if (r.Name == "type" && r.Depth == 1) type = r.ReadElementContentAsString().Trim();
                else if (r.Name == "action") { actionDepth = r.Depth; action = r.ReadElementContentAsString().Trim(); }
                else if (r.Name == "data" && r.Depth == actionDepth && action != null)
                {
                    var data = r.ReadElementContentAsString().Trim();
                    if (PageTypes.ClassFor(action) != null && data.Length > 0) links.Add(data);
                    action = null;
                }
                else r.Read();
            }
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException) { }
        return (type, links);
    }
}
