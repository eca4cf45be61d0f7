namespace Cicerone.Platform;

/// <summary>
/// The spherical Web Mercator tile scheme: at zoom z the world is 2^z tiles wide and high, x grows
/// eastward from longitude -180 and y southward from latitude +85.0511 (the square's edge).
/// </summary>
public static class WebMercator
{
    /// <summary>The latitude at the top and bottom edge of the square world.</summary>
    public const double MaxLatitude = 85.05112877980659;

    /// <summary>Fractional tile coordinates of (longitude, latitude) at a zoom (integer or not).</summary>
    public static (double x, double y) ToTile(double longitude, double latitude, double zoom)
    {
        double n = Math.Pow(2, zoom);
        double lat = Math.Clamp(latitude, -MaxLatitude, MaxLatitude) * Math.PI / 180;
        double x = (longitude + 180) / 360 * n;
        double y = (1 - Math.Log(Math.Tan(lat) + 1 / Math.Cos(lat)) / Math.PI) / 2 * n;
        return (x, y);
    }

    /// <summary>(longitude, latitude) of fractional tile coordinates at a zoom.</summary>
    public static (double longitude, double latitude) ToLonLat(double x, double y, double zoom)
    {
        double n = Math.Pow(2, zoom);
        double longitude = x / n * 360 - 180;
        double latitude = Math.Atan(Math.Sinh(Math.PI * (1 - 2 * y / n))) * 180 / Math.PI;
        return (longitude, latitude);
    }

    /// <summary>The tile holding a point at an integer zoom.</summary>
    public static TileId TileAt(double longitude, double latitude, int zoom)
    {
        var (x, y) = ToTile(longitude, latitude, zoom);
        int n = 1 << zoom;
        return new TileId(zoom, Math.Clamp((int)Math.Floor(x), 0, n - 1), Math.Clamp((int)Math.Floor(y), 0, n - 1));
    }

    /// <summary>
    /// Why (longitude, latitude) is not a place: a number that is not finite, a longitude outside
    /// -180..180 or a latitude outside -90..90; null for a place (latitudes beyond
    /// <see cref="MaxLatitude"/> are places, shown at the square's edge).
    /// </summary>
    public static string PlaceProblem(double longitude, double latitude)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (!double.IsFinite(longitude) || longitude < -180 || longitude > 180)
            return $"the longitude {longitude.ToString("R", inv)} is not a number from -180 to 180";
        if (!double.IsFinite(latitude) || latitude < -90 || latitude > 90)
            return $"the latitude {latitude.ToString("R", inv)} is not a number from -90 to 90";
        return null;
    }

    /// <summary>Wraps a longitude into -180..180.</summary>
    public static double WrapLongitude(double longitude)
    {
        if (double.IsNaN(longitude) || double.IsInfinity(longitude)) return 0;
        longitude = (longitude + 180) % 360;
        if (longitude < 0) longitude += 360;
        return longitude - 180;
    }
}

/// <summary>One map tile: zoom, column (x, from the west) and row (y, from the north).</summary>
public readonly record struct TileId(int Z, int X, int Y)
{
    /// <summary>Highest zoom any source is asked for.</summary>
    public const int MaxZoom = 24;

    /// <summary>True when z is 0..24 and x, y lie inside the 2^z by 2^z world.</summary>
    public bool IsValid => Z >= 0 && Z <= MaxZoom && X >= 0 && Y >= 0 && X < (1 << Z) && Y < (1 << Z);

    public TileId Parent => Z == 0 ? this : new TileId(Z - 1, X >> 1, Y >> 1);

    /// <summary>The row counted from the south, as TMS and MBTiles store it.</summary>
    public int TmsY => (1 << Z) - 1 - Y;

    /// <summary>This tile's ancestor at a lower zoom, and the part of the ancestor it covers (u, v from the top-left, size).</summary>
    public (TileId ancestor, float u, float v, float size) AncestorAt(int zoom)
    {
        int d = Z - zoom;
        if (d <= 0) return (this, 0, 0, 1);
        var a = new TileId(zoom, X >> d, Y >> d);
        float size = 1f / (1 << d);
        float u = (X - (a.X << d)) * size, v = (Y - (a.Y << d)) * size;
        return (a, u, v, size);
    }

    public override string ToString() => $"{Z}/{X}/{Y}";
}
