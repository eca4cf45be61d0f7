namespace Cicerone;

/// <summary>Body of the final paragraph pages: slider pictures and paragraphs.</summary>
public class InfoFinalBody
{
    [Element("images")] public Images Images;
    [Element("pList")] public PList PList;
}
