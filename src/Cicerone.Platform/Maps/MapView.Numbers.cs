using System.Globalization;

namespace Cicerone.Platform;

public sealed partial class MapView
{
    /// <summary>
    /// Checks the numbers a layout gave the map before its first frame: a centre that is no place, a
    /// zoom or zoom limit that is not a finite number in 0..24, a tile size that is not a size. Each is
    /// logged with what the map uses instead, so a typing slip shows a map and a reason, never a hang.
    /// </summary>
    void ValidateLayoutNumbers()
    {
        string Text(double v) => v.ToString("R", CultureInfo.InvariantCulture);
        if (WebMercator.PlaceProblem(longitude, 0) != null)
        {
            var used = double.IsFinite(longitude) ? WebMercator.WrapLongitude(longitude) : 0;
            Log.Warn($"Map: the layout's longitude {Text(longitude)} is not a number from -180 to 180; the map uses {Text(used)}");
            longitude = used;
        }
        if (WebMercator.PlaceProblem(0, latitude) != null)
        {
            var used = double.IsFinite(latitude) ? Math.Clamp(latitude, -WebMercator.MaxLatitude, WebMercator.MaxLatitude) : 0;
            Log.Warn($"Map: the layout's latitude {Text(latitude)} is not a number from -90 to 90; the map uses {Text(used)}");
            latitude = used;
        }
        latitude = Math.Clamp(latitude, -WebMercator.MaxLatitude, WebMercator.MaxLatitude);
        lowerZoomLimit = ZoomNumber("lowerZoomLimit", lowerZoomLimit, 0);
        upperZoomLimit = ZoomNumber("upperZoomLimit", upperZoomLimit, 20);
        minZoom = ZoomNumber("minZoom", minZoom, lowerZoomLimit);
        maxZoom = ZoomNumber("maxZoom", maxZoom, upperZoomLimit);
        zoom = ZoomNumber("zoom", zoom, 15);
        if (!(tileSize >= 16 && tileSize <= 4096))
        {
            Log.Warn($"Map: the layout's tile size {Text(tileSize)} is not a size from 16 to 4096 canvas units; the map uses 512");
            tileSize = 512;
        }
    }

    static float ZoomNumber(string name, float value, float fallback)
    {
        if (float.IsFinite(value) && value >= 0 && value <= TileId.MaxZoom) return value;
        float used = float.IsFinite(value) ? Math.Clamp(value, 0, TileId.MaxZoom) : Math.Clamp(fallback, 0, TileId.MaxZoom);
        Log.Warn($"Map: the layout's {name} {value.ToString(CultureInfo.InvariantCulture)} is not a zoom from 0 to {TileId.MaxZoom}; the map uses {used.ToString(CultureInfo.InvariantCulture)}");
        return used;
    }
}
