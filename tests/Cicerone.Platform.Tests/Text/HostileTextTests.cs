using System.Buffers.Binary;
using Cicerone.Platform;
using Xunit;
using static Cicerone.Platform.Tests.Text.TextFixture;

namespace Cicerone.Platform.Tests.Text;

/// <summary>Broken text and broken fonts: a clear log line where something was wrong, the text still drawn, nothing unbounded.</summary>
public class HostileTextTests
{
    static string Repeat(string s, int n) => string.Concat(Enumerable.Repeat(s, n));

    public static TheoryData<string, string, string> Texts => new()
    {
        // name, text, a log line must contain (null: none expected)
        { "lone high surrogate", "\uD800", "1 unpaired surrogate" },
        { "surrogates out of order", "ab\uDC00cd\uD83D", "2 unpaired surrogates" },
        { "isolated combining marks", "\u0301\u0308\u0651\u05B8 x", null },
        { "10,000 nested embeddings", Repeat("\u202B", 10_000) + "abc \u05D0\u05D1" + Repeat("\u202C", 10_000), "deeper than 125" },
        { "10,000 nested isolates", Repeat("\u2067", 10_000) + "abc" + Repeat("\u2069", 10_000), "deeper than 125" },
        { "overrides and marks mixed", Repeat("\u202E\u0627\u0301\u202D1", 3_000), "deeper than 125" },
        { "a 60,000-letter word", new string('x', 60_000), null },
        { "60,000 ideographs", new string('\u4E2D', 60_000), null },
        { "controls and noncharacters", "a\u0000\u0007\u001B[31m\uFFFF\uFFFE\u0085b\u2028c", null },
    };

    // Not enumerated at discovery: the runner would turn the unpaired surrogates into U+FFFD.
    [Theory]
    [MemberData(nameof(Texts), DisableDiscoveryEnumeration = true)]
    public void Broken_text_is_drawn_bounded_and_named_in_the_log(string name, string text, string logged)
    {
        using var log = Log.Capture();
        var label = Label(text, size: 30);
        label.view = new View(name);
        var layout = label.LayoutFor(500);
        Assert.True(layout.lineCount >= 1, name);
        Assert.InRange(layout.shape.count, 1, 4 * text.Length + 8);
        for (int i = 0; i < layout.lineCount; i++) Assert.True(layout.lines[i].width <= 500 + 1e-3f, $"{name}: line {i} is {layout.lines[i].width} wide");
        var ctx = Context(1);
        label.Draw(ctx, new Rect(0, 0, 500, 400));
        Assert.NotEmpty(Quads(ctx));
        if (logged != null) Assert.Contains(log.Lines, l => l.Contains(logged) && l.Contains(name));
        else Assert.DoesNotContain(log.Lines, l => l.Contains("unpaired") || l.Contains("deeper"));
    }

    static byte[] Sans => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fonts", "NotoSans-Regular.ttf"));

    /// <summary>The offset of a table's directory record in a single-face font.</summary>
    static int Record(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
        throw new InvalidOperationException(tag);
    }

    static byte[] With(Action<byte[]> change) { var f = Sans; change(f); return f; }

    public static TheoryData<string, Func<byte[]>, string> Fonts => new()
    {
        { "empty", () => Array.Empty<byte>(), "shorter than a font's header" },
        { "cut in half", () => Sans[..(Sans.Length / 2)], "runs past the end of the file" },
        { "cut inside the directory", () => Sans[..40], "table directory runs past its end" },
        { "not a font", () => System.Text.Encoding.ASCII.GetBytes("<html>this is not a font at all</html>"), "not a TrueType or OpenType font" },
        { "65,535 tables", () => With(f => BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(4), 0xFFFF)), "table directory runs past its end" },
        { "a table far past the end", () => With(f => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(Record(f, "glyf") + 8), 0x7FFFFFF0)), "runs past the end of the file" },
        { "no character map", () => With(f => f[Record(f, "cmap")] = (byte)'x'), "lacks the table \"cmap\"" },
        { "glyph index past its table", () => With(f =>
            {
                int loca = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(Record(f, "loca") + 8));
                BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(loca + 40), 0x7FFFFFF0);
                BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(loca + 20), 0xFFFF);
            }), "lies outside the table \"glyf\"" },
        { "more metrics than glyphs", () => With(f =>
            {
                int hhea = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(Record(f, "hhea") + 8));
                BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(hhea + 34), 0xFFFF);
            }), "counts more metrics than glyphs" },
        { "a character map past its table", () => With(f =>
            {
                int cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(Record(f, "cmap") + 8));
                BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(cmap + 8), 0x00FFFFFF);
            }), "outside the table \"cmap\"" },
        { "a collection of a million faces", () => With(f =>
            {
                BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(0), 0x74746366);
                BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(8), 1_000_000);
            }), "starts past its end" },
    };

    [Theory]
    [MemberData(nameof(Fonts))]
    public void A_truncated_or_lying_font_is_refused_with_its_reason_and_text_draws_with_the_others(string name, Func<byte[]> bytes, string reason)
    {
        var data = bytes();
        Assert.Null(FontFace.FromBytes(name, data, 0, null, out var problem));
        Assert.Contains(reason, problem);

        // As a content folder's font: named in the log, left out, and the interface font draws the text.
        var dir = Directory.CreateTempSubdirectory("cicerone-fonts-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "Broken.ttf"), data);
            using var log = Log.Capture();
            var fonts = new FontSet(Path.Combine(AppContext.BaseDirectory, "fonts"));
            fonts.UseContentFonts(dir);
            Assert.Contains(log.Lines, l => l.Contains("Broken.ttf") && l.Contains("is not used") && l.Contains(reason));
            var label = Label("Tvrđava 1692", size: 30);
            label.fonts = fonts;
            var ctx = Context(1);
            label.Draw(ctx, new Rect(0, 0, 500, 100));
            Assert.Equal(11, Quads(ctx).Count);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_content_font_comes_first_and_a_collection_face_past_its_count_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("cicerone-fonts-").FullName;
        try
        {
            // The bold interface face as the content folder's font: it draws even regular text.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "fonts", "NotoSans-Bold.ttf"), Path.Combine(dir, "House.ttf"));
            var fonts = new FontSet(Path.Combine(AppContext.BaseDirectory, "fonts"));
            fonts.UseContentFonts(dir);
            var shape = ShapedText.Shape(fonts, "Varenta", false, FontStyle.Normal, 40);
            lock (fonts.gate) Assert.All(shape.glyphs.Take(shape.count), g => Assert.Equal("House.ttf", fonts.FaceAt(g.face).Name));
            Assert.Null(FontFace.FromBytes("one face", Sans, 1, null, out var problem));
            Assert.Contains("holds one face", problem);
        }
        finally { Directory.Delete(dir, true); }
    }
}
