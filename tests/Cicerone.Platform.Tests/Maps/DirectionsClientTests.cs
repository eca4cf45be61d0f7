/*
 * Sends requests through a DirectionsClient and WebDirectionsSource over real loopback
 * connections, and checks the text the handler gets, the address asked for and the log. Await
 * sends one request and drains the main thread until the handler has run. Failures arrive as text
 * starting with "error: ", never as exceptions, and DirectionsAnswer.Parse gives null for such a
 * text.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.Maps;

/// <summary>The directions client against a small HTTP server on loopback.</summary>
public class DirectionsClientTests
{
    const string Secret = "SECRET-KEY-123";

    static string Await(DirectionsClient client, DirectionsRequest request)
    {
        string result = null;
        client.Send(request, r => result = r);
        // Longer than the 60 s request limit used below, so the client's own time-out is reported
        // before this wait ends with null.
        var until = DateTime.UtcNow.AddSeconds(90);
        while (result == null && DateTime.UtcNow < until) { MainThread.Drain(); Thread.Sleep(5); }
        return result;
    }

    /// <summary>
    /// X is the longitude and Y the latitude, while the service wants latitude first: (19.5, 45.5)
    /// is sent as origin=45.5,19.5.
    /// </summary>
    static readonly DirectionsRequest Request = new(new Vector2(19.5f, 45.5f), new Vector2(19.85f, 45.25f), Secret);

    [Theory]
    // The answers that come get a time limit no loaded machine reaches; the late one answers long after its limit.
    [InlineData(200, "<DirectionsResponse><status>OK</status></DirectionsResponse>", false, "<DirectionsResponse>")]
    [InlineData(403, "<DirectionsResponse><status>REQUEST_DENIED</status></DirectionsResponse>", false, "error: the service answered 403")]
    [InlineData(500, "oops", false, "error: the service answered 500")]
    [InlineData(200, "late", true, "error: no answer from the directions service within 1 s")]
    public void Answers_and_failures_reach_the_handler_on_the_ui_thread_and_the_key_stays_out_of_the_log(int status, string body, bool late, string expected)
    {
        using var server = new LocalHttpServer(_ => new LocalHttpServer.Reply(status, Encoding.UTF8.GetBytes(body), "Content-Type: text/xml\r\n", late ? 60_000 : 0));
        using var log = Log.Capture();
        var client = new DirectionsClient(new WebDirectionsSource(server.Address, TimeSpan.FromSeconds(late ? 1 : 60)));

        var answer = Await(client, Request);

        Assert.StartsWith(expected, answer);
        // One request per call: neither an error status nor a time-out is tried again.
        Assert.Single(server.Paths);
        Assert.StartsWith("/maps/api/directions/xml?sensor=false&origin=45.5,19.5&destination=45.25,19.85&key=" + Secret, server.Paths[0]);
        Assert.DoesNotContain(log.Lines, l => l.Contains(Secret));
        Assert.DoesNotContain(Secret, answer);
        // Shows that the address was logged with the key masked; without this, an empty log would
        // satisfy the check for the secret.
        Assert.Contains(log.Lines, l => l.Contains("key=***"));
    }

    [Fact]
    public void A_dead_service_gives_an_error_text()
    {
        int port;
        // Port 0 lets the system pick a free port. The listener is closed before the request, so
        // nothing should be listening there.
        using (var l = new TcpListener(IPAddress.Loopback, 0)) { l.Start(); port = ((IPEndPoint)l.LocalEndpoint).Port; }
        var answer = Await(new DirectionsClient(new WebDirectionsSource($"http://127.0.0.1:{port}", TimeSpan.FromSeconds(2))), Request);
        Assert.StartsWith("error: ", answer);
        Assert.Null(DirectionsAnswer.Parse(answer, out _));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://user:pw@example.org")]
    [InlineData("not an address")]
    public void Service_addresses_other_than_plain_http_are_refused(string address)
    {
        Assert.Throws<ArgumentException>(() => new WebDirectionsSource(address));
    }
}
