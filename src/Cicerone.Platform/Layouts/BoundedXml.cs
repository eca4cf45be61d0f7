using System.Xml;
using System.Xml.Linq;

namespace Cicerone.Platform;

/// <summary>
/// Loads XML into a tree with line information, refusing DTDs and bounding the nesting while it
/// reads: the nesting is measured in one streaming pass before the tree is built, so a document of
/// a million nested elements is refused in the time it takes to read it, not after building it.
/// </summary>
public static class BoundedXml
{
    /// <summary>The tree of <paramref name="text"/>; throws <see cref="XmlException"/> (with its line) when it is not well-formed or nests deeper than <paramref name="maxDepth"/>.</summary>
    public static XDocument Load(string text, int maxDepth, bool ignoreComments = false, LoadOptions options = LoadOptions.SetLineInfo)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = ignoreComments };
        using (var reader = XmlReader.Create(new StringReader(text), settings))
        {
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Element && reader.Depth >= maxDepth)
                {
                    var li = (IXmlLineInfo)reader;
                    throw new XmlException($"elements are nested deeper than {maxDepth} levels", null, li.LineNumber, li.LinePosition);
                }
            }
        }
        using var second = XmlReader.Create(new StringReader(text), settings);
        return XDocument.Load(second, options);
    }
}
