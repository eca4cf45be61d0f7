using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Sets up the host's position source and the route sources of the map pages from the deployer's
/// settings at start-up; the route sources follow a switch of the content folder. The content's walking-path network is "maps/paths.geojson".
/// </summary>
public static class RouteServices
{
    public const string PathNetworkResource = "maps/paths.geojson";

    public static void Configure(GuideOptions options, HostServices services, ResourceStore store)
    {
        services.Location.Stop();
        try
        {
            var source = services.Location.Parse(options.Location, clock: () => Time.unscaledTime);
            if (source != null)
            {
                source.Start();
                services.Location.Source = source;
                Log.Info($"location: using {source.Description}");
            }
        }
        catch (ArgumentException e) { Log.Error($"location: {e.Message}; the map pages show no device position"); }
        UseContent(options, services, store);
    }

    /// <summary>
    /// The route sources for the content of <paramref name="store"/>: at start-up and again when a
    /// running guide switches to another content version (the old folder may be pruned later).
    /// </summary>
    public static void UseContent(GuideOptions options, HostServices services, ResourceStore store)
    {
        // Only the content's own paths: the bundled town's network stands behind a deployer's maps
        // folder, but it would route nowhere near another town.
        string network = store?.Resolve(PathNetworkResource, ResourceKind.Text);
        if (network != null && store.Roots.Count > 0 && store.RootOf(network) != store.Roots[0]) network = null;
        string choice = options.Directions ?? (network != null ? "offline,web" : "web");
        var sources = new List<IDirectionsSource>();
        if (choice.StartsWith("offline"))
        {
            if (network != null)
            {
                var offline = new OfflineDirectionsSource(network);
                offline.Preload();
                sources.Add(offline);
            }
            else Log.Warn($"directions: the content has no path network \"{PathNetworkResource}\"; offline routes are not available");
        }
        if (choice.EndsWith("web"))
        {
            try { sources.Add(new WebDirectionsSource(options.DirectionsUrl)); }
            catch (ArgumentException e) { Log.Error("directions: " + e.Message); }
        }
        var source = sources.Count switch
        {
            0 => new ChainedDirectionsSource(),
            1 => sources[0],
            _ => new ChainedDirectionsSource(sources.ToArray()),
        };
        services.Directions = new DirectionsClient(source) { DefaultKey = options.DirectionsKey ?? "" };
    }
}
