namespace Cicerone;

/// <summary>Body of an info page: slider pictures, title and inline-markup text.</summary>
public class InfoBody
{
    [Element("images")] public Images Images;
    [Element("title")] public string title;
    [Element("content")] public string content;
}
