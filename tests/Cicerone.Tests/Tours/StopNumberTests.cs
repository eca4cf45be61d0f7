using Xunit;

namespace Cicerone.Tests.StopsAndTours;

/// <summary>Stop numbers as documents write them, and the index of a language's numbered pages.</summary>
public sealed class StopNumberTests
{
    [Theory]
    [InlineData("12", 12)]
    [InlineData(" 7 \n", 7)]
    [InlineData("007", 7)]
    [InlineData("99999", 99999)]
    [InlineData("", 0)]
    [InlineData("   ", 0)]
    [InlineData("0", 0)]
    [InlineData("000", 0)]
    [InlineData("12a", 0)]
    [InlineData("-3", 0)]
    [InlineData("+3", 0)]
    [InlineData("1.5", 0)]
    [InlineData("1e3", 0)]
    [InlineData("١٢", 0)]      // Arabic-Indic digits are not the label's digits
    [InlineData("１２", 0)]     // nor full-width ones
    [InlineData("123456", 0)]
    [InlineData("99999999999999999999999", 0)]
    [InlineData("twelve", 0)]
    public void A_stop_number_is_one_to_five_plain_digits_above_zero(string text, int expected)
    {
        bool ok = StopNumbers.TryParse(text, out int number, out var problem);
        Assert.Equal(expected != 0, ok);
        Assert.Equal(expected, number);
        Assert.Equal(ok, problem == null);
    }

    static string Doc(string stop, string type = "info", string title = "T", string footer = "") =>
        $"<scene><type>{type}</type>{(stop == null ? "" : $"<stop>{stop}</stop>")}<header><title>{title}</title></header><footer><buttons>{footer}</buttons></footer><body><images><image><icon>img/p</icon></image></images></body></scene>";

    [Fact]
    public void The_index_keeps_the_first_of_a_number_by_name_and_names_every_clash_and_bad_number()
    {
        var index = StopIndex.Of("en", new (string, string)[]
        {
            ("b", Doc("3", title: "Bee")),
            ("a", Doc("3", title: "Ay")),
            ("c", Doc("three")),
            ("d", Doc(null)),
            ("e", "<scene><stop>4</stop><body><p>not a paragraph page body</p></body></scene>"),
            ("f", "not xml <stop>"),
            ("g", null),
            ("h", Doc("5", type: " list ", footer: "<button><action>none</action></button><button><action>audio</action><data>audio/en/h</data></button>")),
        });
        Assert.Equal(new[] { 3, 4, 5 }, index.Stops.Select(s => s.Number).OrderBy(n => n));
        Assert.Equal("a", index.Find(3).Document);
        Assert.Equal("Ay", index.Find(3).Title);
        Assert.Equal("img/p", index.Find(3).Picture);
        Assert.Equal("info", index.Find(4).Type);           // no type written: an info page
        Assert.Equal(("list", "audio/en/h"), (index.Find(5).Type, index.Find(5).Narration));
        Assert.Null(index.Find(3).Narration);
        Assert.Contains(index.Problems, p => p.Contains("\"b\"") && p.Contains("stop 3 is already \"a\""));
        Assert.Contains(index.Problems, p => p.Contains("\"c\"") && p.Contains("not a whole number"));
        Assert.Equal(2, index.Problems.Count);
    }

    [Fact]
    public void Ten_thousand_numbered_pages_are_all_found()
    {
        var docs = Enumerable.Range(1, 10000).Select(i => ($"p{i:D5}", Doc(i.ToString())));
        var index = StopIndex.Of("en", docs);
        Assert.Equal(10000, index.Stops.Count);
        Assert.Equal("p09999", index.Find(9999).Document);
        Assert.Empty(index.Problems);
    }

    [Theory]
    [InlineData(null, "5", "There is no stop 5")]
    [InlineData("No stop {0} here", "47", "No stop 47 here")]
    [InlineData("Unknown number", "47", "Unknown number 47")]
    [InlineData("  ", "47", "There is no stop 47")]
    public void The_answer_to_an_unknown_number_names_it(string text, string number, string expected) =>
        Assert.Equal(expected, StopOpener.UnknownMessage(text, number));
}
