using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;

namespace Cicerone.Tests.Maps;

/// <summary>"Please specify Google API Key" only on a page that can ask the web service for a route.</summary>
public class DirectionsKeyWarningTests : IDisposable
{
    readonly ContentFolder content = new();

    sealed class Offline : IDirectionsSource
    {
        public string Description => "the test's paths";
        public Task<string> FetchAsync(DirectionsRequest request, CancellationToken cancel) => Task.FromResult("");
    }

    public DirectionsKeyWarningTests()
    {
        content.Pictures("ui/Back", "ui/Menu");
        content.Settings("en").Page("en", "main", "main");
        content.Layout("main");
    }

    public void Dispose() => content.Dispose();

    const string Destinations = "<lowerdropdown><waypoint><address>Fortress</address><latitude>44.62</latitude><longitude>19.89</longitude></waypoint></lowerdropdown>";

    [Theory]
    [InlineData(true, "web", "", true)]
    [InlineData(true, "offline,web", "", true)]      // the web service stands behind the paths
    [InlineData(true, "web", "KEY", false)]          // the layout gives a key
    [InlineData(true, "offline", "", false)]         // no request ever goes to the web service
    [InlineData(false, "web", "", false)]            // no route finder destinations: no route can be asked for
    public void The_warning_comes_where_a_route_request_could_go_to_the_web_service(bool destinations, string sources, string key, bool warned)
    {
        var layout = File.ReadAllText(Path.Combine(GuideOptions.BundledContentDir, "layouts", "map.xml"));
        if (key != "") layout = layout.Replace("googleAPIKey=\"\"", $"googleAPIKey=\"{key}\"");
        content.Write("layouts/map.xml", layout);
        content.Page("en", "map", "Map", "<body><directions>" + (destinations ? Destinations : "") + "</directions><markers></markers></body>");
        using var log = Log.Capture();
        using var run = new GuideRun(content);
        var web = new WebDirectionsSource("http://127.0.0.1:9");
        run.Host.Services.Directions = new DirectionsClient(sources switch
        {
            "web" => web,
            "offline" => new Offline(),
            _ => new ChainedDirectionsSource(new Offline(), web),
        });
        run.Act("map", "map");
        run.Host.RunFrames(2);
        Assert.Equal(warned, log.Contains("warning: Please specify Google API Key"));
    }
}
