namespace Cicerone;

/// <summary>Body of a list page: a top picture and the entries.</summary>
public class ListBody
{
    [Element("image")] public string image;
    [Element("list")] public List list;
}
