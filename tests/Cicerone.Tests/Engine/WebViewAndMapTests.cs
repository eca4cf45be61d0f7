/*
 * Tests how the web view and the map work with the page, its history and the button that called
 * them. The constructor writes four layouts, of which "map" carries a MarkerClick component and
 * "map 1" does not. Tests send action words through run.Act, then look at the static state in
 * LoadData, Undo and MarkerClick as well as at the views. Two small fakes are added to the Canvas
 * to record what the map and position actions ask for.
 */
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;
using UiImage = Cicerone.Platform.Image;

namespace Cicerone.Tests.Engine;

public class WebViewAndMapTests : IDisposable
{
    readonly ContentFolder content = new();

    public WebViewAndMapTests()
    {
        content.Pictures("ui/Back", "ui/Menu", "ui/loading", "ui/Audio");
        content.Settings("en").Page("en", "main", "main").Page("en", "sights", "sights").Page("en", "map", "map");
        content.Layout("main").Layout("list").Layout("map", canvasComponents: "<MarkerClick/>").Layout("map 1");
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_web_view_opens_spins_the_callers_icon_and_closes_on_the_back_key_giving_the_icon_back()
    {
        using var run = new GuideRun(content);
        run.Act("list", "sights");
        // The slot that opens the view matters: its icon becomes the loading mark and has to be
        // restored on closing.
        var caller = Views.Find("F0");
        int depth = Undo.stack.Count;
        LoadData.ChangeScene("webview", "https://example.org/page", caller, 0);

        var web = Views.FindComponent<WebView>();
        Assert.NotNull(web);
        // False while a web view is open and true again once it is gone; the tests read it as the
        // sign of who owns the back key.
        Assert.False(LoadData.webViewFlag);
        Assert.Equal("loading", caller.GetChild(0).GetComponent<UiImage>().PictureName);
        Assert.Equal(new Rect(0, 0, Device.ScreenWidth, Device.ScreenHeight), web.frame);
        Assert.Equal(new[] { "https://example.org/page" }, run.Web.Navigations);
        Assert.Empty(run.OpenedUrls);

        run.Host.RunSeconds(1);
        Assert.Equal(WebView.State.Shown, web.Current);
        Assert.Equal((false, false, 0.4f), (web.Faded, web.EdgeAnimated, web.TransitionSeconds));
        // After one second the icon has turned to about 30 degrees; the range leaves room for the
        // length of a frame.
        var z = caller.GetChild(0).localEulerAngles.Z;
        Assert.InRange(z, 25f, 35f);

        run.Back();
        Assert.False(web.view.IsAlive);
        Assert.True(LoadData.webViewFlag);
        // The slot shows its own icon again, upright: not a loading mark, not another button's icon.
        Assert.Equal("Layout", caller.GetChild(0).GetComponent<UiImage>().PictureName);
        Assert.Equal("list", run.Layout);
        // The web view adds no history entry, so the first back closes it and the next one leaves
        // the list page.
        Assert.Equal(depth, Undo.stack.Count);
        Assert.Equal(System.Numerics.Quaternion.Identity, caller.GetChild(0).localRotation);

        run.Back();
        Assert.Equal("main", run.Layout);
    }

    /// <summary>
    /// A local file, a script and an empty address are all turned away before a browser or the
    /// system sees them. The refusal goes to the log, and the visitor gets no error message.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void A_web_view_refuses_addresses_that_are_not_web_pages(string url)
    {
        using var run = new GuideRun(content);
        run.Act("webview", url, Views.Find("F0"));
        Assert.Null(Views.FindComponent<WebView>());
        Assert.True(LoadData.webViewFlag);
        Assert.Empty(run.OpenedUrls);
        Assert.Empty(run.Web.Navigations);
        Assert.Null(LoadData.errorMessage);
        Assert.Contains(run.Log.Lines, l => l.Contains("Refused"));
    }

    sealed class FakeMap : Component, IMapViewControl
    {
        public string MapType { get; set; }
        /// <summary>
        /// Nullable, so that "never called" can be told from a call with zeros.
        /// </summary>
        public (float lon, float lat)? position;
        public float? zoom;
        public void SetPosition(float longitude, float latitude) => position = (longitude, latitude);
        public void SetZoom(float z) => zoom = z;
    }

    /// <summary>
    /// Overrides the real marker step and counts calls, so the test needs no working map.
    /// </summary>
    sealed class FakeGps : GPSOnClickOvra
    {
        public int calls;
        public override void CreateMarkerOnGPS() => calls++;
    }

    [Fact]
    public void Map_actions_push_the_map_entry_once_and_back_drops_it()
    {
        using var run = new GuideRun(content);
        run.Act("list", "sights");
        run.Act("map", "map");
        Assert.IsType<MapScene>(MarkerClick.mapData);
        Assert.Same(MarkerClick.mapData, FindDirectionOnGoogleMapa.navigationData);
        // Added after the map page has opened, because the Canvas belongs to the layout on screen.
        var map = Views.Find("Canvas").AddComponent<FakeMap>();
        map.MapType = LoadData.TerrainStyle;

        // The text gives latitude, longitude and zoom, while SetPosition takes longitude first:
        // "44.8,20.4,15" must arrive as (20.4, 44.8) and zoom 15.
        run.Act("goto", "44.8,20.4,15");
        Assert.Equal((20.4f, 44.8f), map.position);
        Assert.Equal(15f, map.zoom);
        Assert.Equal("(map, map, 0)", Undo.Peek().ToString());
        Assert.Contains("_action=goto\naction=map", run.Log.Lines);
        Assert.Contains("Top of stack: list", run.Log.Lines);
        Assert.Contains("Added map,map to stack", run.Log.Lines);
        int depth = Undo.stack.Count;

        // Too few parts, no numbers, a fractional zoom, empty and null. Each must leave position
        // and zoom alone, so both are cleared first and a partial call would show.
        foreach (var bad in new[] { "1,2", "a,b,c", "1,2,3.5", "", null })
        {
            map.position = null; map.zoom = null;
            run.Act("goto", bad);
            Assert.Null(map.position);
            Assert.Null(map.zoom);
        }
        run.Act("togglemapstyle");
        Assert.Equal(LoadData.SatelliteStyle, map.MapType);
        run.Act("togglemapstyle");
        Assert.Equal(LoadData.TerrainStyle, map.MapType);
        // Neither the bad jumps nor the style changes may add entries; otherwise back would need
        // several presses to leave the map.
        Assert.Equal(depth, Undo.stack.Count);

        run.Back();
        Assert.Equal(("list", "sights"), (run.Layout, run.Title));
    }

    [Fact]
    public void Move_to_marker_waits_for_a_position_fix()
    {
        // Replaces the map layout written by the constructor with one that also has a map view and
        // a device location.
        content.Layout("map", canvasComponents: "<MarkerClick/><MapView/><DeviceLocation/>");
        using var run = new GuideRun(content);
        var position = new ManualSource();
        // A source without a fix until the test supplies one, so the first movetomarker has no
        // position to go to.
        run.Host.Services.Location.Source = position;
        run.Act("map", "map");
        var gps = Views.Find("Canvas").AddComponent<FakeGps>();
        run.Act("movetomarker");
        Assert.Equal(0, gps.calls);
        position.Fix = new GeoFix(44.81, 20.46, 5, default);
        // One frame lets the new fix reach the guide. The count of 1 afterwards shows that the
        // earlier request was dropped, not kept for later.
        run.Host.RunFrames(1);
        run.Act("movetomarker");
        Assert.Equal(1, gps.calls);
    }

    [Fact]
    public void A_map_layout_without_marker_component_ends_the_start_step_before_the_toast()
    {
        using var run = new GuideRun(content);
        // Set beforehand as a marker: the start step ends early when MarkerClick is missing, so
        // the message must still be there afterwards, though title and map data are already set.
        LoadData.errorMessage = "No Internet!";
        run.Act("map 1", "map");
        Assert.Equal("map", run.Title);
        Assert.NotNull(MarkerClick.mapData);
        Assert.Equal("No Internet!", LoadData.errorMessage);
        Assert.Contains(run.Log.Lines, l => l.Contains("no MarkerClick"));
    }
}
