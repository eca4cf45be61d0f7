using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// What the check makes of the content's walking-path network ("maps/paths.geojson"): it is read as
/// the offline route finder reads it, and a file that cannot be read is an error with its reason
/// (the route finder then has no offline routes).
/// </summary>
public static class PathNetworkCheck
{
    /// <summary>The finding for the network of <paramref name="contentDir"/>, or null when it reads (or there is none).</summary>
    public static string Problem(string contentDir, out PathNetwork network)
    {
        network = null;
        var file = Path.Combine(contentDir, RouteServices.PathNetworkResource);
        if (!File.Exists(file) && FileNodes.Stat(file).Kind == NodeKind.Missing) return null;
        try { network = PathNetwork.ReadFile(file); return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return $"the path network cannot be read: {e.Message}; the route finder has no offline routes";
        }
    }
}
