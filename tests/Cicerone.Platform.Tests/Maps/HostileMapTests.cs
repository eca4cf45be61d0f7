/*
 * Feeds a map and its tile sources with impossible coordinates, oversized pictures, redirects and
 * odd cache files, and checks that work stays bounded and the reason is logged. The map tests
 * build a map on the headless host, run frames until it settles, then look at fetch counts and log
 * lines; the redirect and cache tests call XyzTileSource and TileDiskCache directly. xUnit makes a
 * new instance for each case, so host, log and server start fresh. The log is captured before any
 * map exists, so warnings about layout numbers are caught. Hostile.Within puts a time limit on
 * calls that might hang.
 */
using Cicerone.Testing;
using Xunit;

namespace Cicerone.Platform.Tests.Maps;

/// <summary>Numbers and tiles meant to break the map: each shows a first frame, a bounded number of fetches and a reason in the log.</summary>
public class HostileMapTests : IDisposable
{
    readonly HeadlessHost host = new(new ResourceStore(), 512, 512);
    readonly LogCapture log = Log.Capture();
    readonly LocalHttpServer server = new();

    // Long enough that a loaded machine never turns a server's answer into a time-out.
    static readonly TilePolicy Patient = new() { RequestTimeoutSeconds = 20 };

    public void Dispose() { host.Dispose(); log.Dispose(); server.Dispose(); }

    /// <summary>
    /// Covers a whole zoom level, 2^zoom tiles a side: 16 tiles at zoom 2, 64 at zoom 3. All
    /// entries share one byte array.
    /// </summary>
    static Dictionary<TileId, byte[]> Everywhere(int zoom, byte[] tile)
    {
        var tiles = new Dictionary<TileId, byte[]>();
        for (int x = 0; x < 1 << zoom; x++) for (int y = 0; y < 1 << zoom; y++) tiles[new TileId(zoom, x, y)] = tile;
        return tiles;
    }

    /// <summary>
    /// The replacement depends on the number. Longitude 200 wraps to 200 - 360 = -160, but 1E+308
    /// becomes 0; latitude is clamped to -85.0511, the edge of the Web Mercator map. The tile size
    /// passes through a float, so 1e30 is reported as 1.0000000150474662E+30.
    /// </summary>
    public static TheoryData<string, double, string> LayoutNumbers => new()
    {
        { "longitude", 1e308, "the layout's longitude 1E+308 is not a number from -180 to 180; the map uses 0" },
        { "longitude", 200, "the layout's longitude 200 is not a number from -180 to 180; the map uses -160" },
        { "longitude", double.PositiveInfinity, "the layout's longitude Infinity is not a number from -180 to 180; the map uses 0" },
        { "longitude", double.NaN, "the layout's longitude NaN is not a number from -180 to 180; the map uses 0" },
        { "latitude", -1e308, "the layout's latitude -1E+308 is not a number from -90 to 90; the map uses -85.0511" },
        { "zoom", double.NaN, "the layout's zoom NaN is not a zoom from 0 to 24; the map uses 15" },
        { "maxZoom", double.PositiveInfinity, "the layout's maxZoom Infinity is not a zoom from 0 to 24; the map uses 20" },
        { "minZoom", -3, "the layout's minZoom -3 is not a zoom from 0 to 24; the map uses 0" },
        { "minZoom above maxZoom", 12, "the layout's maxZoom 3 is below its minZoom 12; the map uses 12 for both" },
        { "tileSize", 1e30, "the layout's tile size 1.0000000150474662E+30 is not a size from 16 to 4096 canvas units; the map uses 512" },
    };

    [Theory]
    [MemberData(nameof(LayoutNumbers))]
    public void A_layout_number_out_of_range_is_logged_and_the_first_frame_shows(string field, double value, string line)
    {
        var tiles = new MapFixtures.FixedTiles(Everywhere(2, MapFixtures.Png()));
        var map = MapFixtures.Map(host, tiles, 10, 20, 2, m =>
        {
            switch (field)
            {
                case "longitude": m.longitude = value; break;
                case "latitude": m.latitude = value; break;
                case "zoom": m.zoom = (float)value; break;
                case "maxZoom": m.maxZoom = (float)value; break;
                case "minZoom": m.minZoom = (float)value; break;
                // Needs both fields: 12 is a valid zoom by itself and only conflicts with a
                // maxZoom of 3.
                case "minZoom above maxZoom": m.minZoom = (float)value; m.maxZoom = 3; break;
                case "tileSize": m.tileSize = (float)value; break;
            }
        });
        Hostile.Within(60, () => { MapFixtures.Settle(host, map); return 0; });
        // On failure the message is the whole log, which shows what was written instead.
        Assert.True(log.Lines.Any(l => l.StartsWith("warning: Map: " + line)), string.Join("\n", log.Lines));
        Assert.True(double.IsFinite(map.longitude) && double.IsFinite(map.latitude) && float.IsFinite(map.Zoom));
        Assert.InRange(tiles.Fetches, 0, 64);
    }

