using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// The device-location service of a map view: the last known position of the device as
/// (longitude, latitude), (0, 0) before the first fix, taken from the guide's position source once
/// a frame. The first position raises <see cref="FirstPosition"/> from that per-frame update. The
/// marker settings say whether and how the map view draws the device.
/// </summary>
public sealed class DeviceLocationService
{
    readonly ILocationSource source;
    bool hadFix;

    public DeviceLocationService(ILocationSource source) { this.source = source; }

    /// <summary>Last known position: x longitude, y latitude (degrees); (0, 0) before the first fix.</summary>
    public Vector2 position { get; private set; }
    /// <summary>The same in double precision.</summary>
    public double Longitude { get; private set; }
    public double Latitude { get; private set; }
    /// <summary>Accuracy radius of the last fix in metres (NaN when the source does not say).</summary>
    public double AccuracyMeters { get; private set; } = double.NaN;
    public bool HasFix => hadFix;

    /// <summary>Raised once, from <see cref="Update"/>, when the first position arrives.</summary>
    public event Action FirstPosition;

    // Device marker settings (from the map screen layout).
    public bool createMarker = true;
    public string markerPicture = "ui/DeviceMarker";
    public string markerLabel = "";
    public float markerScale = 1;
    public bool showAccuracy = true;

    /// <summary>Takes the source's newest fix; called once a frame on the UI thread.</summary>
    public void Update()
    {
        GeoFix? latest;
        try { latest = source?.Latest; }
        catch (Exception e) { Log.RepeatedError(this, $"location: the position source failed: {e.Message}"); return; }
        if (latest is not { IsValid: true } fix) return;
        bool moved = fix.Longitude != Longitude || fix.Latitude != Latitude;
        Longitude = fix.Longitude; Latitude = fix.Latitude; AccuracyMeters = fix.AccuracyMeters;
        position = new Vector2((float)fix.Longitude, (float)fix.Latitude);
        if (moved) Redraw.Request();
        if (!hadFix)
        {
            hadFix = true;
            try { FirstPosition?.Invoke(); }
            catch (Exception e) { Log.Error($"location: a first-position handler failed: {e.Message}"); }
        }
    }
}
