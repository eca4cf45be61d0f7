using Xunit;

namespace Cicerone.Tests.Maps;

/// <summary>The route's caption: its length along the line and the time on foot, numbers written as the visitor's language writes them.</summary>
public class RouteSummaryTests
{
    [Theory]
    [InlineData(4.2, "en", "4 m")]
    [InlineData(87, "en", "87 m")]
    [InlineData(954, "en", "950 m")]
    [InlineData(1234, "en", "1.2 km")]
    [InlineData(1234, "de", "1,2 km")]
    [InlineData(1250, "rs", "1,3 km")]
    [InlineData(15_400, "rs", "15 km")]
    [InlineData(1234, null, "1.2 km")]
    public void Distances(double meters, string language, string text) => Assert.Equal(text, RouteSummary.Distance(meters, language));

    [Theory]
    [InlineData(1, 1, "1 min")]
    [InlineData(1000, 13, "13 min")]       // 1000 m at 1.3 m/s
    [InlineData(5070, 65, "1 h 5 min")]
    [InlineData(9360, 120, "2 h")]
    public void Walking_times(double meters, int minutes, string text)
    {
        Assert.Equal(minutes, RouteSummary.Minutes(meters));
        Assert.Equal(text, RouteSummary.Time(minutes));
    }

    [Fact]
    public void The_caption_measures_along_the_route_and_a_route_of_no_length_has_none()
    {
        // Two legs of 0.01 degrees of latitude each: about 2.2 km there and back.
        var there = new List<(double, double)> { (19.9, 44.62), (19.9, 44.63), (19.9, 44.62) };
        Assert.Equal(2224, RouteSummary.Length(there), 0);
        Assert.Equal("29 min · 2,2 km", RouteSummary.Caption(there, "de"));
        Assert.Null(RouteSummary.Caption(new List<(double, double)> { (19.9, 44.62), (19.9, 44.62) }, "en"));
        Assert.Null(RouteSummary.Caption(new List<(double, double)>(), "en"));
    }
}
