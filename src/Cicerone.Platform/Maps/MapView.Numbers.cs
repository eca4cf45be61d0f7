using System.Globalization;

namespace Cicerone.Platform;

public sealed partial class MapView
{
    /// <summary>
    /// What is wrong with the numbers a layout gave the map ("the layout's longitude 1E+308 is not a
    /// number from -180 to 180; the map uses ..."), as the map logs them when it starts; empty when
    /// they are sound. The check command reports them without starting a map.
    /// </summary>
    public IReadOnlyList<string> LayoutNumberProblems() => CheckLayoutNumbers(apply: false);

    /// <summary>
    /// Checks the numbers a layout gave the map before its first frame: a centre that is no place, a
    /// zoom or zoom limit that is not a finite number in 0..24 or a range upside down, a tile size that
    /// is not a size. Each is logged with what the map uses instead, so a typing slip shows a map and a
    /// reason, never a hang.
    /// </summary>
    void ValidateLayoutNumbers()
    {
        foreach (var problem in CheckLayoutNumbers(apply: true)) Log.Warn("Map: " + problem);
        latitude = Math.Clamp(latitude, -WebMercator.MaxLatitude, WebMercator.MaxLatitude);
    }

    List<string> CheckLayoutNumbers(bool apply)
    {
        var problems = new List<string>();
        string Text(double v) => v.ToString("R", CultureInfo.InvariantCulture);
        double lon = longitude, lat = latitude;
        float lower = lowerZoomLimit, upper = upperZoomLimit, min = minZoom, max = maxZoom, z = zoom, size = tileSize;
        if (WebMercator.PlaceProblem(lon, 0) != null)
        {
            var used = double.IsFinite(lon) && Math.Abs(lon) <= 1e6 ? WebMercator.WrapLongitude(lon) : 0;
            problems.Add($"the layout's longitude {Text(lon)} is not a number from -180 to 180; the map uses {Text(used)}");
            lon = used;
        }
        if (WebMercator.PlaceProblem(0, lat) != null)
        {
            var used = double.IsFinite(lat) ? Math.Clamp(lat, -WebMercator.MaxLatitude, WebMercator.MaxLatitude) : 0;
            problems.Add($"the layout's latitude {Text(lat)} is not a number from -90 to 90; the map uses {Text(used)}");
            lat = used;
        }
        lower = ZoomNumber(problems, "lowerZoomLimit", lower, 0);
        upper = ZoomNumber(problems, "upperZoomLimit", upper, 20);
        min = ZoomNumber(problems, "minZoom", min, lower);
        max = ZoomNumber(problems, "maxZoom", max, upper);
        if (upper < lower)
        {
            problems.Add($"the layout's upperZoomLimit {Text(upper)} is below its lowerZoomLimit {Text(lower)}; the map uses {Text(lower)} for both");
            upper = lower;
        }
        if (max < min)
        {
            problems.Add($"the layout's maxZoom {Text(max)} is below its minZoom {Text(min)}; the map uses {Text(min)} for both");
            max = min;
        }
        z = ZoomNumber(problems, "zoom", z, 15);
        if (!(size >= 16 && size <= 4096))
        {
            problems.Add($"the layout's tile size {Text(size)} is not a size from 16 to 4096 canvas units; the map uses 512");
            size = 512;
        }
        if (apply)
        {
            longitude = lon; latitude = lat;
            lowerZoomLimit = lower; upperZoomLimit = upper; minZoom = min; maxZoom = max; zoom = z; tileSize = size;
        }
        return problems;
    }

    static float ZoomNumber(List<string> problems, string name, float value, float fallback)
    {
        if (float.IsFinite(value) && value >= 0 && value <= TileId.MaxZoom) return value;
        float used = float.IsFinite(value) ? Math.Clamp(value, 0, TileId.MaxZoom) : Math.Clamp(fallback, 0, TileId.MaxZoom);
        problems.Add($"the layout's {name} {value.ToString(CultureInfo.InvariantCulture)} is not a zoom from 0 to {TileId.MaxZoom}; the map uses {used.ToString(CultureInfo.InvariantCulture)}");
        return used;
    }
}