    [Theory]
    [InlineData(1e308, 0)]
    [InlineData(double.NegativeInfinity, 0)]
    [InlineData(0, double.NaN)]
    public void Numbers_put_straight_into_a_running_map_still_draw_a_bounded_frame(double lon, double lat)
    {
        var tiles = new MapFixtures.FixedTiles(Everywhere(3, MapFixtures.Png()));
        var map = MapFixtures.Map(host, tiles, 10, 20, 3);
        MapFixtures.Settle(host, map);
        // Counted after settling, so the limit below applies only to fetches the bad numbers
        // cause.
        int before = tiles.Fetches;
        // Writing the fields goes past SetCenter, which would refuse such values, so the running
        // map itself has to cope with them.
        map.longitude = lon;
        map.latitude = lat;
        Hostile.Within(60, () => { host.RunFrames(10); return 0; });
        Assert.InRange(map.VisibleTiles, 0, 600);
        Assert.InRange(tiles.Fetches - before, 0, 64);
    }

    [Theory]
    [InlineData(double.NaN, 10.0)]
    [InlineData(200.0, 10.0)]
    [InlineData(10.0, -95.0)]
    [InlineData(double.PositiveInfinity, double.NaN)]
    public void A_centre_or_marker_that_is_no_place_is_refused_with_a_reason(double lon, double lat)
    {
        var map = MapFixtures.Map(host, new MapFixtures.FixedTiles(new()), 19.9, 44.6, 12);
        host.RunFrames(1);
        map.SetCenter(lon, lat);
        // The centre is refused as a whole: for (200, 10) the valid latitude is not taken over
        // either.
        Assert.Equal((19.9, 44.6), map.Center);
        // Create still returns a marker for a bad place, only an invisible one, so callers get an
        // object to work with.
        var marker = map.Markers.Create(lon, lat, "Fort");
        Assert.False(marker.visible);
        // The text stops at "the l" because the reason may name the longitude or the latitude.
        Assert.Contains(log.Lines, l => l.StartsWith("error: Map: the centre is not moved, the l"));
        Assert.Contains(log.Lines, l => l.StartsWith("warning: Map: the marker \"Fort\" is not shown, the l"));
    }

    [Fact]
    public void A_small_tile_claiming_a_huge_picture_is_refused_from_its_header_and_logged_once()
    {
        // The header claims 400 million pixels, about 1.6 GB at four bytes each, so decoding
        // before checking the size would be very costly.
        var bomb = Hostile.PngInflatingTo(20000, 20000, 4096);
        var map = MapFixtures.Map(host, new MapFixtures.FixedTiles(Everywhere(2, bomb)), 0, 0, 2);
        MapFixtures.Settle(host, map);
        Assert.Equal(0, map.TilesDrawn);
        // All 16 tiles of the level hold this picture, yet the fault is logged once and not per
        // tile.
        Assert.Single(log.Lines, l => l.Contains("a tile that is 20000x20000 pixels, larger than a map tile may be (1024 pixels a side)"));
    }

