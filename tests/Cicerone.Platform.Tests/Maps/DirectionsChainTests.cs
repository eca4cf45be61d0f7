/*
 * Sends route requests through a DirectionsClient whose chain starts with an offline network file
 * that cannot be parsed, and checks both the answer and the log. BrokenNetwork writes the file,
 * Fixed stands in for the web as second source, and Ask sends one request and waits for its
 * result. The log capture has to be open before the first request or Preload, because the tests
 * count the lines written from then on. Each test deletes its temporary folder at the end, even
 * when an assertion fails.
 */
using System.Numerics;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.Maps;

/// <summary>The chain of route sources: every source's failure reaches the log once, whichever source answers.</summary>
public class DirectionsChainTests
{
    const string Found = "<DirectionsResponse><status>OK</status><route><overview_polyline><points>_p~iF~ps|U_ulLnnqC</points></overview_polyline></route></DirectionsResponse>";
    const string NotFound = "<DirectionsResponse><status>ZERO_RESULTS</status></DirectionsResponse>";

    /// <summary>
    /// A failure takes precedence over the answer and comes as a faulted task, not as a throw from
    /// the call. Its message carries the request's key on purpose, so the log shows whether the key
    /// is masked: "for SECRET" has to appear as "for ***".
    /// </summary>
    sealed class Fixed(string description, string answer, string failure = null) : IDirectionsSource
    {
        public string Description => description;
        public Task<string> FetchAsync(DirectionsRequest request, CancellationToken cancel) =>
            failure != null ? Task.FromException<string>(new IOException(failure + " for " + request.Key)) : Task.FromResult(answer);
    }

    static string Ask(IDirectionsSource source)
    {
        string result = null;
        new DirectionsClient(source).Send(new DirectionsRequest(new Vector2(19.84f, 45.25f), new Vector2(19.85f, 45.25f), "SECRET"), r => result = r);
        // Drains the main thread's queue here, since no host runs in this test. It gives up after
        // 2000 rounds of 5 ms, at least ten seconds, and then returns null.
        for (int i = 0; i < 2000 && result == null; i++) { MainThread.Drain(); Thread.Sleep(5); }
        return result;
    }

    static string BrokenNetwork()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("cicerone-paths-").FullName, "paths.geojson");
        // The array and the outer object are never closed, so the file exists and opens but fails
        // as JSON.
        File.WriteAllText(file, "{\"type\":\"FeatureCollection\",\"features\":[");
        return file;
    }

    /// <summary>
    /// The columns are what the second source does, a piece of the expected answer, and a piece of
    /// an expected log line.
    /// </summary>
    public static TheoryData<string, string, string> Chains => new()
    {
        // behind the unreadable network: the web answers, finds nothing, or fails too
        { "answers", "<route>", "directions: the offline path network paths.geojson failed: \"" },
        { "finds nothing", "ZERO_RESULTS", "cannot be read: the path network is not JSON" },
        { "fails", "error: the service is down", "directions: the web failed: the service is down for ***" },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void An_unreadable_path_network_is_logged_once_with_its_file_and_reason_whatever_the_web_does(string web, string answer, string logged)
    {
        var file = BrokenNetwork();
        try
        {
            var offline = new OfflineDirectionsSource(file);
            var second = web switch
            {
                "answers" => new Fixed("the web", Found),
                "finds nothing" => new Fixed("the web", NotFound),
                _ => new Fixed("the web", null, "the service is down"),
            };
            var chain = new ChainedDirectionsSource(offline, second);
            using var log = Log.Capture();

            var first = Ask(chain);
            // The second request gives the count below its meaning: a failure logged per request
            // would appear twice.
            Ask(chain);

            Assert.Contains(answer, first);
            Assert.Single(log.Lines, l => l.Contains("directions: the offline path network paths.geojson failed:") && l.Contains(file) && l.Contains("not JSON"));
            Assert.Contains(log.Lines, l => l.Contains(logged));
            Assert.DoesNotContain(log.Lines, l => l.Contains("SECRET"));
        }
        finally { Directory.Delete(Path.GetDirectoryName(file), true); }
    }

    [Fact]
    public void A_network_read_ahead_at_start_up_names_its_failure_before_any_route_and_not_again_after()
    {
        var file = BrokenNetwork();
        try
        {
            var offline = new OfflineDirectionsSource(file);
            using var log = Log.Capture();
            offline.Preload();
            // The failure may be logged after Preload has returned, so the test polls for it.
            for (int i = 0; i < 2000 && !log.Lines.Any(l => l.Contains("failed")); i++) Thread.Sleep(5);
            Assert.Single(log.Lines, l => l.Contains($"directions: the offline path network paths.geojson failed: \"{file}\" cannot be read"));

            Ask(new ChainedDirectionsSource(offline, new Fixed("the web", Found)));
            // The route request meets the same broken file, yet the line from Preload must remain
            // the only one.
            Assert.Single(log.Lines, l => l.Contains("directions: the offline path network paths.geojson failed"));
        }
        finally { Directory.Delete(Path.GetDirectoryName(file), true); }
    }
}
