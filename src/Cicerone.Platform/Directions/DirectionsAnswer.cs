using System.Net;
using System.Text.RegularExpressions;
using System.Xml;

namespace Cicerone.Platform;

/// <summary>
/// A directions answer as the route finder uses it: the routes in order, each with its summary, its
/// legs and their top-level steps (plain-text instructions), and its overview polyline. Answers of
/// some travel modes nest sub-steps inside a step; those are parts of that step, not further steps
/// of the leg. DTDs are refused and the size is bounded, so a hostile answer costs little.
/// </summary>
public sealed class DirectionsAnswer
{
    /// <summary>Answers beyond this many characters are not read.</summary>
    public const int MaxCharacters = 8 * 1024 * 1024;

    public string Status { get; private set; } = "";
    public List<DirectionsRoute> Routes { get; } = new();

    public sealed class DirectionsRoute
    {
        public string Summary = "";
        public List<List<string>> Legs = new();
        public string OverviewPoints = "";
        /// <summary>The decoded overview as (latitude, longitude).</summary>
        public List<(double Latitude, double Longitude)> Overview => Polyline.Decode(OverviewPoints);
    }

    /// <summary>Parses an answer; null with <paramref name="error"/> when the text is not a directions answer.</summary>
    public static DirectionsAnswer Parse(string text, out string error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(text)) { error = "the answer is empty"; return null; }
        if (text.Length > MaxCharacters) { error = $"the answer is longer than {MaxCharacters} characters"; return null; }
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = MaxCharacters,
            IgnoreComments = true, IgnoreProcessingInstructions = true,
        };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            reader.MoveToContent();
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "DirectionsResponse")
            { error = $"the root element is <{reader.LocalName}>, not <DirectionsResponse>"; return null; }
            var answer = new DirectionsAnswer();
            if (reader.IsEmptyElement) return answer;
            int depth = reader.Depth;
            bool read = true;
            while (Next(reader, depth, ref read))
            {
                if (reader.NodeType != XmlNodeType.Element || reader.Depth != depth + 1) continue;
                if (reader.LocalName == "status") { answer.Status = reader.ReadElementContentAsString().Trim(); read = false; }
                else if (reader.LocalName == "route") answer.Routes.Add(ReadRoute(reader.ReadSubtree()));
            }
            return answer;
        }
        catch (XmlException e) { error = "the answer is not well-formed XML: " + e.Message; return null; }
    }

    static DirectionsRoute ReadRoute(XmlReader r)
    {
        var route = new DirectionsRoute();
        r.Read();
        int depth = r.Depth;
        bool read = true;
        while (Next(r, depth, ref read))
        {
            if (r.NodeType != XmlNodeType.Element || r.Depth != depth + 1) continue;
            switch (r.LocalName)
            {
                case "summary": route.Summary = r.ReadElementContentAsString().Trim(); read = false; break;
                case "leg": route.Legs.Add(ReadLeg(r.ReadSubtree())); break;
                case "overview_polyline": route.OverviewPoints = ReadChild(r.ReadSubtree(), "points"); break;
            }
        }
        return route;
    }

    static List<string> ReadLeg(XmlReader r)
    {
        var steps = new List<string>();
        r.Read();
        int depth = r.Depth;
        while (r.Read() && r.Depth > depth)
        {
            // Only the leg's own steps; a step's sub-steps sit deeper and belong to it.
            if (r.NodeType == XmlNodeType.Element && r.Depth == depth + 1 && r.LocalName == "step")
                steps.Add(PlainText(ReadChild(r.ReadSubtree(), "html_instructions")));
        }
        return steps;
    }

    static string ReadChild(XmlReader r, string name)
    {
        r.Read();
        int depth = r.Depth;
        string value = "";
        bool read = true;
        while (Next(r, depth, ref read))
            if (r.NodeType == XmlNodeType.Element && r.Depth == depth + 1 && r.LocalName == name) { value = r.ReadElementContentAsString(); read = false; }
        return value;
    }

    /// <summary>
    /// Steps to the next node inside the element at <paramref name="depth"/>. Reading an element's
    /// content already leaves the reader on the node after it (<paramref name="read"/> false then),
    /// so a sibling written right after it, with no white space between, is not stepped over.
    /// </summary>
    static bool Next(XmlReader r, int depth, ref bool read)
    {
        if (read && !r.Read()) return false;
        read = true;
        return !r.EOF && r.Depth > depth;
    }

    static readonly Regex Tags = new("<[^>]*>", RegexOptions.Compiled);
    static readonly Regex Spaces = new(@"\s+", RegexOptions.Compiled);

    /// <summary>An instruction in HTML as plain text: tags removed (a block tag leaves a space), entities decoded.</summary>
    public static string PlainText(string html)
    {
        if (string.IsNullOrEmpty(html)) return "";
        var noTags = Tags.Replace(html, m => m.Value.StartsWith("<div", StringComparison.OrdinalIgnoreCase) || m.Value.StartsWith("<br", StringComparison.OrdinalIgnoreCase) ? " " : "");
        return Spaces.Replace(WebUtility.HtmlDecode(noTags), " ").Trim();
    }
}
