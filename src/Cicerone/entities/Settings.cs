using Cicerone.Platform;

namespace Cicerone;

/// <summary>The settings document: application title, theme and default language.</summary>
public class Settings
{
    [Element("title")] public string title;
    [Element("theme")] public Theme theme;
    [Element("defaultLanguage")] public string defaultLanguage;
    /// <summary>Language codes, separated by spaces or commas, whose pages read right to left besides ar, he, fa, ur and the others every guide knows.</summary>
    [Element("rightToLeft")] public string rightToLeft;
}

/// <summary>
/// The six theme colours, one per colour-role tag. A colour the document does not give has no
/// value, and views of that role keep their own colour.
/// </summary>
public class Theme
{
    [Element("foreground")] public Color? foreground;
    [Element("background")] public Color? background;
    [Element("text")] public Color? text;
    [Element("icon")] public Color? icon;
    [Element("black")] public Color? black;
    [Element("transparent")] public Color? transparent;

    /// <summary>
    /// The theme for visitors who need strong contrast: white text and icons on black bars, black
    /// text on a white page (21:1 each, over the 7:1 of WCAG's enhanced contrast).
    /// </summary>
    public static readonly Theme HighContrast = new()
    {
        foreground = new Color(0, 0, 0, 1),
        background = new Color(1, 1, 1, 1),
        text = new Color(0, 0, 0, 1),
        icon = new Color(1, 1, 1, 1),
        black = new Color(0, 0, 0, 1),
        transparent = new Color(1, 1, 1, 0),
    };

    /// <summary>The roles drawn on one another: text on the page, icons and titles on the bars.</summary>
    public static readonly (string ink, string ground)[] Pairs = { ("text", "background"), ("icon", "foreground") };

    /// <summary>The colour-role tags in the order the theme pass paints them.</summary>
    public static readonly string[] Roles = { "foreground", "background", "text", "icon", "black", "transparent" };

    public Color? ForRole(string role) => role switch
    {
        "foreground" => foreground,
        "background" => background,
        "text" => text,
        "icon" => icon,
        "black" => black,
        "transparent" => transparent,
        _ => null,
    };
}
