namespace Cicerone;

/// <summary>A picture of a slider, gallery or paragraph, with its action pair.</summary>
public class Image
{
    [Element("data")] public string Data;
    [Element("action")] public string Action;
    [Element("icon")] public string Icon;
    [Element("description")] public string Description;
    /// <summary>Gallery position of the picture, when the document gives one.</summary>
    [Element("index")] public int? Index;
}

/// <summary>The pictures of a slider or gallery, in document order.</summary>
public class Images
{
    [Element("image")] public List<Image> Image = new();
}

/// <summary>A paragraph: inline-markup text and an optional picture.</summary>
public class P
{
    [Element("text")] public string Text;
    [Element("image")] public Image Image;
}

/// <summary>The paragraphs of a paragraph page.</summary>
public class PList
{
    [Element("p")] public List<P> P = new();
}
