namespace Cicerone.Platform;

/// <summary>
/// Deployer settings shared by every map view: whether tiles may come from the network, where the
/// downloaded tiles are kept and how much disk they may use, and how the guide names itself to
/// tile servers.
/// </summary>
public static class TileSettings
{
    /// <summary>No network tile fetches: only offline packs and tiles already in the disk cache are shown.</summary>
    public static bool Offline { get; set; }

    /// <summary>Folder of the tile disk cache; null means "cicerone/tiles" under the user's cache folder.</summary>
    public static string CacheDir { get; set; }

    /// <summary>Most bytes the disk cache keeps before it drops the tiles used least recently.</summary>
    public static long CacheMaxBytes { get; set; } = DefaultCacheMaxBytes;

    public const long DefaultCacheMaxBytes = 200L << 20;

    /// <summary>The User-Agent sent to tile servers (their usage policies ask for an identifying one).</summary>
    public static string UserAgent { get; set; } = "Cicerone-visitor-guide/1.0";

    /// <summary>Seconds a network tile request may take before it counts as failed.</summary>
    public static double RequestTimeoutSeconds { get; set; } = 15;

    /// <summary>The cache folder in use: the setting, else $XDG_CACHE_HOME/cicerone/tiles, else ~/.cache/cicerone/tiles.</summary>
    public static string EffectiveCacheDir
    {
        get
        {
            if (!string.IsNullOrEmpty(CacheDir)) return CacheDir;
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            return Path.Combine(root, "cicerone", "tiles");
        }
    }

    public static void Reset()
    {
        Offline = false;
        CacheDir = null;
        CacheMaxBytes = DefaultCacheMaxBytes;
        RequestTimeoutSeconds = 15;
    }
}
