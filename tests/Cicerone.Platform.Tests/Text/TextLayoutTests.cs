/*
 * Checks how a TextLabel breaks, measures and caches its text, without drawing anything. Labels
 * come from TextFixture at size 40 unless a test says otherwise, and the tests read
 * PreferredWidth, PreferredHeightFor, LineCountFor or LayoutFor. Expected values are mostly
 * measurements of other labels rather than fixed numbers, so the tests do not depend on the exact
 * metrics of a font. The second class feeds in texts beyond TextLabel.MaxShownChars and checks the
 * cut, its memory cost and its log message.
 */
using Cicerone.Platform;
using Xunit;
using static Cicerone.Platform.Tests.Text.TextFixture;

namespace Cicerone.Platform.Tests.Text;

public class TextLayoutTests
{
    const string Paragraph = "Dobrodošli u grad: čuvena tvrđava, šetalište i žičara. Straße, Ärger. Добро пожаловать!";

    /// <summary>
    /// One letter in 1000 units cannot wrap, so the result is the height of a single line, which
    /// the other tests use as their unit.
    /// </summary>
    static float LineHeight(float size = 40) => Label("x", size).PreferredHeightFor(1000);

    [Fact]
    public void Preferred_height_never_grows_as_the_width_grows_and_ends_at_one_line()
    {
        var label = Label(Paragraph);
        float previous = float.MaxValue;
        // The loop runs 50 units past the preferred width so that it also covers widths where
        // nothing needs to wrap.
        for (float w = 40; w <= label.PreferredWidth + 50; w += 17)
        {
            float h = label.PreferredHeightFor(w);
            Assert.True(h <= previous + 1e-3f, $"height grew at width {w}");
            // Comparing with the previous step rather than the first catches a single width at
            // which the height jumps back up.
            previous = h;
        }
        // A label given exactly its own preferred width must stay on one line; if rounding made it
        // wrap there, sizing a view to its text would add a line.
        Assert.Equal(LineHeight(), label.PreferredHeightFor(label.PreferredWidth), 3);
        Assert.True(label.PreferredHeightFor(200) > 3 * LineHeight());
    }

    [Fact]
    public void Lines_break_at_spaces_and_never_exceed_the_width()
    {
        var label = Label("one two three");
        float oneTwo = Label("one two").PreferredWidth;
        Assert.Equal(2, label.LineCountFor(oneTwo + 1));
        var layout = label.LayoutFor(oneTwo + 1);
        // The space at the break belongs to neither measurement: the first line is as wide as "one
        // two" without its trailing space.
        Assert.Equal(oneTwo, layout.lines[0].width, 2);
        Assert.Equal(Label("three").PreferredWidth, layout.lines[1].width, 2);
        foreach (float w in new[] { 60f, 150f, 333f })
        {
            var l = Label(Paragraph).LayoutFor(w);
            for (int i = 0; i < l.lineCount; i++) Assert.True(l.lines[i].width <= w + 1e-3f, $"line {i} at width {w}");
        }
    }

    /// <summary>A one-letter word or a short abbreviation goes to the next line with the word it belongs to, where an earlier break exists.</summary>
    [Theory]
    [InlineData("Vinogradi i priroda", "Vinogradi i", "i priroda")]
    [InlineData("Dom St. Lucian", "Dom St.", "St. Lucian")]
    [InlineData("Luka i svetionik", "Luka i", "i svetionik")]
    public void Short_words_do_not_end_a_line_when_a_better_break_exists(string text, string fitsWidth, string secondLine)
    {
        var label = Label(text);
        // Wide enough for the short word at the end of the first line, and for the second line.
        float width = MathF.Max(Label(fitsWidth).PreferredWidth, Label(secondLine).PreferredWidth) + 1;
        // Guards the setup: if the whole text fitted in this width, there would be no break to
        // examine.
        Assert.True(width < label.PreferredWidth);
        var layout = label.LayoutFor(width);
        Assert.Equal(2, layout.lineCount);
        Assert.Equal(Label(secondLine).PreferredWidth, layout.lines[1].width, 2);
        // With no other place to break, the weak one is still taken rather than splitting a word.
        var alone = Label("i priroda");
        // One unit more than "priroda" leaves no room for "i " in front of it, so the break after
        // the one-letter word is the sole one at a space.
        float narrow = Label("priroda").PreferredWidth + 1;
        Assert.Equal(2, alone.LineCountFor(narrow));
        Assert.Equal(Label("priroda").PreferredWidth, alone.LayoutFor(narrow).lines[1].width, 2);
    }

