/*
 * Tests centring on the device and the route finder against sources the test controls: a
 * ManualSource for the position and a directions source that records requests and returns prepared
 * answers. Open boots the guide on its main page, swaps these sources into the host's services and
 * only then opens the map page, so that the page starts with them. A test then sets a fix or
 * chooses a waypoint, starts the navigation, and calls Settle to let the answer arrive before it
 * looks at the lines, messages and log. Tests of late answers hold the answer back themselves and
 * run frames in a loop of their own.
 */
using System.Numerics;
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;
using static Cicerone.Tests.Fixtures.ContentFolder;

namespace Cicerone.Tests.Maps;

/// <summary>Centring on the device and the route finder, on the bundled map layout with documents of the test's own.</summary>
public class PositionAndRouteTests : IDisposable
{
    readonly ContentFolder content = new();

    /// <summary>A position source the test moves by hand.</summary>
    /// <summary>A directions source that records the requests and answers with the test's text.</summary>
    sealed class RecordingSource : IDirectionsSource
    {
        public readonly List<DirectionsRequest> Requests = new();
        /// <summary>
        /// Read at each request, so a test can change the answer between two presses. Until it
        /// does, the service finds no route.
        /// </summary>
        public Func<DirectionsRequest, string> Answer = _ => "<DirectionsResponse><status>ZERO_RESULTS</status></DirectionsResponse>";
        public string Description => "the test's directions";
        public Task<string> FetchAsync(DirectionsRequest request, CancellationToken cancel)
        {
            // Guards the list in case fetches overlap or run on another thread. Tests read it
            // without the lock, after Settle.
            lock (Requests) Requests.Add(request);
            return Task.FromResult(Answer(request));
        }
    }

    /// <summary>
    /// Has no fix until a test sets one, which is the state "position not yet known".
    /// </summary>
    readonly ManualSource gps = new();
    readonly RecordingSource directions = new();

