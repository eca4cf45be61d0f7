using Cicerone.Platform;

namespace Cicerone;

/// <summary>Centres the map view on the device position when asked ("movetomarker").</summary>
public partial class GPSOnClickOvra : Component
{
    public virtual void CreateMarkerOnGPS() => Log.Info("Centring on the device position is not available yet");
}