    /// <summary>A plain text's first line can be its heading; the characters stay exactly as written.</summary>
    [Theory]
    [InlineData("Heading\nBody text", false)]
    [InlineData("Heading\r\nBody text", false)]
    [InlineData("Heading", true)]
    public void A_lead_line_is_set_larger_and_bold(string text, bool alone)
    {
        var label = Label(text, size: 30);
        label.leadLineSize = 48;
        label.leadLineAlone = alone;
        var layout = label.LayoutFor(5000);
        Assert.Equal(alone ? 1 : 2, layout.lineCount);
        // The lead line is 48 against a body of 30, a ratio of 1.6, so a threshold of 1.4 passes
        // with some margin while an unscaled line fails.
        Assert.True(layout.lines[0].height > Label("x", 30).PreferredHeightFor(5000) * 1.4f);
        if (!alone) Assert.Equal(Label("Body text", 30).PreferredWidth, layout.lines[1].width, 2);
        // Off, or for a one-line text without leadLineAlone, nothing changes.
        var plain = Label("Heading", size: 30);
        plain.leadLineSize = 48;
        // leadLineAlone is left at its default here, so a text with no second line keeps the width
        // of an ordinary label even though leadLineSize is set.
        Assert.Equal(Label("Heading", 30).PreferredWidth, plain.PreferredWidth, 2);
    }

    [Fact]
    public void A_word_longer_than_the_width_breaks_between_letters()
    {
        var label = Label("Donaudampfschifffahrtsgesellschaft");
        // Three lines of this width hold at most 3/3.5 of the word, so a fourth is needed, and it
        // has half a line of slack for the gaps left where a letter did not fit.
        float w = label.PreferredWidth / 3.5f;
        Assert.Equal(4, label.LineCountFor(w));
        var layout = label.LayoutFor(w);
        // The lower bound matters as much as the upper one: a line of zero width would mean that a
        // break was made without placing a letter.
        for (int i = 0; i < layout.lineCount; i++) Assert.True(layout.lines[i].width <= w && layout.lines[i].width > 0);
        // Even a width of nothing gives one glyph per line rather than looping or dropping text.
        Assert.Equal(5, Label("abcde").LineCountFor(0));
    }

    [Theory]
    [InlineData("a\nb", 2)]
    [InlineData("a\r\nb", 2)]
    [InlineData("a\rb", 2)]
    [InlineData("a\n", 2)]
    [InlineData("\n\n", 3)]
    [InlineData("a\n\nb", 3)]
    [InlineData("a", 1)]
    public void Explicit_line_breaks_start_new_lines(string text, int lines)
    {
        // Wrapping is off, so the line count comes from the break characters alone. "\r\n" counts
        // once, and a break at the end opens an empty last line: "a\n" gives 2 and "\n\n" gives 3.
        var label = Label(text, wrap: false);
        Assert.Equal(lines, label.LineCountFor(5000));
        Assert.Equal(lines * LineHeight(), label.PreferredHeightFor(5000), 2);
    }

    [Fact]
    public void Preferred_width_is_the_widest_line_without_wrapping()
    {
        // The widest line comes first and shorter ones follow, so a result taken from the last
        // line or summed over the lines would differ.
        Assert.Equal(Label("wide line").PreferredWidth, Label("wide line\nab\nx").PreferredWidth, 3);
        // Empty text measures zero in both directions, not one blank line high, and null is
        // accepted and has no height either.
        Assert.Equal(0, Label("").PreferredWidth);
        Assert.Equal(0, Label("").PreferredHeightFor(100));
        Assert.Equal(0, Label(null).PreferredHeightFor(100));
        // Without wrapping the height ignores the width.
        Assert.Equal(LineHeight(), Label(Paragraph, wrap: false).PreferredHeightFor(10), 3);
        // Trailing spaces do not count towards a line's width.
        Assert.Equal(Label("ab").PreferredWidth, Label("ab   ").PreferredWidth, 3);
    }

    [Fact]
    public void Line_spacing_scales_the_distance_between_lines()
    {
        float h = LineHeight();
        // Spacing applies to the steps between lines, and the last line keeps its full height.
        // Three lines at 1.5 give 2 × 1.5h + h = 4h, and at 0.5 they give 2h.
        Assert.Equal(h * 2 + h, Label("a\nb\nc", lineSpacing: 1f).PreferredHeightFor(1000), 2);
        Assert.Equal(h * 1.5f * 2 + h, Label("a\nb\nc", lineSpacing: 1.5f).PreferredHeightFor(1000), 2);
        Assert.Equal(h * 0.5f * 2 + h, Label("a\nb\nc", lineSpacing: 0.5f).PreferredHeightFor(1000), 2);
    }

    [Fact]
    public void Sizes_scale_measurements_and_rich_sizes_enlarge_their_line()
    {
        Assert.Equal(2 * Label("Hello").PreferredWidth, Label("Hello", 80).PreferredWidth, 2);
        // Line height follows the largest size used on that line, so the tagged line counts as 80
        // and the next one falls back to the label's 40.
        Assert.Equal(LineHeight(80) + LineHeight(40), Label("<size=80>Big</size>\nsmall", rich: true).PreferredHeightFor(1000), 2);
        // Empty tags must leave no trace in the measurement.
        Assert.Equal(Label("Big").PreferredWidth, Label("<b></b>Big<i></i>", rich: true).PreferredWidth, 3);
        Assert.True(Label("Bold", style: FontStyle.Bold).PreferredWidth > Label("Bold").PreferredWidth);
    }

