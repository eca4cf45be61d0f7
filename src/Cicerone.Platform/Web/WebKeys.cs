namespace Cicerone.Platform;

/// <summary>The keys a web page is sent as keys (not text), with their DOM names, codes and key codes.</summary>
public static class WebKeys
{
    static readonly Dictionary<Key, (string key, string code, int keyCode, string text)> table = new()
    {
        [Cicerone.Platform.Key.Enter] = ("Enter", "Enter", 13, "\r"),
        [Cicerone.Platform.Key.Backspace] = ("Backspace", "Backspace", 8, null),
        [Cicerone.Platform.Key.Tab] = ("Tab", "Tab", 9, null),
        [Cicerone.Platform.Key.Left] = ("ArrowLeft", "ArrowLeft", 37, null),
        [Cicerone.Platform.Key.Up] = ("ArrowUp", "ArrowUp", 38, null),
        [Cicerone.Platform.Key.Right] = ("ArrowRight", "ArrowRight", 39, null),
        [Cicerone.Platform.Key.Down] = ("ArrowDown", "ArrowDown", 40, null),
        [Cicerone.Platform.Key.PageUp] = ("PageUp", "PageUp", 33, null),
        [Cicerone.Platform.Key.PageDown] = ("PageDown", "PageDown", 34, null),
        [Cicerone.Platform.Key.Home] = ("Home", "Home", 36, null),
        [Cicerone.Platform.Key.End] = ("End", "End", 35, null),
    };

    /// <summary>The keys forwarded to a page; letters and the space bar arrive as text instead.</summary>
    public static IEnumerable<Key> Forwarded => table.Keys;

    public static (string key, string code, int keyCode, string text)? Find(Key key) =>
        table.TryGetValue(key, out var k) ? k : null;
}
