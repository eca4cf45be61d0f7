namespace Cicerone;

/// <summary>An entry of a list page: picture, caption and action pair.</summary>
public class ListItem
{
    [Element("image")] public string Image;
    [Element("text")] public string Text;
    [Element("action")] public string Action;
    [Element("data")] public string Data;
}

/// <summary>The entries of a list page.</summary>
public class List
{
    [Element("listItem")] public List<ListItem> ListItem = new();
}
