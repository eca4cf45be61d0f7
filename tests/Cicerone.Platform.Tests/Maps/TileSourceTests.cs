/*
 * Checks map tiles on their way from a server to the screen. The first class runs XyzTileSource
 * against a local HTTP server and a temporary disk cache, and judges it by the bytes returned and
 * the number of requests made. The second puts in-memory providers behind a TileLayer or a whole
 * MapView in a headless host. There a fetch ends off the UI thread and its answer takes effect
 * once that thread has run, so tests must drain or settle before they look at the outcome.
 */
using System.Diagnostics;
using System.Numerics;
using Xunit;

namespace Cicerone.Platform.Tests.Maps;

public class TileSourceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a case starts with an empty cache, while
    /// the sources made within it share this directory.
    /// </summary>
    readonly string cacheDir = Directory.CreateTempSubdirectory("cicerone-tilecache-").FullName;
    readonly LocalHttpServer server = new();
    readonly LogCapture log = Log.Capture();

    // Long enough that a loaded machine never turns an answer into a time-out; the slow-answer case has its own.
    TilePolicy policy = new() { RequestTimeoutSeconds = 20 };

    public void Dispose()
    {
        server.Dispose();
        log.Dispose();
        // Clean-up is best effort: a directory that cannot be deleted does not fail the test.
        try { Directory.Delete(cacheDir, true); } catch { }
    }

    /// <summary>
    /// Builds a new source on each call, with the policy as it stands then. A tile that one source
    /// fetched can reach the next through the disk cache alone, and a change to the policy field
    /// affects later calls only.
    /// </summary>
    XyzTileSource Source(long cacheBytes = 1 << 20) => new(server.Template, cache: new TileDiskCache(cacheDir, cacheBytes), policy: policy);

    static readonly TileId T = new(3, 2, 5);

    [Fact]
    public void A_fetched_tile_is_kept_on_disk_and_served_again_without_a_request()
    {
        var png = MapFixtures.Png();
        server.Answer = path => path == "/3/2/5.png" ? new(200, png, "Cache-Control: max-age=3600\r\n") : new(404, Array.Empty<byte>());
        Assert.Equal(png, Source().Fetch(T, default));
        Assert.Equal(png, Source().Fetch(T, default));
        // Counted before the last fetch, which makes a request of its own. That one gets a 404,
        // which means "no such tile" and gives null, not an exception.
        Assert.Equal(1, server.Requests);
        Assert.Equal(policy.UserAgent, server.UserAgent);
        Assert.Null(Source().Fetch(new TileId(3, 2, 6), default));
    }

    /// <summary>
    /// With no-store or a zero max-age the second fetch asks the server again. Without a header the
    /// tile is still kept for a while, so one request serves both.
    /// </summary>
    [Theory]
    [InlineData("Cache-Control: no-store\r\n", 2)]
    [InlineData("Cache-Control: max-age=0\r\n", 2)]
    [InlineData("", 1)]
    public void The_servers_cache_headers_decide_whether_a_tile_is_asked_for_again(string headers, int requests)
    {
        server.Answer = _ => new(200, MapFixtures.Png(), headers);
        Source().Fetch(T, default);
        Source().Fetch(T, default);
        Assert.Equal(requests, server.Requests);
    }

    [Fact]
    public void Server_errors_and_slow_answers_fail_with_a_reason_and_a_stale_tile_still_shows()
    {
        // The order of the stages matters: nothing is cached yet, so the 500 and the time-out have
        // no older tile to fall back on and must throw.
        server.Answer = _ => new(500, Array.Empty<byte>());
        var e = Assert.Throws<TileFetchException>(() => Source().Fetch(T, default));
        Assert.Contains("HTTP 500", e.Message);

        server.Answer = _ => new(200, MapFixtures.Png(), DelayMs: 3000);
        // Half a second against an answer delayed by three. The longer limit is put back straight
        // after, before the stages that need an answer.
        policy = policy with { RequestTimeoutSeconds = 0.5 };
        e = Assert.Throws<TileFetchException>(() => Source().Fetch(T, default));
        policy = policy with { RequestTimeoutSeconds = 20 };
        Assert.Contains("no answer", e.Message);

        var png = MapFixtures.Png(1, 2, 3);
        // A zero max-age stores the tile already out of date. The next fetch therefore asks the
        // server, gets a 503, and falls back on the stored copy.
        server.Answer = _ => new(200, png, "Cache-Control: max-age=0\r\n");
        Source().Fetch(T, default);
        server.Answer = _ => new(503, Array.Empty<byte>());
        Assert.Equal(png, Source().Fetch(T, default));
    }

    [Fact]
    public void Offline_only_the_cache_answers()
    {
        // The server would answer, so the null and the zero requests come from the policy. An
        // empty cache offline is no error.
        server.Answer = _ => new(200, MapFixtures.Png());
        policy = policy with { Offline = true };
        Assert.Null(Source().Fetch(T, default));
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void The_cache_drops_the_tiles_used_least_recently_beyond_its_size()
    {
        // Leaves 1012 bytes for each of three 1000-byte tiles, so the fourth Put has to push one
        // out. The expiry a day ahead keeps age from playing a part.
        var cache = new TileDiskCache(cacheDir, 3 * 1012);
        var data = new byte[1000];
        var far = DateTimeOffset.UtcNow.AddDays(1);
        cache.Put("s", new TileId(1, 0, 0), data, far);
        cache.Put("s", new TileId(1, 0, 1), data, far);
        cache.Put("s", new TileId(1, 1, 0), data, far);
        Assert.NotNull(cache.Get("s", new TileId(1, 0, 0), DateTimeOffset.UtcNow)); // used again: now the newest
        cache.Put("s", new TileId(1, 1, 1), data, far);
        Assert.NotNull(cache.Get("s", new TileId(1, 0, 0), DateTimeOffset.UtcNow));
        // Tile 1/0/0 was written first, but the Get renewed it, which leaves 1/0/1 as the one
        // unused for longest.
        Assert.Null(cache.Get("s", new TileId(1, 0, 1), DateTimeOffset.UtcNow));
        Assert.True(cache.TotalBytes <= 3 * 1012);
    }

    /// <summary>
    /// Two schemes that are not web ones, a template without {y}, and text that is no address. The
    /// constructor refuses them, before a tile is asked for.
    /// </summary>
    [Theory]
    [InlineData("ftp://tiles.example/{z}/{x}/{y}.png")]
    [InlineData("file:///etc/{z}/{x}/{y}")]
    [InlineData("https://tiles.example/{z}/{x}.png")]
    [InlineData("not an address {z}{x}{y}")]
    public void Templates_that_are_no_web_addresses_with_all_three_numbers_are_refused(string template)
    {
        Assert.Throws<ArgumentException>(() => new XyzTileSource(template));
    }

    [Fact]
    public void Addresses_fill_the_template_with_the_tiles_numbers()
    {
        var s = new XyzTileSource("https://{s}.tiles.example/{z}/{x}/{y}.png", "abc", tms: true);
        // With tms the row is counted from the other edge: at zoom 3, y 5 becomes 7 - 5 = 2 and y
        // 6 becomes 1. The letters fit x + y modulo 3 with the row before flipping: 7 gives 1,
        // "b", and 8 gives 2, "c".
        Assert.Equal("https://b.tiles.example/3/2/2.png", s.AddressOf(new TileId(3, 2, 5)));
        Assert.Equal("https://c.tiles.example/3/2/1.png", s.AddressOf(new TileId(3, 2, 6)));
    }
}

