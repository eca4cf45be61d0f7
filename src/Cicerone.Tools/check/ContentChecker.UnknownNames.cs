using System.Xml;
using System.Xml.Linq;

namespace Cicerone.Tools;

/// <summary>
/// Elements and attributes the guide does not read: it skips them without a word, so a misspelt
/// element (&lt;titel&gt;) loses its text silently. Each is a warning with its line and, when one
/// known name is near, a "did you mean" and the edit for --fix-suggestions.
/// </summary>
public sealed partial class ContentChecker
{
    /// <summary>Files whose names were already looked at (a document read as two page types is looked at once).</summary>
    readonly HashSet<string> namesChecked = new(StringComparer.Ordinal);

    /// <summary>Unknown names listed per file; a file of thousands is summed up after these.</summary>
    const int MaxUnknownNames = 50;

    void CheckElementNames(string file, XDocument lines, Type record, string[] textLines)
    {
        if (lines?.Root == null || !namesChecked.Add(file)) return;
        int found = 0;
        Walk(lines.Root, DocumentVocabulary.Of(record));
        if (found > MaxUnknownNames)
            report.Warning(file, 0, $"{found - MaxUnknownNames} more elements or attributes the guide does not read (the first {MaxUnknownNames} are listed)");

        void Walk(XElement element, DocumentVocabulary vocabulary)
        {
            foreach (var a in element.Attributes())
            {
                if (a.IsNamespaceDeclaration || a.Name.NamespaceName != "") continue;
                if (++found > MaxUnknownNames) continue;
                var name = a.Name.LocalName;
                var asElement = vocabulary.Children.ContainsKey(name) ? $"; write it as the element <{name}>" : "";
                report.Warning(file, LineOf(a), $"attribute \"{name}\" on <{element.Name.LocalName}> is not read: the guide reads elements only{asElement}");
            }
            if (vocabulary.Kind == DocumentVocabulary.Shape.Value) return;
            foreach (var child in element.Elements())
            {
                var name = child.Name.LocalName;
                if (vocabulary.Children.TryGetValue(name, out var inner)) { Walk(child, inner); continue; }
                if (++found > MaxUnknownNames) continue;
                int line = LineOf(child);
                var near = NearNames.DidYouMean(name, vocabulary.Children.Keys);
                var known = vocabulary.Children.Count == 0 ? "" : $" (<{element.Name.LocalName}> holds {string.Join(", ", vocabulary.Children.Keys.Select(k => $"<{k}>"))})";
                if (near == null)
                    report.Warning(file, line, $"element <{name}> in <{element.Name.LocalName}> is not read by the guide and is skipped{known}");
                else
                    report.Warning(file, line, $"element <{name}> in <{element.Name.LocalName}> is not read by the guide and is skipped: did you mean <{near}>?",
                        RenameTag(textLines, line, name, near, child.IsEmpty));
            }
        }
    }

    static int LineOf(XObject o) => o is IXmlLineInfo li && li.HasLineInfo() ? li.LineNumber : 0;

    /// <summary>The edits that rename an element: its start tag on its line, its end tag on the first line after that holds one.</summary>
    static Edit[] RenameTag(string[] textLines, int line, string from, string to, bool empty)
    {
        var edits = new List<Edit> { new(line, "<" + from, "<" + to) };
        if (empty || textLines == null) return edits.ToArray();
        for (int i = line - 1; i < textLines.Length; i++)
            if (textLines[i].Contains("</" + from + ">", StringComparison.Ordinal)) { edits.Add(new Edit(i + 1, "</" + from + ">", "</" + to + ">")); break; }
        return edits.ToArray();
    }
}