    [Fact]
    public void Tabs_advance_to_the_next_stop_and_kerning_tightens_pairs()
    {
        // The width of a space is found as the difference between " x" and "x"; a tab stop is four
        // of them.
        float stop = 4 * (Label(" x").PreferredWidth - Label("x").PreferredWidth);
        // The "a" is narrower than one stop, so "b" starts exactly at the first stop and the width
        // of "a" drops out of the sum.
        Assert.Equal(stop + Label("b").PreferredWidth, Label("a\tb").PreferredWidth, 2);
        Assert.Equal(2 * stop + Label("b").PreferredWidth, Label("\t\tb").PreferredWidth, 2);
        // The half unit keeps a mere rounding difference from passing as kerning.
        Assert.True(Label("AV").PreferredWidth < Label("A").PreferredWidth + Label("V").PreferredWidth - 0.5f);
        // A colour tag between the two letters must not separate them for kerning, or recolouring
        // a letter would move the text.
        Assert.Equal(Label("AV").PreferredWidth, Label("A<color=#f00>V</color>", rich: true).PreferredWidth, 3);
    }

    [Fact]
    public void Invisible_characters_take_no_room_and_a_zero_width_space_may_break()
    {
        float w = Label("abcdef").PreferredWidth;
        Assert.Equal(w, Label("abc\u200Bdef").PreferredWidth, 3);
        Assert.Equal(w, Label("abc\u00ADdef\uFEFF").PreferredWidth, 3);
        var label = Label("abc\u200Bdef");
        // At 0.7 of the full width the six letters do not fit but the first three do, so the break
        // falls at the zero-width space.
        Assert.Equal(2, label.LineCountFor(w * 0.7f));
        Assert.Equal(Label("abc").PreferredWidth, label.LayoutFor(w * 0.7f).lines[0].width, 3);
    }

    [Fact]
    public void Changing_any_input_remeasures_and_unchanged_input_reuses_the_layout()
    {
        var label = Label("short");
        label.text = "short text of a few words";
        var first = label.LayoutFor(300);
        var other = label.LayoutFor(250);
        // Asking for 250 in between must not push out the layout for 300; both widths stay cached
        // while the inputs are unchanged.
        Assert.Same(first, label.LayoutFor(300));
        Assert.Same(other, label.LayoutFor(250));
        label.text = "short";
        first = label.LayoutFor(300);
        // This makes a new string object with equal characters, so the cache has to compare text
        // by value and not by reference.
        label.text = new string("short".ToCharArray());
        Assert.Same(first, label.LayoutFor(300));
        float w = label.PreferredWidth;
        label.text = "short and longer";
        float longer = label.PreferredWidth;
        Assert.True(longer > w);
        label.fontSize = 20;
        // Going from size 40 to 20 halves the width, which a stale measurement would not show.
        Assert.Equal(longer / 2, label.PreferredWidth, 2);
        label.fontStyle = FontStyle.Bold;
        var bold = label.PreferredWidth;
        label.fontStyle = FontStyle.Normal;
        Assert.True(bold > label.PreferredWidth);
        label.text = "a b c d e f";
        float h = label.PreferredHeightFor(30);
        label.lineSpacing = 2;
        // With n lines the height goes from n to 2n - 1 line heights, so exceeding 1.5 times needs
        // at least three lines. The narrow width of 30 is there to produce them.
        Assert.True(label.PreferredHeightFor(30) > h * 1.5f);
    }
}

/// <summary>A text far longer than any screen shows costs what can be shown, not what the document holds.</summary>
public class LongTextTests
{
    [Theory]
    [InlineData(2 * 1024 * 1024)]
    [InlineData(16 * 1024 * 1024)]
    public void A_huge_text_is_shaped_up_to_what_can_be_shown(int length)
    {
        using var log = Cicerone.Platform.Log.Capture();
        var label = TextFixture.Label(new string('a', length));
        // Read after the string and label exist, so the text's own memory is not counted, only
        // what laying it out allocates.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var layout = label.LayoutFor(500);
        Assert.True(layout.shape.count <= TextLabel.MaxShownChars);
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 100_000_000);
        Assert.Contains(log.Lines, l => l.Contains($"A text of {length} characters") && l.Contains($"shown up to its first {TextLabel.MaxShownChars}"));
        // A second width forces another layout of the same text, and the message about the cut
        // must still appear just once.
        label.LayoutFor(400);
        Assert.Single(log.Lines, l => l.Contains("A text of"));
    }

    [Fact]
    public void A_cut_never_splits_a_surrogate_pair()
    {
        // The emoji is two chars and straddles the limit: its first half is the last char allowed,
        // its second half the first one beyond. The cut has to step back by one, which leaves
        // MaxShownChars - 1.
        var text = new string('a', TextLabel.MaxShownChars - 1) + "😀" + "tail";
        var layout = TextFixture.Label(text).LayoutFor(float.PositiveInfinity);
        Assert.True(layout.shape.count <= TextLabel.MaxShownChars - 1);
    }
}