    public PositionAndRouteTests()
    {
        content.Pictures("ui/Back", "ui/Menu", "img/a");
        content.Settings("en").Page("en", "main", "main");
        content.Layout("main");
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The invariant culture keeps the decimal point in the coordinates on any machine.
    /// </summary>
    static string Waypoint(string address, double lat, double lon) =>
        $"<waypoint><address>{Esc(address)}</address><latitude>{lat.ToString(System.Globalization.CultureInfo.InvariantCulture)}</latitude><longitude>{lon.ToString(System.Globalization.CultureInfo.InvariantCulture)}</longitude></waypoint>";

    /// <summary>
    /// Opens the map page with the given waypoints, written as XML made by Waypoint. The caller
    /// owns the returned run and disposes it.
    /// </summary>
    GuideRun Open(string upper = "", string lower = "", bool withSource = true, float zoom = 15)
    {
        var layout = File.ReadAllText(Path.Combine(GuideOptions.BundledContentDir, "layouts", "map.xml"));
        layout = System.Text.RegularExpressions.Regex.Replace(layout, "zoom=\"[0-9.]+\"", $"zoom=\"{zoom.ToString(System.Globalization.CultureInfo.InvariantCulture)}\"");
        content.Write("layouts/map.xml", layout);
        content.Page("en", "map", "Map", "<body><directions><uppertext>From</uppertext><upperdropdown>" + upper +
            "</upperdropdown><lowertext>To</lowertext><lowerdropdown>" + lower + "</lowerdropdown></directions><markers></markers></body>");
        var run = new GuideRun(content);
        // Set while the main page is still open, because the map page is opened with these
        // services in place. A null source stands for a device without a location service.
        run.Host.Services.Location.Source = withSource ? gps : null;
        run.Host.Services.Directions = new DirectionsClient(directions);
        run.Act("map", "map");
        return run;
    }

    /// <summary>
    /// Looked up at each use, so both follow the page now open, also after a test opens the map a
    /// second time.
    /// </summary>
    static MapView Map => Views.FindComponent<MapView>();
    static FindDirectionOnGoogleMapa Finder => Views.FindComponent<FindDirectionOnGoogleMapa>();

    static void Settle(GuideRun run)
    {
        // The sleep gives background work real time, and the frame lets the guide take up what has
        // arrived. After 200 rounds it stops even if a request is still pending, so a stuck
        // request fails the test's assertions and does not hang the run.
        for (int i = 0; i < 200 && run.Host.Services.Directions.Pending > 0; i++) { Thread.Sleep(2); run.Host.RunFrames(1); }
        run.Host.RunFrames(1);
    }

    [Fact]
    public void The_first_fix_centres_the_map_at_once_even_when_it_is_near()
    {
        using var run = Open();
        var (lon, lat) = Map.Center;
        // Only 0.0005 degrees from the layout's centre, so a rule that ignored small moves would
        // leave the map where it was. GeoFix takes latitude first, whereas Center gives longitude
        // first.
        gps.Fix = new GeoFix(lat + 0.0005, lon + 0.0005, 5, default);
        run.Host.RunFrames(1);
        Assert.Equal((lon + 0.0005, lat + 0.0005), Map.Center, new ApproxPair());
        Assert.NotNull(Map.DeviceMarker);
    }

    [Theory]
    [InlineData(2.0, 3.0, true)]    // 2 tiles east at zoom 15: a 3-second linear pan that ends on the device
    [InlineData(10.0, 0.0, false)]  // 10 tiles away: one jump
    public void Move_to_marker_pans_near_positions_and_jumps_to_far_ones(double tilesEast, double seconds, bool pans)
    {
        using var run = Open(zoom: 15);
        var (lon, lat) = Map.Center;
        gps.Fix = new GeoFix(lat, lon, 5, default);
        run.Host.RunFrames(1);                         // the first fix centres the map
        // The distance is measured in map tiles: the centre is turned into tile coordinates at
        // zoom 15, shifted east, and turned back into degrees for the second fix.
        var (x, y) = WebMercator.ToTile(lon, lat, 15);
        var (dlon, dlat) = WebMercator.ToLonLat(x + tilesEast, y, 15);
        gps.Fix = new GeoFix(dlat, dlon, 5, default);
        run.Host.RunFrames(1);

        // Act runs 3 frames, which already use 3/60 s of the pan. They are taken off the wait to
        // the halfway point: 1.5 − 0.05 = 1.45 s.
        run.Act("movetomarker");                       // 3 frames
        var gpsComponent = Views.FindComponent<GPSOnClickOvra>();
        Assert.Equal(pans, gpsComponent.isMovement);
        if (pans)
        {
            // Linear in tile space: halfway through the time, halfway there.
            run.Host.RunSeconds(seconds / 2 - 3 / 60.0);
            var (hx, _) = WebMercator.ToTile(Map.Center.longitude, Map.Center.latitude, 15);
            // Compared to one decimal of a tile: for 2 tiles the map must stand about 1 tile east
            // of its start.
            Assert.Equal(x + tilesEast / 2, hx, 1);
            // Runs a tenth of a second beyond the remaining half, so that the pan has surely ended
            // before the final position is checked.
            run.Host.RunSeconds(seconds / 2 + 0.1);
        }
        Assert.False(gpsComponent.isMovement);
        // The latitude is compared in single precision on both sides, and ApproxPair then allows
        // 0.00001 degrees.
        Assert.Equal((dlon, (double)(float)dlat), (Map.Center.longitude, (double)(float)Map.Center.latitude), new ApproxPair());
    }

    [Fact]
    public void Without_a_location_service_move_to_marker_leaves_the_map_and_nothing_is_sent()
    {
        using var run = Open(lower: Waypoint("Fortress", 44.62, 19.89), withSource: false);
        var before = Map.Center;
        Views.FindComponent<GPSOnClickOvra>().CreateMarkerOnGPS();
        Assert.Equal(before, Map.Center);
        Assert.Contains(run.Log.Lines, l => l.Contains("location service was not found"));
        Assert.Null(Views.Find("Locate"));             // no service, no locate button
        // A destination is available but the start is not, so the press must end without a
        // request.
        Finder.StartNavigation();
        Settle(run);
        Assert.Empty(directions.Requests);
    }

    /// <summary>
    /// The whole address has to match, whatever its case and in several languages. "My current
    /// location" merely contains the words and stays an ordinary waypoint.
    /// </summary>
    [Theory]
    [InlineData("current LOCATION", true)]
    [InlineData("tReNuTnA LoKaCiJa", true)]
    [InlineData("ТРЕНУТНА ЛОКАЦИЈА", true)]
    [InlineData("Aktueller standort", true)]
    [InlineData("My current location", false)]
    public void Current_location_words_in_any_case_choose_the_device(string address, bool device)
    {
        // The tested address is the second entry and has coordinates far from the device's, so
        // startValue shows which of the two was used: 19.5, 45.5 for the waypoint or 19.899,
        // 44.6226 for the device.
        using var run = Open(upper: Waypoint("Station", 44.61, 19.9) + Waypoint(address, 45.5, 19.5), lower: Waypoint("Fortress", 44.62, 19.89));
        gps.Fix = new GeoFix(44.6226, 19.899, 5, default);
        run.Host.RunFrames(1);
        Finder.UpperDropDownValueChanged(1);
        Assert.Equal(device ? new Vector2(19.899f, 44.6226f) : new Vector2(19.5f, 45.5f), Finder.startValue);
    }

    /// <summary>
    /// The first route's overview has fewer points than the second's, so the number of points drawn
    /// tells which route was used. The instruction carries escaped markup that must be gone when it
    /// is logged.
    /// </summary>
    const string TwoRoutes = """
        <DirectionsResponse><status>OK</status>
         <route><leg><step><html_instructions>Walk &lt;b&gt;north&lt;/b&gt;</html_instructions></step></leg>
          <overview_polyline><points>_p~iF~ps|U_ulLnnqC</points></overview_polyline></route>
         <route><leg><step><html_instructions>other</html_instructions></step></leg>
          <overview_polyline><points>_p~iF~ps|U_ulLnnqC_mqNvxq`@</points></overview_polyline></route>
        </DirectionsResponse>
        """;

    [Fact]
    public void A_press_routes_from_the_device_to_the_first_destination_and_draws_one_route_line()
    {
        // The first start entry has coordinates 0, 0 but a name that stands for the device, so the
        // request must carry the device's position as its origin.
        using var run = Open(upper: Waypoint("Current location", 0, 0) + Waypoint("Square", 45.5, 19.5),
                             lower: Waypoint("Fortress", 44.62, 19.89) + Waypoint("Harbour", 44.63, 19.93));
        directions.Answer = _ => TwoRoutes;
        gps.Fix = new GeoFix(44.6226, 19.899, 5, default);
        run.Host.RunFrames(1);

        // Nothing has been chosen in either list: the start is then the device and the destination
        // the first entry, "Fortress".
        Finder.StartNavigation();
        Settle(run);
        Assert.Equal("/maps/api/directions/xml?sensor=false&origin=44.6226,19.899&destination=44.62,19.89", directions.Requests[0].Query());
        var line = Assert.Single(Map.Lines.All);
        // A wide line on a casing, in a colour of its own (not the markers' red), with its ends marked and its time and length.
        Assert.Equal((FindDirectionOnGoogleMapa.RouteColor, FindDirectionOnGoogleMapa.RouteWidth, true), (line.color, line.width, line.canvasUnits));
        Assert.NotEqual(line.color, Map.clusterColor);
        Assert.True(line.casingWidth > line.width && line.casingColor.a > 0 && line.ends);
        Assert.Equal(2, line.points.Count);           // only the first route's overview
        Assert.Equal(RouteSummary.Caption(line.points, "en"), line.caption);
        Assert.Matches(@"^\d+ h( \d+ min)? · \d+ km$", line.caption);
        Assert.NotNull(Views.Find("ZoomIn"));          // the map's buttons stay beside the route
        Assert.Contains("Walk north", run.Log.Lines);
        Assert.Null(Views.Find("body"));               // the map is seen with the route

        // Index 1 is "Square", an ordinary waypoint, so the second request starts at 45.5, 19.5
        // although the device has a fix.
        Finder.UpperDropDownValueChanged(1);
        Finder.StartNavigation();
        Settle(run);
        Assert.StartsWith("/maps/api/directions/xml?sensor=false&origin=45.5,19.5&", directions.Requests[1].Query());
        Assert.Single(Map.Lines.All);                  // the second answer replaced the first line

        // A failed search also removes the line of the earlier route, so that the map does not
        // show a route that no longer fits the request.
        directions.Answer = _ => "<DirectionsResponse><status>ZERO_RESULTS</status></DirectionsResponse>";
        Finder.StartNavigation();
        Settle(run);
        Assert.Empty(Map.Lines.All);
        Assert.Contains("Find direction failed", run.Log.Lines);
    }

    /// <summary>The route-finder panel stays open after the press: the route is framed in the map it leaves free, in portrait and landscape.</summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    public void A_drawn_route_is_framed_beside_the_open_panel(int width, int height)
    {
        // Starts at zoom 17 because the route does not fit the window there. Framing it must
        // therefore lower the zoom, which the last assertion checks.
        using var run = Open(upper: Waypoint("Station", 44.6135, 19.9015), lower: Waypoint("Park", 44.6297, 19.9045), zoom: 17);
        run.Host.Resize(width, height);
        // A route that at zoom 17 is far taller than the window, ending under the panel.
        directions.Answer = _ => "<DirectionsResponse><status>OK</status><route><leg><step><html_instructions>Go</html_instructions></step></leg>" +
            "<overview_polyline><points>" + Polyline.Encode(new[] { (44.6135, 19.9015), (44.6226, 19.8990), (44.6297, 19.9045) }) + "</points></overview_polyline></route></DirectionsResponse>";
        run.Act("navigation");
        run.Host.RunFrames(2);
        // Chooses "Station" explicitly as the start, since no fix has been set and the device
        // could not serve as one.
        Finder.UpperDropDownValueChanged(0);
        Finder.StartNavigation();
        Settle(run);
        // One more frame for the map to take its new centre and zoom before positions are
        // measured.
        run.Host.RunFrames(1);

        var panel = Views.Find("Canvas").GetChild(0);
        Assert.True(panel.ActiveSelf, "the panel stays");
        var mapRect = Map.view.WorldRect;
        // Puts the guide's log in the failure message, because a missing line is usually explained
        // there.
        Assert.True(Map.Lines.All.Count == 1, string.Join("\n", run.Log.Lines));
        // The line holds longitude first, while the encoder above was given latitude first. Each
        // point is brought to screen coordinates and must lie inside the map and outside the
        // panel.
        foreach (var (lon, lat) in Assert.Single(Map.Lines.All).points)
        {
            var p = UiMath.LocalToScreen(Map.view, Map.LocalOf(lon, lat));
            Assert.True(p.X >= mapRect.x && p.X <= mapRect.xMax && p.Y >= mapRect.y && p.Y <= mapRect.yMax, $"{p} outside the map {mapRect}");
            var c = panel.WorldRect;
            Assert.False(p.X >= c.x && p.X <= c.xMax && p.Y >= c.y && p.Y <= c.yMax, $"{p} under the panel {c}");
        }
        Assert.True(Map.Zoom < 17, "the long route made the map zoom out");
    }

    [Fact]
    public void Before_the_first_fix_a_press_sends_nothing_and_a_waypoint_at_zero_counts_as_not_chosen()
    {
        // Two reasons for having no start come together: the source has no fix yet, and the chosen
        // waypoint lies at 0, 0, the value that means "not chosen". The destination is valid, so
        // only the start can stop the request.
        using var run = Open(upper: Waypoint("Null Island", 0, 0), lower: Waypoint("Fortress", 44.62, 19.89));
        Finder.UpperDropDownValueChanged(0);
        Finder.StartNavigation();
        Settle(run);
        Assert.Empty(directions.Requests);
        Assert.Contains(run.Log.Lines, l => l.Contains("nothing was sent"));
    }

    /// <summary>A directions source whose answer comes when the test releases it (or never).</summary>
    sealed class HeldSource : IDirectionsSource
    {
        /// <summary>
        /// Continuations run asynchronously, so SetResult returns to the test at once and does not
        /// run the waiting client code inside that call.
        /// </summary>
        public readonly TaskCompletionSource<string> Answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public string Description => "the test's slow directions";
        /// <summary>
        /// The cancellation token is ignored on purpose of the double: the answer can still arrive
        /// after the client has given up.
        /// </summary>
        public Task<string> FetchAsync(DirectionsRequest request, CancellationToken cancel) => Answer.Task;
    }

    /// <summary>
    /// Its only instruction is "Go", so that word as a line in the log shows that the route was
    /// taken up.
    /// </summary>
    const string OneRoute = "<DirectionsResponse><status>OK</status><route><leg><step><html_instructions>Go</html_instructions></step></leg><overview_polyline><points>_p~iF~ps|U_ulLnnqC</points></overview_polyline></route></DirectionsResponse>";

    /// <summary>What the visitor reads in the panel for each kind of answer; a route hides the line.</summary>
    public static TheoryData<string, string> Answers => new()
    {
        { "<DirectionsResponse><status>ZERO_RESULTS</status></DirectionsResponse>", "No route was found between these places." },
        { "<DirectionsResponse><status>OVER_QUERY_LIMIT</status></DirectionsResponse>", "The route service is busy." },
        { "error: the service answered 429 Too Many Requests: slow down", "The route service is busy." },
        { "error: the service answered 403 Forbidden: ", "The route service refused the request." },
        { "<DirectionsResponse><status>REQUEST_DENIED</status></DirectionsResponse>", "The route service refused the request." },
        { "error: Connection refused (127.0.0.1:9)", "The route service cannot be reached." },
        { "error: " + DirectionsClient.NoAnswerText(TimeSpan.FromSeconds(15)), "The route service did not answer in time." },
        { "error: " + WebDirectionsSource.TooLargeText + " 4 MB", "The route service's answer cannot be read." },
        { "<?xml version=\"1.0\"?><!DOCTYPE d [<!ENTITY a \"aaaa\">]><DirectionsResponse><route>&a;</route></DirectionsResponse>", "The route service's answer cannot be read." },
        { "<html><body>Bad gateway</body></html>", "The route service's answer cannot be read." },
        { OneRoute, null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_panel_says_why_no_route_came(string answer, string shown)
    {
        using var run = Open(upper: Waypoint("Station", 44.6135, 19.9015), lower: Waypoint("Park", 44.6297, 19.9045));
        run.Act("navigation");
        run.Host.RunFrames(2);
        // Puts a failure message in the panel first. The case with a route then proves that the
        // message is cleared, and the others that it is replaced by the right one.
        Finder.OnFindDirectionComplete("<DirectionsResponse><status>ZERO_RESULTS</status></DirectionsResponse>");
        Finder.OnFindDirectionComplete(answer);
        run.Host.RunFrames(1);
        if (shown == null) Assert.Null(Finder.ShownMessage);
        else
        {
            // Only the opening sentence is compared, so the message may go on after it.
            Assert.StartsWith(shown, Finder.ShownMessage);
            Assert.True(Views.Find("RouteMessage") != null, "the line is shown");
            Assert.Contains("Find direction failed", run.Log.Lines);
        }
    }

    [Fact]
    public void An_answer_that_does_not_come_is_given_up_after_the_time_out_on_the_guide_clock()
    {
        using var run = Open(upper: Waypoint("Station", 44.6135, 19.9015), lower: Waypoint("Park", 44.6297, 19.9045));
        var held = new HeldSource();
        // Replaces the client Open installed, and must do so before the press, which hands the
        // request to the client then in place.
        run.Host.Services.Directions = new DirectionsClient(held, TimeSpan.FromSeconds(15));
        run.Act("navigation");
        run.Host.RunFrames(2);
        Finder.UpperDropDownValueChanged(0);
        Finder.StartNavigation();
        // The time runs on the guide's clock, by frames. At 14.5 s the search is still on, and one
        // second later, at 15.5 s, the limit of 15 s has passed.
        run.Host.RunSeconds(14.5);
        Assert.Equal(FindDirectionOnGoogleMapa.LookingMessage, Finder.ShownMessage);
        run.Host.RunSeconds(1);
        Assert.StartsWith("The route service did not answer in time.", Finder.ShownMessage);
        Assert.Contains("error: " + DirectionsClient.NoAnswerText(TimeSpan.FromSeconds(15)), run.Log.Lines);
        // The request no longer counts as pending although the source's task is still unfinished.
        Assert.Equal(0, run.Host.Services.Directions.Pending);

        // The answer that comes after all is dropped: the visitor was told, and may press again.
        held.Answer.SetResult(OneRoute);
        // Settle would be no use here, since nothing is pending and its loop would end at once.
        // These rounds give the late answer real time and frames in which it could wrongly be
        // drawn.
        for (int i = 0; i < 20; i++) { Thread.Sleep(2); run.Host.RunFrames(1); }
        Assert.Empty(Map.Lines.All);
    }

    [Fact]
    public void An_answer_for_a_map_page_that_was_left_never_draws_on_the_next_one()
    {
        using var run = Open(upper: Waypoint("Station", 44.6135, 19.9015), lower: Waypoint("Park", 44.6297, 19.9045));
        var held = new HeldSource();
        run.Host.Services.Directions = new DirectionsClient(held);
        Finder.UpperDropDownValueChanged(0);
        Finder.StartNavigation();
        // Opens the same page again while the request is under way, so from here on Map and Finder
        // refer to the new page.
        run.Act("map", "map");
        run.Host.RunFrames(2);

        held.Answer.SetResult(OneRoute);
        for (int i = 0; i < 20; i++) { Thread.Sleep(2); run.Host.RunFrames(1); }
        Assert.Empty(Map.Lines.All);
        // A drawn route hides "body", so its presence shows that the new page was left untouched.
        // The log must not contain the route's instruction either.
        Assert.NotNull(Views.Find("body"));
        Assert.DoesNotContain("Go", run.Log.Lines);
        Assert.Equal(0, run.Host.Services.Directions.Pending);
    }

    sealed class ApproxPair : IEqualityComparer<(double, double)>
    {
        /// <summary>
        /// Both parts may differ by less than 0.00001 degrees, and the constant hash code agrees
        /// with that loose equality.
        /// </summary>
        public bool Equals((double, double) a, (double, double) b) => Math.Abs(a.Item1 - b.Item1) < 1e-5 && Math.Abs(a.Item2 - b.Item2) < 1e-5;
        public int GetHashCode((double, double) obj) => 0;
    }
}
