using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// "Please specify Google API Key", only where it means something: on a page that can ask the
/// directions web service for a route (its document gives the route finder destinations, and the web
/// service is among the route sources) while neither the layout nor the deployer gives a key.
/// </summary>
public partial class FindDirectionOnGoogleMapa
{
    bool keyLookedAt;

    /// <summary>On the first frame, when the page has been built and its document is known.</summary>
    void WarnOfMissingKey()
    {
        if (keyLookedAt) return;
        keyLookedAt = true;
        var client = Services.Directions;
        if (string.IsNullOrEmpty(googleAPIKey) && string.IsNullOrEmpty(client?.DefaultKey)
            && AsksWebService(navigationData, client))
            Log.Warn("Please specify Google API Key");
    }

    /// <summary>Whether a map page can send a route request to the web service.</summary>
    public static bool AsksWebService(MapScene page, DirectionsClient client) =>
        page?.body?.Directions?.Lowerdropdown?.Waypoint?.Any(w => w != null) == true && UsesWeb(client?.Source);

    static bool UsesWeb(IDirectionsSource source) =>
        source is WebDirectionsSource || source is ChainedDirectionsSource chain && chain.Sources.Any(UsesWeb);
}
