namespace Cicerone.Platform;

/// <summary>One position report: degrees, an accuracy radius in metres (NaN when unknown) and the time it was taken.</summary>
public readonly record struct GeoFix(double Latitude, double Longitude, double AccuracyMeters, DateTimeOffset Time)
{
    /// <summary>Positions outside the globe's ranges (and NaN) come from broken receivers or files and are never used.</summary>
    public bool IsValid =>
        double.IsFinite(Latitude) && double.IsFinite(Longitude) &&
        Latitude >= -90 && Latitude <= 90 && Longitude >= -180 && Longitude <= 180;
}

/// <summary>
/// Where positions come from: a fixed place, a GPS daemon, a recorded track. A source runs on its
/// own threads and keeps only its newest fix; the device-location service reads it once a frame.
/// </summary>
public interface ILocationSource : IDisposable
{
    /// <summary>A short description for the log, e.g. "gpsd at 127.0.0.1:2947".</summary>
    string Description { get; }
    void Start();
    /// <summary>The newest valid fix, or null before the first one.</summary>
    GeoFix? Latest { get; }
}
