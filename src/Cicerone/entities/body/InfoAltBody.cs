namespace Cicerone;

/// <summary>Body of a paragraph page without slider.</summary>
public class InfoAltBody
{
    [Element("pList")] public PList PList;
}
