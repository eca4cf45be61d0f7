using System.Text.RegularExpressions;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Whether the content can open a page in the web view (a "webview" action, or a "url" action when
/// links open inside the guide), so the host may start the browser ahead and the first tap shows
/// the page without waiting for a browser start. Looks at the page documents only, in every
/// language folder, up to <see cref="MaxDocuments"/> of them.
/// </summary>
public static partial class WebPagesAhead
{
    public const int MaxDocuments = 2000;

    [GeneratedRegex(@"<action>\s*webview\s*</action>")]
    private static partial Regex WebViewAction();

    [GeneratedRegex(@"<action>\s*(webview|url)\s*</action>")]
    private static partial Regex WebViewOrUrlAction();

    /// <summary>Whether one page document's text has an action that opens the web view.</summary>
    /// <param name="urlsInWebView">"url" links open in the web view too (a kiosk)</param>
    public static bool Opens(string document, bool urlsInWebView) =>
        document != null && (urlsInWebView ? WebViewOrUrlAction() : WebViewAction()).IsMatch(document);

    /// <param name="urlsInWebView">"url" links open in the web view too (a kiosk)</param>
    public static bool InContent(ResourceStore store, bool urlsInWebView)
    {
        int seen = 0;
        foreach (var root in store.Roots)
        {
            var data = Path.Combine(root, "data");
            if (!Directory.Exists(data)) continue;
            foreach (var language in Directory.EnumerateDirectories(data))
            {
                foreach (var document in store.List("data/" + Path.GetFileName(language), ResourceKind.Text))
                {
                    if (++seen > MaxDocuments) return false;
                    string text;
                    try { text = store.LoadText(document); }
                    catch (Exception) { continue; } // unreadable: the page loader reports it when it is opened
                    if (Opens(text, urlsInWebView)) return true;
                }
            }
        }
        return false;
    }
}
