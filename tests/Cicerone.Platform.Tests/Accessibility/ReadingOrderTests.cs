/*
 * Checks how items on screen are put in order for reading aloud and how label text is turned into
 * plain text. The ordering cases are written as short strings that the test parses into named
 * rectangles, then sorts once for each reading direction. The text cases call the two conversions
 * directly.
 */
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.Accessibility;

public class ReadingOrderTests
{
    // Boxes as "name x y w h" in screen coordinates (y up); expected order left to right, then right to left.
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "a grid reads row by row", "c 200 100 80 80; a 0 200 80 80; b 100 200 80 80; d 0 100 80 80", "a b d c", "b a c d" },
        { "a caption beside a taller picture reads in its row", "pic 0 0 100 300; cap 120 250 100 40; next 0 -100 100 40", "pic cap next", "cap pic next" },
        { "a box starting below the row's middle starts a new row", "a 0 100 100 100; b 200 40 100 100", "a b", "a b" },
        { "boxes at one place keep the tree order", "x 0 0 50 50; y 0 0 50 50; z 0 0 50 50", "x y z", "x y z" },
        { "nothing", "", "", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SortsRowsThenStartToEnd(string why, string boxes, string leftToRight, string rightToLeft)
    {
        // "c 200 100 80 80" becomes an item named c at x 200, y 100, 80 wide and 80 high. Removing
        // empty entries lets the "nothing" case yield an empty list instead of failing to parse.
        var items = boxes.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(b =>
        {
            var f = b.Split(' ');
            return (name: f[0], rect: new Rect(float.Parse(f[1]), float.Parse(f[2]), float.Parse(f[3]), float.Parse(f[4])));
        }).ToList();
        // The joined names are compared as one string, so a lost or repeated item fails too.
        Assert.True(leftToRight == string.Join(" ", ReadingOrder.Sort(items, i => i.rect, false).Select(i => i.name)), why);
        Assert.True(rightToLeft == string.Join(" ", ReadingOrder.Sort(items, i => i.rect, true).Select(i => i.name)), why + " (right to left)");
    }
}

public class AccessibleTextTests
{
    /// <summary>
    /// Tags go only when the label treats its text as rich, and unknown ones stay because the label
    /// shows them.
    /// </summary>
    [Theory]
    [InlineData("<b>Old</b> Town <i>Walk</i>", true, "Old Town Walk")]
    [InlineData("<b>Old</b> Town", false, "<b>Old</b> Town")]
    [InlineData("a <unknown> tag stays", true, "a <unknown> tag stays")]
    [InlineData("  padded  ", false, "padded")]
    public void PlainTextIsWhatTheLabelShows(string text, bool rich, string expected)
        => Assert.Equal(expected, AccessibleText.Plain(new TextLabel { text = text, richText = rich }));

    [Fact]
    public void HugeLabelTextIsCutWhereTheLabelCutsIt()
        => Assert.Equal(TextLabel.MaxShownChars, AccessibleText.Plain(new TextLabel { text = new string('x', TextLabel.MaxShownChars * 3) }).Length);

    /// <summary>
    /// A whole run of white space, such as a line break followed by indentation, counts as one gap;
    /// null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("one\ntwo\r\n  three", "one two three")]
    [InlineData(" \t\n", "")]
    [InlineData(null, "")]
    public void OneLineJoinsLinesWithOneSpace(string text, string expected) => Assert.Equal(expected, AccessibleText.OneLine(text));
}
