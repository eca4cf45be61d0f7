using Cicerone.Tests.Support;
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.Tools;

/// <summary>What the content check says about tours and stop numbers.</summary>
public sealed class TourCheckTests
{
    const string Walk = "data/en/walk.xml";

    static string Stop(string doc, string lat = "44.62", string lon = "19.9", string radius = "30") =>
        $"<stop><document>{doc}</document><latitude>{lat}</latitude><longitude>{lon}</longitude><radius>{radius}</radius></stop>";

    /// <summary>The fixture with a tour (opened from the start page) of the fortress and the stories page.</summary>
    static ContentFixture Fixture(string stops = null, Action<ContentFixture> more = null)
    {
        var f = new ContentFixture();
        f.Files["layouts/tour.xml"] = ContentFixture.Layout(countText: false);
        f.Replace("data/en/main.xml", "<text>Stories</text><action>infoFinal</action><data>stories</data>", "<text>Walk</text><action>tour</action><data>walk</data>");
        f.Replace("data/de/main.xml", "<text>Stories</text><action>infoFinal</action><data>stories</data>", "<text>Walk</text><action>tour</action><data>walk</data>");
        foreach (var lang in new[] { "en", "de" })
            f.Files[$"data/{lang}/walk.xml"] = ContentFixture.Doc("tour", $"<title>Walk</title>\n<stops>\n{stops ?? Stop("fortress") + "\n" + Stop("stories", "44.621")}\n</stops>");
        more?.Invoke(f);
        return f;
    }

    static List<string> Findings(ContentFixture f) =>
        new ContentChecker(f.Write(), bundledDir: "") { Video = TestTools.Video }.Run().Findings.Select(x => x.ToString()).ToList();

    [Fact]
    public void A_sound_tour_is_clean_and_its_stops_are_reached()
    {
        using var f = Fixture();
        var findings = Findings(f);
        Assert.DoesNotContain(findings, x => x.Contains("walk") || x.Contains("stories") || x.Contains("stop"));
    }

    [Theory]
    [InlineData("missing document", "<stop><document>nowhere</document></stop>", "document \"nowhere\" is missing in \"en\"")]
    [InlineData("no document", "<stop><latitude>1</latitude></stop>", "tour: stop 1 names no document")]
    [InlineData("itself", "<stop><document>walk</document></stop>", "tour: stop 1 is the tour itself")]
    [InlineData("leaves the folder", "<stop><document>../settings</document></stop>", "leaves the language folder")]
    [InlineData("radius too small", "<stop><document>fortress</document><latitude>44.6</latitude><longitude>19.9</longitude><radius>2</radius></stop>", "outside 5 to 500 m")]
    [InlineData("radius too large", "<stop><document>fortress</document><latitude>44.6</latitude><longitude>19.9</longitude><radius>5000</radius></stop>", "outside 5 to 500 m")]
    [InlineData("position NaN", "<stop><document>fortress</document><latitude>NaN</latitude><longitude>19.9</longitude></stop>", "is not a latitude and longitude on the globe")]
    [InlineData("position out of range", "<stop><document>fortress</document><latitude>44.6</latitude><longitude>200</longitude></stop>", "is not a latitude and longitude on the globe")]
    [InlineData("no stops", "", "tour lists no stops")]
    [InlineData("a tour as a stop", "<stop><document>walk2</document></stop>", "is a tour; a stop is a page")]
    public void Broken_tours_are_errors_in_the_tour_document(string name, string stops, string message)
    {
        using var f = Fixture(stops, f => f.Files["data/en/walk2.xml"] = ContentFixture.Doc("tour", "<stops/>"));
        var findings = Findings(f);
        Assert.True(findings.Any(x => x.StartsWith("error:") && x.Contains(message)), name + ":\n" + string.Join("\n", findings));
    }

    [Fact]
    public void Ten_thousand_stops_are_one_finding_not_ten_thousand()
    {
        var many = string.Concat(Enumerable.Range(0, 10000).Select(_ => "<stop><document>fortress</document></stop>"));
        using var f = Fixture(many);
        var findings = Findings(f);
        Assert.Single(findings, x => x.Contains("data/en/walk.xml") && x.Contains("lists 10000 stops; the first 200 are used"));
        Assert.True(findings.Count < 30, string.Join("\n", findings.Take(40)));
    }

    [Fact]
    public void Stop_numbers_that_are_not_numbers_clash_or_leave_gaps_are_reported_per_language()
    {
        using var f = Fixture(more: f =>
        {
            f.Replace("data/en/fortress.xml", "<type>info</type>", "<type>info</type><stop>1</stop>");
            f.Replace("data/en/stories.xml", "<type>infoFinal</type>", "<type>infoFinal</type><stop>1</stop>");
            f.Replace("data/en/places.xml", "<type>list</type>", "<type>list</type><stop>4</stop>");
            f.Replace("data/de/fortress.xml", "<type>info</type>", "<type>info</type><stop>eins</stop>");
        });
        var findings = Findings(f);
        Assert.Contains(findings, x => x.StartsWith("error: data/en/stories.xml:2") && x.Contains("stop number: stop 1 is already \"fortress\""));
        Assert.Contains(findings, x => x.StartsWith("warning: data/en") && x.Contains("stop numbers of \"en\" leave out 2 to 3"));
        Assert.Contains(findings, x => x.StartsWith("error: data/de/fortress.xml:2") && x.Contains("\"eins\" is not a whole number"));
    }
}
