using System.Xml;
using System.Xml.Linq;

namespace Cicerone.Tools;

/// <summary>
/// Where a record came from in its document: the element names from the root down, each with the
/// occurrence it was read from (a repeated element by its position, a single-valued one by its last
/// occurrence, as the document reader takes it).
/// </summary>
public sealed class ElementPath
{
    public const int Last = -1;
    readonly (string name, int index)[] steps;

    ElementPath((string, int)[] steps) { this.steps = steps; }

    public static readonly ElementPath Root = new(Array.Empty<(string, int)>());

    /// <summary>A single-valued child (its last occurrence counts).</summary>
    public ElementPath Child(string name) => new(steps.Append((name, Last)).ToArray());
    /// <summary>The <paramref name="index"/>-th occurrence of a repeated child.</summary>
    public ElementPath Item(string name, int index) => new(steps.Append((name, index)).ToArray());

    public override string ToString() => string.Join("/", steps.Select(s => s.index == Last ? s.name : $"{s.name}[{s.index}]"));

    /// <summary>The line of the element, or of the nearest ancestor the document holds; 0 without line information.</summary>
    public int LineIn(XDocument doc)
    {
        if (doc?.Root == null) return 0;
        XElement current = doc.Root;
        foreach (var (name, index) in steps)
        {
            var matches = current.Elements().Where(e => e.Name.LocalName == name).ToList();
            XElement next = index == Last ? matches.LastOrDefault() : index < matches.Count ? matches[index] : null;
            if (next == null) break;
            current = next;
        }
        return current is IXmlLineInfo li && li.HasLineInfo() ? li.LineNumber : 0;
    }

    /// <summary>Reads a document a second time, with line information, only to place findings; null when it is not well-formed.</summary>
    public static XDocument LoadWithLines(string text)
    {
        // Nested no deeper than the document reader reads, so a deep document costs one pass.
        try { return Platform.BoundedXml.Load(text, DocumentReader.MaxDepth); }
        catch (XmlException) { return null; }
    }
}
