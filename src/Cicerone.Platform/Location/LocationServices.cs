namespace Cicerone.Platform;

/// <summary>
/// The position side of a host's services: the run's source (none: the map pages have no device
/// position) and the gpsd client the host's back ends give (none: "gpsd" descriptions are refused).
/// </summary>
public sealed class LocationServices
{
    /// <summary>The source of the running guide (null: none configured); the guide starts it from its run options.</summary>
    public ILocationSource Source { get; set; }

    /// <summary>
    /// Makes the source for "gpsd[:HOST[:PORT]]" from the host (null: the local daemon) and the port
    /// (0: gpsd's own). The desktop fills it with its back ends.
    /// </summary>
    public Func<string, int, ILocationSource> Gpsd { get; set; }

    /// <summary>Reads a source description with this host's gpsd client (<see cref="LocationSources.Parse"/>).</summary>
    public ILocationSource Parse(string description, string baseFolder = null, Func<double> clock = null) =>
        LocationSources.Parse(description, baseFolder, clock, Gpsd);

    /// <summary>Ends the source in use (the host ends, or the guide is booted again on it).</summary>
    public void Stop()
    {
        var source = Source;
        Source = null;
        source?.Dispose();
    }
}
