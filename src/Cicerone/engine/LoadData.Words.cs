namespace Cicerone;

/// <summary>What an action word makes the dispatcher do.</summary>
public enum ActionKind
{
    /// <summary>Any word the vocabulary does not name: a page type, whose layout is loaded.</summary>
    Page,
    Back, None, Exit, Audio, Video, Gallery, WebView, Url, Language, MoveToMarker, ToggleMapStyle, GoTo, Navigation,
}

public partial class LoadData
{
    /// <summary>
    /// The action vocabulary: every word the dispatcher gives a meaning of its own. Words are compared
    /// exactly; any other word is a page type. The content checker reads the same table.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, ActionKind> ActionWords = new Dictionary<string, ActionKind>(StringComparer.Ordinal)
    {
        ["back"] = ActionKind.Back,
        ["none"] = ActionKind.None,
        ["exit"] = ActionKind.Exit,
        ["audio"] = ActionKind.Audio,
        ["video"] = ActionKind.Video,
        ["gallery"] = ActionKind.Gallery,
        ["webview"] = ActionKind.WebView,
        ["url"] = ActionKind.Url,
        ["language"] = ActionKind.Language,
        ["movetomarker"] = ActionKind.MoveToMarker,
        ["togglemapstyle"] = ActionKind.ToggleMapStyle,
        ["goto"] = ActionKind.GoTo,
        ["navigation"] = ActionKind.Navigation,
    };

    public static ActionKind KindOf(string word) => word != null && ActionWords.TryGetValue(word, out var kind) ? kind : ActionKind.Page;

    /// <summary>True for the words that open a page (and so push the page being left): page types, "video" and "gallery".</summary>
    public static bool OpensPage(ActionKind kind) => kind is ActionKind.Page or ActionKind.Video or ActionKind.Gallery;

    /// <summary>The words that act on the map page shown.</summary>
    public static bool ActsOnMap(ActionKind kind) => kind is ActionKind.MoveToMarker or ActionKind.ToggleMapStyle or ActionKind.GoTo;
}
