using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.Text;

public class RichTextTests
{
    // Each run as text:flags, flags b (bold), i (italic), @size when not the base size 40, #rrggbbaa when coloured.
    static string Runs(string text, bool rich = true, FontStyle style = FontStyle.Normal)
    {
        var spans = new List<StyledSpan>();
        RichText.Parse(text, rich, style, 40, spans);
        return string.Join("|", spans.Select(s =>
        {
            var flags = "";
            if ((s.style & FontStyle.Bold) != 0) flags += "b";
            if ((s.style & FontStyle.Italic) != 0) flags += "i";
            if (s.size != 40) flags += "@" + s.size.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (s.hasColor)
            {
                var (r, g, b, a) = s.color.ToBytes();
                flags += $"#{r:x2}{g:x2}{b:x2}{a:x2}";
            }
            return text.Substring(s.start, s.length) + (flags.Length > 0 ? ":" + flags : "");
        }));
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>Old</b> town", "Old:b| town")]
    [InlineData("<I>x</I> and <i>y</i>", "x:i| and |y:i")]
    [InlineData("<B>x</B><b>y</B>", "x:b|y:b")]
    [InlineData("<b>a<i>b</i>c</b>", "a:b|b:bi|c:b")]
    [InlineData("<b><i>x</b>y</i>", "x:bi|y:i")]
    [InlineData("<size=60>T</size>x", "T:@60|x")]
    [InlineData("<size=60>a<size=20.5>b</size>c</size>", "a:@60|b:@20.5|c:@60")]
    [InlineData("<color=#f00>r</color>", "r:#ff0000ff")]
    [InlineData("<color=#f008>r</color>", "r:#ff000088")]
    [InlineData("<color=#00FF00>g</color>", "g:#00ff00ff")]
    [InlineData("<color=#0000ff80>b</color>", "b:#0000ff80")]
    [InlineData("<color=#f00>a<color=#0f0>b</color>c</color>", "a:#ff0000ff|b:#00ff00ff|c:#ff0000ff")]
    [InlineData("<size=30><color=#fff><b>x\ny</b></color></size>", "x\ny:b@30#ffffffff")]
    [InlineData("<b>unclosed", "unclosed:b")]
    [InlineData("<size=50>to the end", "to the end:@50")]
    public void Tags_style_their_runs(string input, string expected) => Assert.Equal(expected, Runs(input));

    [Theory]
    [InlineData("<u>a</u>")]
    [InlineData("<size=abc>a</size>")]
    [InlineData("<size=>a")]
    [InlineData("<Size=30>a</Size>")]
    [InlineData("<color=red>a</color>")]
    [InlineData("<color=#12345>a</color>")]
    [InlineData("<color=#ggg>a")]
    [InlineData("a </b> b")]
    [InlineData("x </size></color></i>")]
    [InlineData("1 < 2 > 0")]
    [InlineData("<x> <b")]
    [InlineData("<>")]
    public void Unknown_malformed_or_unmatched_tags_stay_as_text(string input) => Assert.Equal(input, Runs(input));

    [Fact]
    public void A_bad_tag_inside_good_ones_keeps_the_style_around_it()
    {
        Assert.Equal("a <u>b:b", Runs("<b>a <u>b</b>"));
        Assert.Equal("[x] <x>:@30", Runs("<size=30>[x] <x></size>"));
    }

    [Fact]
    public void Plain_labels_show_tags_as_written_in_their_own_style()
    {
        Assert.Equal("<b>x</b>:b", Runs("<b>x</b>", rich: false, style: FontStyle.Bold));
        Assert.Equal("<i>x", Runs("<i>x", rich: false));
    }

    [Fact]
    public void Long_texts_full_of_tags_and_broken_tags_parse()
    {
        var opens = string.Concat(Enumerable.Repeat("<b <size=1", 20000));
        var tags = string.Concat(Enumerable.Repeat("<b>x</b>", 20000));
        var spans = new List<StyledSpan>();
        RichText.Parse(opens, true, FontStyle.Normal, 40, spans);
        Assert.Equal(opens, Runs(opens));
        RichText.Parse(tags, true, FontStyle.Normal, 40, spans);
        Assert.Equal(20000, spans.Count);
    }
}
