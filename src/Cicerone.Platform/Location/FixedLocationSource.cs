/*
 * Checks one position in the constructor and returns that same fix from Latest ever after, so
 * Start and Dispose have nothing to do.
 */
namespace Cicerone.Platform;

/// <summary>A kiosk knows where it stands: one position, reported from the start.</summary>
public sealed class FixedLocationSource : ILocationSource
{
    readonly GeoFix fix;

    public FixedLocationSource(double latitude, double longitude, double accuracyMeters = 5)
    {
        // The time is taken once, here, so Latest keeps reporting the construction time however
        // late it is read.
        fix = new GeoFix(latitude, longitude, accuracyMeters, DateTimeOffset.UtcNow);
        if (!fix.IsValid) throw new ArgumentOutOfRangeException(nameof(latitude), "the position lies outside [-90, 90] x [-180, 180]");
    }

    public string Description => FormattableString.Invariant($"the fixed position {fix.Latitude},{fix.Longitude}");
    public void Start() { }
    public GeoFix? Latest => fix;
    public void Dispose() { }
}
