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
}
