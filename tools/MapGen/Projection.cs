using Cicerone.Platform;

namespace MapGen;

/// <summary>
/// Local metres around the town's anchor to Web Mercator and back, linear at the anchor's scale (the
/// town spans a few kilometres, where the error is far below a pixel). Marker positions in the page
/// documents come from <see cref="ToLonLat"/>, so they sit exactly where the tiles draw the sights.
/// </summary>
public static class Projection
{
    static readonly (double x, double y) anchor = WebMercator.ToTile(Town.AnchorLongitude, Town.AnchorLatitude, 0);
    /// <summary>Metres per world width at the anchor's latitude.</summary>
    public static readonly double MetresPerWorld = 40075016.686 * Math.Cos(Town.AnchorLatitude * Math.PI / 180);

    public static (double lon, double lat) ToLonLat(double x, double y) =>
        WebMercator.ToLonLat(anchor.x + x / MetresPerWorld, anchor.y - y / MetresPerWorld, 0);

    /// <summary>Pixels per metre at a zoom, and the pixel of the anchor in a tile.</summary>
    public static (double k, double offX, double offY) ForTile(TileId t)
    {
        double n = Math.Pow(2, t.Z);
        double k = 256 * n / MetresPerWorld;
        return (k, (anchor.x * n - t.X) * 256, (anchor.y * n - t.Y) * 256);
    }

    /// <summary>The tiles of a zoom that touch a box of metres.</summary>
    public static IEnumerable<TileId> TilesCovering(int z, double west, double south, double east, double north)
    {
        double n = Math.Pow(2, z);
        int x0 = (int)Math.Floor((anchor.x + west / MetresPerWorld) * n), x1 = (int)Math.Floor((anchor.x + east / MetresPerWorld) * n);
        int y0 = (int)Math.Floor((anchor.y - north / MetresPerWorld) * n), y1 = (int)Math.Floor((anchor.y - south / MetresPerWorld) * n);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                yield return new TileId(z, x, y);
    }
}
