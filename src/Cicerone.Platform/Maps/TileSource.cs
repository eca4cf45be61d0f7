namespace Cicerone.Platform;

/// <summary>
/// One map style of a map view, set in the screen layout on a child view of the map: the map type
/// identifier that selects it, an offline MBTiles pack (a resource path such as "maps/town-streets")
/// and/or a tile server's address template. With both, the pack serves first and the server fills
/// the rest. <see cref="minZoom"/> and <see cref="maxZoom"/> bound the server's zooms (a pack brings
/// its own); <see cref="attribution"/> replaces the pack's own when set.
/// </summary>
public sealed class TileSource : Component
{
    public string mapType = "";
    public string pack = "";
    public string url = "";
    public string subdomains = "";
    public bool tms;
    public int minZoom = 0;
    public int maxZoom = 19;
    public string attribution = "";

    /// <summary>Opens the pack and the server source; a part that cannot be used is logged and left out.</summary>
    public ITileProvider CreateProvider()
    {
        var parts = new List<ITileProvider>();
        if (!string.IsNullOrWhiteSpace(pack))
        {
            var file = Resources.Store.Resolve(pack, ResourceKind.TilePack);
            if (file == null) Log.Warn($"Map style \"{mapType}\": there is no map pack \"{pack}\"");
            else
            {
                try { parts.Add(MbtilesPack.Open(file)); }
                catch (TileFetchException e) { Log.Warn($"Map style \"{mapType}\": the map pack \"{pack}\" cannot be used: {e.Message}"); }
            }
        }
        if (!string.IsNullOrWhiteSpace(url))
        {
            try
            {
                var services = Services;
                var policy = services.Tiles;
                parts.Add(new XyzTileSource(url, subdomains, tms, minZoom, maxZoom, attribution,
                    TileDiskCache.For(policy.CacheDirIn(services.Paths), policy.CacheMaxBytes), policy));
            }
            catch (ArgumentException e) { Log.Warn($"Map style \"{mapType}\": {e.Message}"); }
        }
        if (parts.Count == 0) return null;
        return parts.Count == 1 ? parts[0] : new TileProviderChain(parts);
    }
}
