/*
 * Pins down how NearNames measures the distance between two names and how suggestions follow from
 * it. DidYouMean gives one name or null, Nearest a ranked list.
 */
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.Tools;

public class NearNamesTests
{
    /// <summary>
    /// "kitten" becomes "sitting" in three edits: k to s, e to i, and a g at the end.
    /// </summary>
    [Theory]
    [InlineData("title", "title", 0)]
    [InlineData("titel", "title", 1)]      // two neighbours swapped
    [InlineData("Info", "info", 1)]        // case alone
    [InlineData("tile", "tiles", 1)]
    [InlineData("", "abc", 3)]
    [InlineData("kitten", "sitting", 3)]
    [InlineData("HeaderButon1", "HeaderButton1", 1)]
    public void Distance_counts_edits(string a, string b, int distance)
    {
        Assert.Equal(distance, NearNames.Distance(a, b));
        // The distance must not depend on which name is the misspelt one.
        Assert.Equal(distance, NearNames.Distance(b, a));
    }

    [Theory]
    [InlineData("titel", "title")]
    [InlineData("Info", "info")]
    [InlineData("paragraf", "paragraph")]
    [InlineData("xyz", null)]               // nothing near
    [InlineData("mai", null)]               // "map" and "main" are both one edit away: no guess
    [InlineData("title", null)]             // a known name is no mistake
    public void DidYouMean_guesses_only_when_one_name_is_clearly_nearest(string wanted, string expected)
    {
        var known = new[] { "title", "info", "paragraph", "map", "main", "tiles" };
        Assert.Equal(expected, NearNames.DidYouMean(wanted, known));
    }

    /// <summary>
    /// "HeaderButon1" is one edit from HeaderButton1 and two from HeaderButton0. HeaderButton1 is
    /// given twice but listed once, which leaves the third place to PageTitle.
    /// </summary>
    [Fact]
    public void Nearest_lists_the_nearest_first_and_keeps_the_given_order_on_ties()
    {
        var names = new[] { "footer", "HeaderButton0", "HeaderButton1", "PageTitle", "HeaderButton1" };
        Assert.Equal(new[] { "HeaderButton1", "HeaderButton0", "PageTitle" }, NearNames.Nearest("HeaderButon1", names, 3));
    }
}
