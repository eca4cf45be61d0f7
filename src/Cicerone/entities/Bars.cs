namespace Cicerone;

/// <summary>One icon button of the header or footer bar, with its action pair.</summary>
public class Button
{
    [Element("icon")] public string icon;
    [Element("action")] public string action;
    [Element("data")] public string data;
    /// <summary>Short text under a footer icon, in the document's language; optional (none shows the icon alone).</summary>
    [Element("label")] public string label;
}

/// <summary>Content of the header bar: the page title and the header buttons in slot order.</summary>
public class Header
{
    [Element("title")] public string title;
    [Element("buttons", Item = "button")] public List<Button> buttons = new();
}

/// <summary>Content of the footer bar: the footer buttons in slot order.</summary>
public class Footer
{
    [Element("buttons", Item = "button")] public List<Button> buttons = new();
}
