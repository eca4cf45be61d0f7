namespace Cicerone;

/// <summary>
/// What the guide needs to know of one page document to open it as a stop: its stop number (if
/// any), the page type it opens as, its title, its narration clip (the clip of its first footer
/// button with the action "audio") and a picture (the first picture of its slider, or its top picture).
/// </summary>
public sealed record StopPage(string Document, int Number, string Type, string Title, string Narration, string Picture);

/// <summary>The parts of a page document that make a stop; every other element is skipped.</summary>
public sealed class StopFacts
{
    [Element("type")] public string type;
    [Element("stop")] public string stop;
    [Element("header")] public Header header;
    [Element("footer")] public Footer footer;
    [Element("body")] public StopFactsBody body;

    public sealed class StopFactsBody
    {
        [Element("images")] public Images images;
        [Element("image")] public string image;
        [Element("title")] public string title;
    }

    /// <summary>Reads the facts of a stop from a document's text; null when the text is not a page document.</summary>
    public static StopFacts Read(string text, out string error)
    {
        var r = DocumentReader.Read<StopFacts>(text, "scene");
        if (r.Ok) { error = null; return r.Value; }
        // A body shaped otherwise (a paragraph page's, a gallery's) still gives the head of the page.
        var head = DocumentReader.Read<StopFactsHead>(text, "scene");
        error = head.Ok ? null : r.Error;
        return head.Ok ? new StopFacts { type = head.Value.type, stop = head.Value.stop, header = head.Value.header, footer = head.Value.footer } : null;
    }

    sealed class StopFactsHead
    {
        [Element("type")] public string type;
        [Element("stop")] public string stop;
        [Element("header")] public Header header;
        [Element("footer")] public Footer footer;
    }

    /// <summary>The clip of the first footer button with the action "audio", or null.</summary>
    public string Narration => footer?.buttons?.FirstOrDefault(b => b?.action == "audio" && !string.IsNullOrEmpty(b.data))?.data;

    public string Picture
    {
        get
        {
            var first = body?.images?.Image?.FirstOrDefault(i => !string.IsNullOrEmpty(i?.Icon))?.Icon;
            return first ?? (string.IsNullOrEmpty(body?.image) ? null : body.image);
        }
    }

    public StopPage ToStop(string document, int number) =>
        new(document, number, string.IsNullOrEmpty(type?.Trim()) ? "info" : type.Trim(), header?.title?.Trim() ?? document, Narration, Picture);
}
