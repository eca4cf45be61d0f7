using System.Globalization;
using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// One request to the directions service: origin and destination as (longitude, latitude) in single
/// precision, and the access key. The address is the service's XML form with "sensor", "origin",
/// "destination" and "key" in that order, numbers in the invariant culture with at most 7
/// significant digits, latitude first.
/// </summary>
public sealed record DirectionsRequest(Vector2 Origin, Vector2 Destination, string Key)
{
    public const string PathAndQueryStart = "/maps/api/directions/xml";

    public string Query(bool maskKey = false)
    {
        var q = $"?sensor=false&origin={LatLon(Origin)}&destination={LatLon(Destination)}";
        if (!string.IsNullOrEmpty(Key)) q += "&key=" + (maskKey ? "***" : Uri.EscapeDataString(Key));
        return PathAndQueryStart + q;
    }

    public Uri Address(Uri baseAddress) => new(baseAddress, Query());

    /// <summary>The address for the log: the key never appears in it.</summary>
    public string LoggedAddress(Uri baseAddress) => new Uri(baseAddress, PathAndQueryStart).GetLeftPart(UriPartial.Authority) + Query(maskKey: true);

    static string LatLon(Vector2 lonLat) => Number(lonLat.Y) + "," + Number(lonLat.X);
    public static string Number(float v) => v.ToString("G7", CultureInfo.InvariantCulture);
}