public class TileLayerTests : IDisposable
{
    readonly HeadlessHost host = new(new ResourceStore(), 512, 512);
    readonly LogCapture log = Log.Capture();

    public void Dispose() { host.Dispose(); log.Dispose(); }

    MapView Map(ITileProvider provider, double lon, double lat, float zoom) => MapFixtures.Map(host, provider, lon, lat, zoom);

    void Settle(MapView map) => MapFixtures.Settle(host, map);

    sealed class Counting(Func<TileId, byte[]> answer) : ITileProvider
    {
        public int Calls;
        public string Name => "counting";
        public int MinZoom => 0;
        public int MaxZoom => 18;
        public string Attribution => "";
        /// <summary>
        /// Counts before it answers, so a fetch that throws is counted too. Interlocked because
        /// fetches may run on several threads.
        /// </summary>
        public byte[] Fetch(TileId id, CancellationToken token) { Interlocked.Increment(ref Calls); return answer(id); }
        public void Dispose() { }
    }

    [Theory]
    [InlineData("failed")]
    [InlineData("empty")]
    [InlineData("ready")]
    public void A_tile_whose_answer_has_not_reached_the_ui_thread_yet_is_not_fetched_again(string answer)
    {
        var provider = new Counting(_ => answer switch
        {
            "failed" => throw new TileFetchException("HTTP 500"),
            "empty" => null,
            _ => MapFixtures.Png(),
        });
        using var layer = new TileLayer(provider);
        var id = new TileId(0, 0, 0);
        // Gives up after 60 seconds without failing; the assertions that follow decide.
        void Until(Func<bool> done) { var c = Stopwatch.StartNew(); while (!done() && c.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(1); }

        layer.BeginFrame();
        Assert.Null(layer.Get(id, request: true));
        // The fetch is over and its answer waits for the UI thread, which has not run since.
        Until(() => provider.Calls == 1 && layer.Loading == 0);
        layer.BeginFrame();
        Assert.Null(layer.Get(id, request: true));
        // Had the second request wrongly begun a fetch, this lets it finish, so that it shows in
        // the count below.
        Until(() => layer.Loading == 0);
        MainThread.Drain();

        Assert.Equal(1, provider.Calls);
        // A failure and an empty answer settle the tile as well; only "ready" leaves something for
        // Get to return.
        Assert.True(layer.IsSettled(id));
        Assert.Equal(answer == "ready", layer.Get(id, request: true) != null);
    }

    [Fact]
    public void Tiles_that_are_not_pictures_log_once_and_leave_the_background()
    {
        var garbage = new Dictionary<TileId, byte[]>();
        for (int x = 0; x < 8; x++) for (int y = 0; y < 8; y++) garbage[new TileId(3, x, y)] = "<html>oops</html>"u8.ToArray();
        var map = Map(new MapFixtures.FixedTiles(garbage), 0, 0, 3);
        Settle(map);
        // At least four unreadable tiles are in view, which gives the single log line below its
        // meaning: one for the lot, not one a tile.
        Assert.True(map.VisibleTiles >= 4);
        Assert.Equal(0, map.TilesDrawn);
        Assert.Single(log.Lines, l => l.Contains("is not a readable PNG or JPEG"));
    }

    [Fact]
    public void A_missing_tile_shows_its_parent_scaled_until_it_arrives()
    {
        var tiles = new Dictionary<TileId, byte[]>();
        for (int x = 0; x < 4; x++) for (int y = 0; y < 4; y++) tiles[new TileId(2, x, y)] = MapFixtures.Png();
        var provider = new MapFixtures.FixedTiles(tiles);
        var map = Map(provider, 10, 10, 2);
        Settle(map);
        Assert.Equal(map.VisibleTiles, map.TilesDrawn);

        map.SetZoom(3); // zoom 3 has no tiles at all: every tile is its parent's quarter
        Settle(map);
        Assert.Equal(0, map.TilesDrawn);
        Assert.Equal(map.VisibleTiles, map.StandInsDrawn);
    }

    [Fact]
    public void Gestures_pan_with_the_finger_and_the_wheel_zooms_about_the_pointer()
    {
        var map = Map(new MapFixtures.FixedTiles(new()), 19.9, 44.62, 15);
        host.RunFrames(2);
        var centre = map.view.WorldRect.center;
        var (lon0, lat0) = map.LonLatOf(UiMath.ScreenToLocal(map.view, centre + new Vector2(100, 0)));
        host.Drag(centre + new Vector2(100, 0), centre, steps: 6);
        host.RunFrames(60); // inertia runs out
        var under = map.LonLatOf(UiMath.ScreenToLocal(map.view, centre));
        // Checks one side only: the fling carries the map on in the direction of the drag, so the
        // longitude at the centre may end up greater.
        Assert.True(under.longitude > lon0 - 0.001, "the place dragged to the centre is at the centre, give or take the fling");

        // Off the centre on purpose. Zooming about the centre would double the scale there and
        // move the place away from the pointer, and the comparison would fail.
        var point = centre + new Vector2(-120, 80);
        var before = map.LonLatOf(UiMath.ScreenToLocal(map.view, point));
        host.Scroll(2, point);
        // Two wheel steps add one zoom level, from 15 to 16.
        Assert.Equal(16f, map.Zoom);
        var after = map.LonLatOf(UiMath.ScreenToLocal(map.view, point));
        Assert.Equal(before.longitude, after.longitude, 6);
        Assert.Equal(before.latitude, after.latitude, 6);
    }
}
