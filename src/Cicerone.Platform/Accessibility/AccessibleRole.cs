namespace Cicerone.Platform;

/// <summary>What an accessible item is to a screen reader. <see cref="Auto"/> lets the model decide from the view's components.</summary>
public enum AccessibleRole
{
    Auto,
    Frame,
    PushButton,
    Link,
    PageTab,
    Image,
    Heading,
    Paragraph,
    Label,
    List,
    ListItem,
    Slider,
    Map,
    MapMarker,
}

/// <summary>The states of an accessible item, as screen readers know them.</summary>
[Flags]
public enum AccessibleStates
{
    None = 0,
    /// <summary>Takes keyboard focus (everything with an action).</summary>
    Focusable = 1,
    Focused = 2,
    /// <summary>Active and not transparent: would be seen if it were on the screen.</summary>
    Visible = 4,
    /// <summary>Visible and at least partly inside the window and its clip (not scrolled away).</summary>
    Showing = 8,
    /// <summary>Can be used now (an interactable button, not a greyed one).</summary>
    Enabled = 16,
    /// <summary>The tab of the page shown, the current list entry.</summary>
    Selected = 32,
}
