namespace Cicerone.Platform;

/// <summary>
/// What the web view lets a page load. Only http and https documents are fetched; a navigation
/// may also show the browser's own blank and error pages, which load nothing from anywhere.
/// Everything else (file:, data:, javascript:, chrome:, blob: documents, custom schemes that would
/// start another program) is refused.
/// </summary>
public static class WebAddressRules
{
    /// <summary>True for an address the view may fetch: absolute http or https.</summary>
    public static bool MayLoad(string url) => Network.IsWebAddress(url);

    /// <summary>True for a navigation the view lets happen (a page to fetch, or the browser's blank and error pages).</summary>
    public static bool MayNavigate(string url)
    {
        if (string.IsNullOrEmpty(url)) return true;
        if (url == "about:blank" || url.StartsWith("chrome-error://chromewebdata", StringComparison.Ordinal)) return true;
        return MayLoad(url);
    }

    static readonly string[] BrowserRefusals =
    {
        "Not allowed to load local resource: ",
        "Not allowed to navigate top frame to data URL: ",
        "Not allowed to navigate top frame to ",
    };

    /// <summary>
    /// The address in a line of the page's log where the browser itself refused one (a link to a
    /// local file, a top frame sent to a data: address); null for any other line.
    /// </summary>
    public static string RefusedByBrowser(string logText)
    {
        if (string.IsNullOrEmpty(logText)) return null;
        foreach (var start in BrowserRefusals)
            if (logText.StartsWith(start, StringComparison.Ordinal))
            {
                var url = logText[start.Length..].Trim();
                return url.Length > 0 ? url : null;
            }
        return null;
    }
}
