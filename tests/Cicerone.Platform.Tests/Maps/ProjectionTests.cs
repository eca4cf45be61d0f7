/*
 * Checks the Web Mercator tile arithmetic and the zoom limits of the map view. Places are turned
 * into tile numbers and back, tiles into southern row numbers and ancestors, and a MapView is
 * given ranges that its zoom must obey. These are pure calculations, with no tiles, files or
 * frames.
 */
using Xunit;

namespace Cicerone.Platform.Tests.Maps;

public class ProjectionTests
{
    /// <summary>
    /// For Berlin the column is (13.405 + 180) / 360 * 1024 = 550.13, cut to 550. A place on the
    /// border of two tiles belongs to the eastern and southern one, as 0, 0 shows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 1)]
    [InlineData(-180, 85.0511287798, 0, 0, 0)]
    [InlineData(179.9999, -85.0511287798, 2, 3, 3)]
    [InlineData(13.4050, 52.5200, 10, 550, 335)]   // Berlin
    [InlineData(-74.0060, 40.7128, 12, 1205, 1540)] // New York
    [InlineData(151.2093, -33.8688, 15, 30147, 19663)] // Sydney
    [InlineData(20.4, 44.8, 15, 18240, 11813)]
    public void Points_fall_in_their_known_tiles(double lon, double lat, int z, int x, int y)
    {
        Assert.Equal(new TileId(z, x, y), WebMercator.TileAt(lon, lat, z));
    }

    [Theory]
    [InlineData(19.9, 44.62, 18)]
    [InlineData(-122.42, 37.77, 7)]
    [InlineData(0.0001, -0.0001, 20)]
    public void Tile_coordinates_turn_back_into_the_same_place(double lon, double lat, int z)
    {
        var (x, y) = WebMercator.ToTile(lon, lat, z);
        var (lon2, lat2) = WebMercator.ToLonLat(x, y, z);
        Assert.Equal(lon, lon2, 9);
        Assert.Equal(lat, lat2, 9);
    }

    [Fact]
    public void Rows_count_from_the_south_in_tms_and_ancestors_cover_their_quarter()
    {
        // Zoom 3 has 8 rows, so row 1 from the north is 7 - 1 = 6 from the south.
        Assert.Equal(6, new TileId(3, 2, 1).TmsY);
        var (parent, u, v, size) = new TileId(12, 2275, 2617).AncestorAt(10);
        Assert.Equal(new TileId(10, 568, 654), parent);
        // Two levels up divides by 4: 2275 / 4 = 568.75 and 2617 / 4 = 654.25. The whole parts
        // name the ancestor, the fractions say where the tile begins in it, and its side is a
        // quarter.
        Assert.Equal((0.75f, 0.25f, 0.25f), (u, v, size));
        Assert.False(new TileId(2, 4, 0).IsValid);
        Assert.False(new TileId(25, 0, 0).IsValid);
    }

    [Theory]
    [InlineData(3f, 5f, 20f, 1f, 20f, 5f, 5f, 20f)]     // starts below the range: clamped up
    [InlineData(18f, 5f, 20f, 1f, 20f, 18f, 5f, 20f)]   // inside: unchanged
    [InlineData(22f, 5f, 20f, 1f, 20f, 20f, 5f, 20f)]   // above: clamped down
    [InlineData(10f, 0f, 30f, 1f, 20f, 10f, 1f, 20f)]   // the range itself held within the limits
    [InlineData(10f, 12f, 8f, 1f, 20f, 12f, 12f, 12f)]  // minimum above maximum: the maximum follows
    public void The_zoom_range_clamps_the_zoom(float start, float min, float max, float lower, float upper, float zoom, float minOut, float maxOut)
    {
        var map = new MapView { zoom = start };
        map.SetZoomRange(min, max, lower, upper);
        Assert.Equal((zoom, minOut, maxOut), (map.Zoom, map.minZoom, map.maxZoom));
        // An absurd zoom shows that the range goes on holding after it is set.
        map.SetZoom(99);
        Assert.Equal(maxOut, map.Zoom);
    }
}
