namespace Cicerone.Platform;

/// <summary>
/// What a layout or the application tells screen readers about a view where its components do not
/// say it: a role (a heading, a page tab, a list), a name, a word the application turns into the
/// visitor's language, the view whose text names it (a picture's caption), or that the view and
/// everything in it is decoration.
/// </summary>
public sealed class Accessible : Component
{
    public AccessibleRole role;
    /// <summary>The name as written (a label); wins over everything else.</summary>
    public string label;
    /// <summary>A key the application's <see cref="IAccessibleWords"/> turns into the name ("back", "home").</summary>
    public string word;
    /// <summary>The view whose text is the name (an image's caption).</summary>
    public View labelledBy;
    /// <summary>The item is selected while this view is shown (the current tab's mark).</summary>
    public View selectedWhen;
    /// <summary>Decoration: the view and its descendants are not exposed.</summary>
    public bool hidden;
}
