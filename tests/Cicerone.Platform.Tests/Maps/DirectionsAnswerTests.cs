/*
 * Checks the parts around a directions service that need no network: DirectionsAnswer.Parse turns
 * the XML into routes, legs and plain-text steps, Polyline encodes and decodes the points, and
 * DirectionsRequest writes the query. Parse does not throw on unusable text; it returns null and
 * gives the reason in its out parameter. A well-formed answer without routes is no error and
 * yields an empty list.
 */
using System.Numerics;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.Maps;

public class DirectionsAnswerTests
{
    /// <summary>
    /// The instructions are HTML inside XML, so they are escaped twice: "&amp;amp;amp;" becomes
    /// "&amp;amp;" when the XML is read and "&amp;" when the HTML is. The raw string drops its
    /// common indentation, which leaves the XML declaration at the very start, where it has to be.
    /// </summary>
    const string TwoLegsNested = """
        <?xml version="1.0" encoding="UTF-8"?>
        <DirectionsResponse>
         <status>OK</status>
         <route>
          <summary>Riverside</summary>
          <leg>
           <step><html_instructions>Head &lt;b&gt;north&lt;/b&gt; on Quay &amp;amp; Market</html_instructions></step>
           <step>
            <html_instructions>Take the ferry&lt;div style="x"&gt;Toll road&lt;/div&gt;</html_instructions>
            <step><html_instructions>sub-step one</html_instructions></step>
            <step><html_instructions>sub-step two</html_instructions></step>
           </step>
          </leg>
          <leg>
           <step><html_instructions>Arrive at&amp;nbsp;the fortress</html_instructions></step>
          </leg>
          <overview_polyline><points>_p~iF~ps|U_ulLnnqC_mqNvxq`@</points></overview_polyline>
         </route>
         <route><summary>second</summary><overview_polyline><points>??</points></overview_polyline></route>
        </DirectionsResponse>
        """;

    /// <summary>Written as the service writes it, and with no white space between the tags (a sibling right after a read element is not skipped).</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Legs_keep_their_top_level_steps_as_plain_text_and_the_polyline_decodes(bool compact)
    {
        var text = compact ? System.Text.RegularExpressions.Regex.Replace(TwoLegsNested, @">\s+<", "><") : TwoLegsNested;
        var answer = DirectionsAnswer.Parse(text, out var error);
        Assert.Null(error);
        Assert.Equal("OK", answer.Status);
        Assert.Equal(2, answer.Routes.Count);
        var route = answer.Routes[0];
        // The two sub-steps of the ferry step are not counted, so the first leg has 2 steps and
        // not 4.
        Assert.Equal(new[] { 2, 1 }, route.Legs.Select(l => l.Count));
        Assert.Equal("Head north on Quay & Market", route.Legs[0][0]);
        // The div tag becomes a space, as otherwise "ferry" and "Toll" would run together, while
        // the b tags in the first step vanish without one.
        Assert.Equal("Take the ferry Toll road", route.Legs[0][1]);
        Assert.Equal("Arrive at the fortress", route.Legs[1][0]);
        // The reference example of the encoding.
        Assert.Equal(new[] { (38.5, -120.2), (40.7, -120.95), (43.252, -126.453) },
            route.Overview.Select(p => (Math.Round(p.Latitude, 5), Math.Round(p.Longitude, 5))));
    }

    /// <summary>
    /// The last case has the form of the error text DirectionsClient hands to its handler, so a
    /// caller may pass any result straight to Parse. The DTD case must be refused for the DTD
    /// itself, before its nested entities matter.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("<html><body>Forbidden</body></html>", "<html>")]
    [InlineData("<DirectionsResponse><route><leg>", "well-formed")]
    [InlineData("<?xml version=\"1.0\"?><!DOCTYPE lolz [<!ENTITY lol \"lol\"><!ENTITY lol2 \"&lol;&lol;&lol;\">]><DirectionsResponse>&lol2;</DirectionsResponse>", "DTD")]
    [InlineData("error: no answer from the directions service within 15 s", "well-formed")]
    public void Text_that_is_not_an_answer_is_refused_with_the_reason(string text, string reason)
    {
        Assert.Null(DirectionsAnswer.Parse(text, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void An_answer_without_routes_reads_as_no_routes()
    {
        var answer = DirectionsAnswer.Parse("<DirectionsResponse><status>ZERO_RESULTS</status></DirectionsResponse>", out _);
        Assert.Equal("ZERO_RESULTS", answer.Status);
        Assert.Empty(answer.Routes);
    }

    [Fact]
    public void Polylines_round_trip_and_a_broken_tail_keeps_the_points_before_it()
    {
        var points = new List<(double, double)> { (45.25512, 19.84507), (45.25001, 19.85), (-33.9, 151.2), (0, 0) };
        var encoded = Polyline.Encode(points);
        // The encoding keeps five decimals; the points have no more than that, so rounding the
        // decoded values gives them back exactly.
        Assert.Equal(points, Polyline.Decode(encoded).Select(p => (Math.Round(p.Latitude, 5), Math.Round(p.Longitude, 5))));
        // "~" is 126, and less 63 it has bit 0x20 set, which announces another character. The text
        // ends there, so the tail yields no third point.
        Assert.Equal(2, Polyline.Decode(Polyline.Encode(points.Take(2)) + "\u007f~").Count);
    }

    [Theory]
    [InlineData(19.5f, 45.5f, 19.84507f, 45.25512f, "", "/maps/api/directions/xml?sensor=false&origin=45.5,19.5&destination=45.25512,19.84507")]
    [InlineData(-0.1234567891f, 51.5f, 2f, 48.1f, "k&y", "/maps/api/directions/xml?sensor=false&origin=51.5,-0.1234568&destination=48.1,2&key=k%26y")]
    public void Requests_write_latitude_first_with_seven_digits_in_a_fixed_order(float lon1, float lat1, float lon2, float lat2, string key, string expected)
    {
        // The vectors hold longitude in X and latitude in Y, the reverse of the query. In the
        // second case -0.1234567891 is written as -0.1234568, and the ampersand in the key is
        // escaped so that it cannot start a new parameter.
        var r = new DirectionsRequest(new Vector2(lon1, lat1), new Vector2(lon2, lat2), key);
        Assert.Equal(expected, r.Query());
        if (key.Length > 0) Assert.DoesNotContain(key, r.LoggedAddress(new Uri("https://example.org")));
    }
}
