using System.Text;
using System.Text.RegularExpressions;
using Xunit;

namespace Cicerone.Tests.Pages;

public class BBCodeHelperTests
{
    public static TheoryData<string, string> Cases => new()
    {
        { null, "" },
        { "", "" },
        { "[b]Old[/b] town", "<b>Old</b> town" },
        { "[I]x[/I] and [i]y[/i]", "<I>x</I> and <i>y</i>" },
        { "[B]a[/B]", "<B>a</B>" },
        { "[size=40]Title[/size]", "<size=40>Title</size>" },
        { "[size=30]a[/size] [x] [size=20]b[/size]", "<size=30>a</size> <x> <size=20>b</size>" },
        { "[color=#ff0000]red[/color] and [color=#00FF00]green[/color]", "<color=#ff0000>red</color> and <color=#00FF00>green</color>" },
        { "[color=red]a[/color]", "[color=red]a[/color]" },
        { "[Size=30]a[/Size]", "[Size=30]a[/Size]" },
        { "[u]a[/u]", "[u]a[/u]" },
        { "[size=30]a", "[size=30]a" },
        { "[size=30]line one\nline two[/size]", "<size=30>line one\nline two</size>" },
        { "[size=30]line one\r\nline two[/size]", "<size=30>line one\r\nline two</size>" },
        // unclosed emphasis is still converted
        { "[b]open", "<b>open" },
        // mixed case emphasis is left alone
        { "[Bold] [bI]", "[Bold] [bI]" },
        // brackets outside the span stay, inside they all turn
        { "[x] [size=1][y][/size] [z]", "[x] <size=1><y></size> [z]" },
        // a size tag without digits is passed over; the first well-formed one opens the span
        { "[size=]a [size=12]b[/size]", "[size=]a <size=12>b</size>" },
        { "[size=1x]a[/size]", "[size=1x]a[/size]" },
        // a closing tag before the first opening tag does not count
        { "[/size] [size=2]a", "[/size] [size=2]a" },
        { "[/size] [size=2]a[/size]", "[/size] <size=2>a</size>" },
        // the span reaches the last closing tag
        { "[size=2]a[/size]b[/size]", "<size=2>a</size>b</size>" },
        // an empty span is still a span
        { "[size=2][/size]", "<size=2></size>" },
        // colour tags inside a size span are converted by the size step
        { "[size=30][color=#fff]a[/color][/size]", "<size=30><color=#fff>a</color></size>" },
        // the colour step then works on the brackets that remain
        { "[color=#abc][size=3]a[/size]b[/color]", "<color=#abc><size=3>a</size>b</color>" },
        { "[size=3][color=#abc]a[/size] [color=#def]b[/color]", "<size=3><color=#abc>a</size> <color=#def>b</color>" },
        { "[color=#]a[/color]", "[color=#]a[/color]" },
        { "[color=#12G]a[/color]", "[color=#12G]a[/color]" },
        { "[color=#AbC123]a[/color]", "<color=#AbC123>a</color>" },
        // non-ASCII digits are not digits here
        { "[size=٣]a[/size]", "[size=٣]a[/size]" },
        { "[[size=5]]x[/size]]", "[<size=5>>x</size>]" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Converts(string input, string expected) =>
        Assert.Equal(expected, BBCodeHelper.BBCodeToRTF(input));

    // The conversion is defined by two greedy patterns; a random differential against the standard
    // regular-expression engine catches any case the table misses.
    [Fact]
    public void MatchesTheGreedyPatternsOnRandomTexts()
    {
        var size = new Regex(@"\[size=[0-9]+\](.|\n)*\[/size\]");
        var color = new Regex(@"\[color=#[A-Fa-f0-9]+\](.|\n)*\[/color\]");
        string Reference(string t)
        {
            foreach (var (f, r) in new[] { ("[b]", "<b>"), ("[/b]", "</b>"), ("[B]", "<B>"), ("[/B]", "</B>"), ("[i]", "<i>"), ("[/i]", "</i>"), ("[I]", "<I>"), ("[/I]", "</I>") })
                t = t.Replace(f, r);
            foreach (var re in new[] { size, color })
            {
                var m = re.Match(t);
                if (m.Success) t = t[..m.Index] + m.Value.Replace('[', '<').Replace(']', '>') + t[(m.Index + m.Length)..];
            }
            return t;
        }
        string[] pieces = { "[size=", "[color=#", "[/size]", "[/color]", "[b]", "[/B]", "[", "]", "1", "a", "F", "g", "=", "#", "\n", " ", "[size=1]", "[color=#f]" };
        var rng = new Random(12345);
        for (int n = 0; n < 20000; n++)
        {
            var sb = new StringBuilder();
            int len = rng.Next(0, 12);
            for (int k = 0; k < len; k++) sb.Append(pieces[rng.Next(pieces.Length)]);
            var text = sb.ToString();
            Assert.True(Reference(text) == BBCodeHelper.BBCodeToRTF(text), $"input: {text}");
        }
    }
}
