using System.Text;

namespace Cicerone.Tools;

/// <summary>
/// The pages of a content folder and the action links between them, as the check walked them:
/// each document a box (per language), each link an arrow labelled with its action word; documents
/// nothing reaches and links to documents that do not exist are red. Written as Graphviz DOT.
/// </summary>
public sealed class LinkGraph
{
    /// <summary>The graph's name in the DOT text; a file that holds it was written by this program.</summary>
    public const string Name = "cicerone_links";

    sealed class Page
    {
        public string Type;
        public bool Orphan, Missing;
    }

    readonly SortedDictionary<(string lang, string name), Page> pages = new(Comparer<(string, string)>.Create(
        (a, b) => string.CompareOrdinal(a.Item1, b.Item1) is var c && c != 0 ? c : string.CompareOrdinal(a.Item2, b.Item2)));
    readonly List<(string lang, string from, string to, string word)> links = new();
    readonly HashSet<(string, string, string, string)> seenLinks = new();

    public int Pages => pages.Count;
    public int Links => links.Count;

    Page At(string lang, string name)
    {
        if (!pages.TryGetValue((lang, name), out var p)) pages[(lang, name)] = p = new Page();
        return p;
    }

    public void AddPage(string lang, string name, string type) => At(lang, name).Type ??= type;
    public void AddLink(string lang, string from, string to, string word)
    {
        At(lang, from);
        At(lang, to);
        if (seenLinks.Add((lang, from, to, word))) links.Add((lang, from, to, word));
    }
    public void MarkOrphan(string lang, string name) => At(lang, name).Orphan = true;
    public void MarkMissing(string lang, string name) => At(lang, name).Missing = true;

    /// <summary>The graph as DOT: one cluster per language, left to right.</summary>
    public string ToDot()
    {
        var dot = new StringBuilder();
        dot.Append("digraph ").Append(Name).Append(" {\n");
        dot.Append("  rankdir=LR;\n  node [shape=box, fontname=\"sans-serif\", fontsize=11];\n  edge [fontname=\"sans-serif\", fontsize=9];\n");
        foreach (var lang in pages.Keys.Select(k => k.lang).Distinct())
        {
            dot.Append("  subgraph ").Append(Quote("cluster_" + lang)).Append(" {\n    label=").Append(Quote(lang)).Append(";\n");
            foreach (var ((l, name), page) in pages.Where(p => p.Key.lang == lang))
            {
                var label = page.Missing ? $"{name}\n(missing)" : page.Type != null ? $"{name}\n{page.Type}" : name;
                dot.Append("    ").Append(Quote(l + "/" + name)).Append(" [label=").Append(Quote(label));
                if (page.Missing) dot.Append(", color=red, fontcolor=red, style=dashed");
                else if (page.Orphan) dot.Append(", color=red, fontcolor=red, penwidth=2");
                dot.Append("];\n");
            }
            dot.Append("  }\n");
        }
        foreach (var (lang, from, to, word) in links)
        {
            dot.Append("  ").Append(Quote(lang + "/" + from)).Append(" -> ").Append(Quote(lang + "/" + to)).Append(" [label=").Append(Quote(word));
            if (pages[(lang, to)].Missing) dot.Append(", color=red, fontcolor=red");
            dot.Append("];\n");
        }
        return dot.Append("}\n").ToString();
    }

    /// <summary>A DOT string: quotes and backslashes escaped, line ends as \n, other control characters dropped.</summary>
    public static string Quote(string s)
    {
        var q = new StringBuilder("\"");
        foreach (var c in s ?? "")
        {
            if (c == '"' || c == '\\') q.Append('\\').Append(c);
            else if (c == '\n') q.Append("\\n");
            else if (!char.IsControl(c)) q.Append(c);
        }
        return q.Append('"').ToString();
    }
}