    /// <summary>
    /// The server gives the same answer on every path, so "/loop" leads back to itself until the
    /// limit is reached. The empty entry stands for a redirect with no Location header.
    /// </summary>
    public static TheoryData<string, string> Redirects => new()
    {
        { "file:///etc/passwd", "a redirect to \"file:///etc/passwd\" was refused: tiles come only from http and https addresses" },
        { "javascript:alert(1)", "a redirect to \"javascript:alert(1)\" was refused" },
        { "", "a redirect without an address" },
        { "/loop", "more than 3 redirects" },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public void A_redirect_elsewhere_than_the_web_fails_with_what_was_refused_after_a_few_requests(string location, string reason)
    {
        server.Answer = _ => new(302, Array.Empty<byte>(), location.Length == 0 ? "" : $"Location: {location}\r\n");
        var e = Assert.Throws<TileFetchException>(() => new XyzTileSource(server.Template, policy: Patient).Fetch(new TileId(3, 2, 5), default));
        Assert.Contains(reason, e.Message);
        // The first request plus the redirects followed; a refused address must not cost more.
        Assert.InRange(server.Requests, 1, 1 + XyzTileSource.MaxRedirects);
    }

    [Fact]
    public void A_redirect_to_a_tile_serves_the_tile()
    {
        var png = MapFixtures.Png();
        // Every path but /tile.png is redirected, so a fetch takes exactly two requests.
        server.Answer = path => path == "/tile.png" ? new(200, png) : new(301, Array.Empty<byte>(), $"Location: {server.Url("tile.png")}\r\n");
        Assert.Equal(png, new XyzTileSource(server.Template, policy: Patient).Fetch(new TileId(3, 2, 5), default));
        Assert.Equal(2, server.Requests);
    }

    [Theory]
    [InlineData(false, "HTTP 500")]
    [InlineData(true, "more than 3 redirects")]
    public void A_failed_tile_costs_a_few_requests_until_its_retry_whether_redirected_or_not(bool redirected, string reason)
    {
        // Redirected: every answer sends the client one step further, for ever.
        int hops = 0;
        // Each redirect names a new address, so a check for repeated addresses would not end the
        // chain; only the count of redirects can. Interlocked keeps the numbers distinct if
        // answers are made on several threads.
        server.Answer = _ => redirected ? new(302, Array.Empty<byte>(), $"Location: {server.Url("hop" + Interlocked.Increment(ref hops))}\r\n") : new(500, Array.Empty<byte>());
        var map = MapFixtures.Map(host, new XyzTileSource(server.Template, maxZoom: 0, policy: Patient), 0, 0, 0);
        // The frame clock is shared with the hosts of other tests; a far retry keeps it out of the count.
        map.CurrentLayer.RetryAfterSeconds = 1e9;
        var tile = new TileId(0, 0, 0);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The fetch takes real time while frames are stepped by hand, hence the short sleep and a
        // limit by the clock.
        while (!map.CurrentLayer.IsSettled(tile) && clock.Elapsed < TimeSpan.FromSeconds(60)) { host.Frame(); Thread.Sleep(2); }
        for (int i = 0; i < 60; i++) { host.Frame(); Thread.Sleep(1); } // frames that would ask again
        // One tile at zoom 0, asked for once until its retry.
        Assert.InRange(server.Requests, 1, redirected ? 1 + XyzTileSource.MaxRedirects : 1);
        Assert.Single(log.Lines, l => l.Contains(reason));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("larger than a tile")]
    [InlineData("folder")]
    public void A_cache_entry_the_cache_did_not_write_is_a_miss(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("cicerone-tilecache-").FullName;
        try
        {
            var cache = new TileDiskCache(dir, 64 << 20);
            // Has to be the path the cache uses for source "s" and tile 1/0/0. Anywhere else, Get
            // would miss because nothing is there, and the test would prove nothing.
            var file = Path.Combine(dir, "s", "1", "0", "0.tile");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // Opening a named pipe for reading normally blocks until someone writes to it, so a
            // cache that simply opened the file would hang; the time limit below turns that into a
            // failure.
            if (kind == "fifo") Hostile.Fifo(file);
            else if (kind == "folder") Directory.CreateDirectory(file);
            else
            {
                // One byte more than 12 bytes plus the largest tile. It starts with CTC1 so that
                // the first four bytes alone do not give it away.
                var big = new byte[12 + ITileProvider.MaxTileBytes + 1];
                "CTC1"u8.CopyTo(big);
                File.WriteAllBytes(file, big);
            }
            Assert.Null(Hostile.Within(60, () => cache.Get("s", new TileId(1, 0, 0), DateTimeOffset.UtcNow)));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Calls the given function for each fetch, so a test can make the result depend on the tile's
    /// position or throw from it.
    /// </summary>
    sealed class Answering(Func<TileId, byte[]> answer) : ITileProvider
    {
        public string Name => "answering";
        public int MinZoom => 0;
        public int MaxZoom => 18;
        public string Attribution => "";
        public byte[] Fetch(TileId id, CancellationToken token) => answer(id);
        public void Dispose() { }
    }

    [Fact]
    public void Faults_differing_only_in_their_numbers_are_one_kind_and_a_layer_logs_at_most_twenty_kinds()
    {
        // The whole world at zoom 3 in view: 64 tiles of 64 sizes, all too large, one kind of fault.
        var sizes = MapFixtures.Map(host, new Answering(id => Hostile.PngInflatingTo(2000 + id.X, 2000 + id.Y, 100)), 0, 0, 3, m => m.tileSize = 32);
        MapFixtures.Settle(host, sizes);
        // Makes sure the case is as meant: at zoom 3 the world is 8 tiles of 32 units, 256 a side,
        // so all 64 differing sizes are met. With fewer in view, a single log line would prove
        // less.
        Assert.True(sizes.VisibleTiles >= 64);
        Assert.Single(log.Lines, l => l.Contains("larger than a map tile may be"));

        // 64 tiles, each failing with its own HTTP status: twenty are told, then the layer says it stops.
        log.Clear();
        // X and Y run from 0 to 7, so the statuses are 500 to 563 with none repeated. Unlike the
        // picture sizes above, a different status makes a different kind of fault.
        var statuses = MapFixtures.Map(host, new Answering(id => throw new TileFetchException($"HTTP {500 + id.X * 8 + id.Y}")), 0, 0, 3, m => m.tileSize = 32);
        MapFixtures.Settle(host, statuses);
        // Every status starts with 5, so this counts all the logged faults: 20 of the 64.
        Assert.Equal(20, log.Lines.Count(l => l.Contains(": HTTP 5")));
        Assert.Single(log.Lines, l => l.EndsWith("20 kinds of fault so far; further ones are not logged"));
    }
}
