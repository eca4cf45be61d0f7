using System.Globalization;

namespace Cicerone.Platform;

/// <summary>
/// The position sources a deployer or tester names (command line --location, setting
/// CICERONE_LOCATION):
///   "LAT,LON" or "fixed:LAT,LON"           a fixed position (a kiosk knows where it stands)
///   "gpsd" or "gpsd:HOST[:PORT]"           the GPS daemon
///   "track:FILE[@SPEED]" or a .gpx/.nmea   a recorded track, replayed SPEED times faster (1 by default)
///   "" or "none"                           no source: the map has no device-location service
/// </summary>
public static class LocationSources
{
    /// <summary>Reads a source description; a wrong one is an <see cref="ArgumentException"/> with the reason.</summary>
    /// <param name="clock">seconds of the clock a recorded track is replayed by (the wall clock by default; the guide passes its own, so scripted runs replay in step)</param>
    /// <param name="gpsd">makes the gpsd client for "gpsd[:HOST[:PORT]]" (<see cref="LocationServices.Gpsd"/>); without it such a description is refused</param>
    public static ILocationSource Parse(string description, string baseFolder = null, Func<double> clock = null,
        Func<string, int, ILocationSource> gpsd = null)
    {
        description = description?.Trim() ?? "";
        if (description.Length == 0 || description.Equals("none", StringComparison.OrdinalIgnoreCase)) return null;
        if (description.StartsWith("fixed:", StringComparison.OrdinalIgnoreCase)) return Fixed(description[6..]);
        if (description.Equals("gpsd", StringComparison.OrdinalIgnoreCase)) return MakeGpsd(gpsd, null, 0);
        if (description.StartsWith("gpsd:", StringComparison.OrdinalIgnoreCase))
        {
            var rest = description[5..];
            int colon = rest.LastIndexOf(':');
            if (colon < 0) return MakeGpsd(gpsd, rest, 0);
            if (!int.TryParse(rest[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
                throw new ArgumentException($"\"{rest[(colon + 1)..]}\" is not a port number");
            return MakeGpsd(gpsd, rest[..colon], port);
        }
        string file = description; double speed = 1;
        bool track = description.StartsWith("track:", StringComparison.OrdinalIgnoreCase);
        if (track) file = description[6..];
        int at = file.LastIndexOf('@');
        if (at > 0 && double.TryParse(file[(at + 1)..].TrimEnd('x'), NumberStyles.Float, CultureInfo.InvariantCulture, out double s))
        {
            if (!(s > 0 && s <= 10000)) throw new ArgumentException("the replay speed must be above 0 and at most 10000");
            speed = s; file = file[..at];
        }
        string ext = Path.GetExtension(file).ToLowerInvariant();
        if (track || ext is ".gpx" or ".nmea" or ".log" or ".txt")
        {
            if (baseFolder != null && !Path.IsPathRooted(file)) file = Path.Combine(baseFolder, file);
            try { return new TrackLocationSource(file, speed, clock); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            { throw new ArgumentException($"the track {file} cannot be read: {e.Message}"); }
        }
        if (description.Contains(',')) return Fixed(description);
        throw new ArgumentException($"\"{description}\" is not a position source (LAT,LON | gpsd[:HOST[:PORT]] | track:FILE[@SPEED] | none)");
    }

    static ILocationSource MakeGpsd(Func<string, int, ILocationSource> make, string host, int port) =>
        make != null ? make(string.IsNullOrEmpty(host) ? null : host, port)
            : throw new ArgumentException("this program has no gpsd client");

    static ILocationSource Fixed(string latLon)
    {
        var parts = latLon.Split(',');
        if (parts.Length == 2
            && double.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double lat)
            && double.TryParse(parts[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double lon)
            && new GeoFix(lat, lon, 0, default).IsValid)
            return new FixedLocationSource(lat, lon);
        throw new ArgumentException($"\"{latLon}\" is not a position: write LATITUDE,LONGITUDE in degrees, e.g. 45.2551,19.8451");
    }
}
