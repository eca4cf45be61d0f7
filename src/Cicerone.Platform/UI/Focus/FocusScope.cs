namespace Cicerone.Platform;

/// <summary>
/// Marks a view as a pop-up over the page (a marker's card, a settings panel, an open list): when it
/// opens while the keyboard focus is in use, the focus moves into it (to <see cref="first"/>, else
/// to its first item in reading order), and when it closes, however it closes, the focus goes back
/// to the item that had it when the pop-up opened. Escape is the pop-up's own to handle (it closes it).
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The item that takes the focus as the pop-up opens (the chosen row of a list); null: the first one.</summary>
    public View first;
}
