using System.Text;
using Cicerone.Platform;

namespace Cicerone.Fuzz;

/// <summary>
/// Text and fonts as content brings them: strings built from hostile pieces (unpaired surrogates,
/// lone marks, direction controls nested thousands deep, words with no break, every script) shaped,
/// broken into lines and drawn; and mutated font files (cut, bytes changed in the table directory
/// and the tables it points to) given to the fonts as a content folder's own. Right: every text
/// lays out into lines no wider than asked with a bounded number of glyphs and draws.
/// </summary>
public static class TextInputs
{
    static readonly string[] Pieces =
    {
        "\uD800", "\uDC00", "\uD83D\uDE00", "\u0301", "\u0651\u064E", "\u202B", "\u202E", "\u202C", "\u2067", "\u2068", "\u2069",
        "\u200D", "\u200C", "\uFE0F", "\u00AD", "\u200B", "\t", "\n", "\r\n", "\u2028", "\u0000", "\uFFFF", " ", "(", ")", "[", "]",
        "Tvrđava", "مرحبا", "שָׁלוֹם", "क्षत्रिय", "พิพิธภัณฑ์", "欢迎", "ようこそ", "한국", "1692", "١٢٣", "👨‍👩‍👧", "🇦🇷",
    };

    static string Hostile(Random r)
    {
        var sb = new StringBuilder();
        int parts = r.Next(1, 40);
        for (int i = 0; i < parts; i++)
        {
            switch (r.Next(10))
            {
                case 0: sb.Append(Pieces[r.Next(Pieces.Length)][0], r.Next(1, 12_000)); break;        // one unit, thousands of times
                case 1: sb.Append((char)r.Next(0, 0x10000)); break;                                      // any UTF-16 unit
                case 2: sb.Append(char.ConvertFromUtf32(r.Next(0x10000, 0x10FFFF) is int c && (c < 0xD800 || c > 0xDFFF) ? c : 0x1F600)); break;
                case 3: sb.Append(new string((char)r.Next(0x4E00, 0x9FFF), r.Next(1, 3_000))); break;   // a page of ideographs
                default: sb.Append(Pieces[r.Next(Pieces.Length)]); break;
            }
        }
        return sb.ToString();
    }

    public static Tally Texts(int count, int seed)
    {
        var tally = new Tally("label texts");
        var random = new Random(seed);
        using var host = new HeadlessHost(new ResourceStore(), 540, 960);
        // One label for all texts, as a page reuses its labels: the last text's layout is all it keeps.
        var view = new View("fuzz");
        host.Graph.Attach(view);
        var label = view.AddComponent<TextLabel>();
        string[] languages = { null, "en", "ar", "he", "zh", "ja", "th", "hi" };
        tally.Clock.Start();
        for (int i = 0; i < count; i++)
        {
            var text = Hostile(random);
            string lang = languages[random.Next(languages.Length)];
            float width = random.Next(4) == 0 ? random.Next(0, 40) : random.Next(40, 2000);
            var outcome = Trial.Run(() =>
            {
                host.Graph.Language = lang;
                host.Graph.RightToLeft = TextDirection.IsRightToLeft(lang);
                label.text = text;
                label.fontSize = 20 + random.Next(60);
                label.richText = random.Next(3) == 0;
                var layout = label.LayoutFor(width);
                var ctx = new DrawContext { Matrix = System.Numerics.Matrix4x4.Identity, PixelScale = 1 };
                label.Draw(ctx, new Rect(0, 0, width, 400));
                if (layout.shape.count > 4 * Math.Min(text.Length, TextLabel.MaxShownChars) + 8) return false;
                float allowed = Math.Max(width, LongestGlyph(layout)) + 1e-2f;
                for (int l = 0; l < layout.lineCount; l++)
                    if (layout.lines[l].width > allowed) return false;
                return true;
            }, out var error);
            tally.Add(outcome, $"text of {text.Length} units at width {width} ({lang ?? "no language"}): {error}");
        }
        tally.Clock.Stop();
        return tally;
    }

    // A single glyph wider than the width is put on a line of its own.
    static float LongestGlyph(TextLayout layout)
    {
        float widest = 0;
        for (int i = 0; i < layout.shape.count; i++) widest = MathF.Max(widest, layout.shape.glyphs[i].advance);
        return widest;
    }

    public static Tally Fonts(int count, int seed)
    {
        var tally = new Tally("font files");
        var random = new Random(seed);
        var interfaceFonts = Path.Combine(AppContext.BaseDirectory, "fonts");
        var originals = Directory.GetFiles(interfaceFonts, "*.ttf").Select(File.ReadAllBytes).ToArray();
        var dir = Directory.CreateTempSubdirectory("cicerone-fuzz-fonts-").FullName;
        tally.Clock.Start();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var font = (byte[])originals[random.Next(originals.Length)].Clone();
                font = Mutate(font, random);
                var outcome = Trial.Run(() =>
                {
                    File.WriteAllBytes(Path.Combine(dir, "Content.ttf"), font);
                    var fonts = new FontSet(interfaceFonts, Array.Empty<string>());
                    fonts.UseContentFonts(dir);
                    var label = new TextLabel { text = "Tvrđava 1692 — Straße, Добро", fontSize = 30 };
                    label.fonts = fonts;
                    var ctx = new DrawContext { Matrix = System.Numerics.Matrix4x4.Identity, PixelScale = 1 + random.Next(4) };
                    label.Draw(ctx, new Rect(0, 0, 600, 100));
                    return label.LayoutFor(600).shape.count > 0;
                }, out var error);
                tally.Add(outcome, $"font of {font.Length} bytes: {error}");
            }
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
        tally.Clock.Stop();
        return tally;
    }

    /// <summary>Cuts the file, or changes bytes where the table directory and the tables' headers are.</summary>
    static byte[] Mutate(byte[] font, Random r)
    {
        switch (r.Next(4))
        {
            case 0: return font[..r.Next(0, font.Length)];
            case 1:
                for (int k = 0, n = r.Next(1, 8); k < n; k++) font[r.Next(0, Math.Min(font.Length, 12 + 16 * 24))] = (byte)r.Next(256);
                return font;
            case 2:
                for (int k = 0, n = r.Next(1, 64); k < n; k++) font[r.Next(font.Length)] = (byte)r.Next(256);
                return font;
            default:
                // A table directory entry pointed somewhere else, or given another length.
                int tables = (font[4] << 8) | font[5];
                int rec = 12 + 16 * r.Next(Math.Max(1, tables)) + (r.Next(2) == 0 ? 8 : 12);
                if (rec + 4 <= font.Length) System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(rec), (uint)r.Next());
                return font;
        }
    }
}
