namespace Cicerone.Platform;

/// <summary>
/// Deployer settings shared by every map view of a host: whether tiles may come from the network,
/// where the downloaded tiles are kept and how much disk they may use, and how the guide names
/// itself to tile servers.
/// </summary>
public sealed record TilePolicy
{
    public const long DefaultCacheMaxBytes = 200L << 20;

    /// <summary>No network tile fetches: only offline packs and tiles already in the disk cache are shown.</summary>
    public bool Offline { get; init; }

    /// <summary>Folder of the tile disk cache; null means "cicerone/tiles" under the user's cache folder.</summary>
    public string CacheDir { get; init; }

    /// <summary>Most bytes the disk cache keeps before it drops the tiles used least recently.</summary>
    public long CacheMaxBytes { get; init; } = DefaultCacheMaxBytes;

    /// <summary>The User-Agent sent to tile servers (their usage policies ask for an identifying one).</summary>
    public string UserAgent { get; init; } = "Cicerone-visitor-guide/1.0";

    /// <summary>Seconds a network tile request may take before it counts as failed.</summary>
    public double RequestTimeoutSeconds { get; init; } = 15;

    /// <summary>The cache folder in use: the setting, else "tiles" in the guide's cache folder.</summary>
    public string CacheDirIn(XdgPaths paths) => !string.IsNullOrEmpty(CacheDir) ? CacheDir : Path.Combine(paths.Cache, "tiles");
}
