using System.Text.Encodings.Web;
using System.Text.Json;

namespace Cicerone.Platform;

/// <summary>
/// What the guide does with a string, as JSON: the paragraph direction, the shaped runs (start, end,
/// level, script, font file, face, and the glyphs in HarfBuzz's order with offsets and advances in
/// font units) and the lines with every code point from left to right. Positions are code-point
/// indices into the text.
/// </summary>
public static class ShapingReport
{
    /// <param name="language">A language code; with one the paragraph direction is the language's, without it the first strong character's.</param>
    /// <param name="width">The width to break lines at, in pixels; infinite: one line per paragraph.</param>
    public static string Describe(FontSet fonts, string text, string language, float width, float size)
    {
        text ??= "";
        bool rtl = TextDirection.IsRightToLeft(language);
        var shape = ShapedText.Shape(fonts, text, false, FontStyle.Normal, size, language: language, rightToLeft: rtl);
        var layout = TextLayout.Build(shape, width, 1);
        var cp = CodePointIndex(text);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            byte first = rtl ? (byte)1 : FirstParagraphLevel(text);
            w.WriteString("direction", first == 1 ? "rtl" : "ltr");
            w.WriteStartArray("runs");
            lock (fonts.gate)
                foreach (var run in shape.runs)
                {
                    var face = fonts.FaceAt(run.face);
                    w.WriteStartObject();
                    w.WriteNumber("start", cp[run.start]);
                    w.WriteNumber("end", cp[run.end]);
                    w.WriteNumber("level", run.level);
                    w.WriteString("script", run.script);
                    w.WriteString("font", face?.Path);
                    w.WriteNumber("face", face?.Index ?? 0);
                    w.WriteStartArray("glyphs");
                    bool reversed = (run.level & 1) == 1;
                    for (int k = 0; k < run.endGlyph - run.firstGlyph; k++)
                    {
                        ref var g = ref shape.glyphs[reversed ? run.endGlyph - 1 - k : run.firstGlyph + k];
                        w.WriteStartObject();
                        w.WriteNumber("id", g.glyph);
                        w.WriteNumber("cluster", cp[g.cluster]);
                        w.WriteNumber("dx", g.unitsDx);
                        w.WriteNumber("dy", g.unitsDy);
                        w.WriteNumber("advance", g.unitsAdvance);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
            w.WriteEndArray();
            w.WriteStartArray("lines");
            for (int i = 0; i < layout.lineCount; i++)
            {
                var (start, end) = LineChars(shape, layout, i);
                w.WriteStartObject();
                w.WriteNumber("start", cp[start]);
                w.WriteNumber("end", cp[end]);
                w.WriteStartArray("visual");
                foreach (int v in VisualOrder(text, start, end, rtl)) w.WriteNumberValue(cp[v]);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>For every UTF-16 index (and the end), the index of its code point.</summary>
    static int[] CodePointIndex(string text)
    {
        var map = new int[text.Length + 1];
        int cp = 0;
        for (int i = 0; i < text.Length; i++)
        {
            map[i] = cp;
            if (!(char.IsLowSurrogate(text[i]) && i > 0 && char.IsHighSurrogate(text[i - 1]))) cp++;
            else map[i] = cp - 1;
        }
        map[text.Length] = cp;
        return map;
    }

    static byte FirstParagraphLevel(string text)
    {
        int end = text.IndexOfAny(new[] { '\n', '\r', '\u2028', '\u2029', '\u0085' });
        var para = end < 0 ? text : text[..end];
        return Bidi.Resolve(para, Bidi.Auto, new byte[para.Length]);
    }

    /// <summary>The UTF-16 range of a line: from its first character to its line break or the next line's start.</summary>
    static (int start, int end) LineChars(ShapedText shape, TextLayout layout, int i)
    {
        var line = layout.lines[i];
        var g = shape.glyphs;
        int start = line.start < shape.count ? g[line.start].cluster : shape.text.Length;
        if (line.start >= shape.count && shape.count > 0 && g[shape.count - 1].kind == GlyphKind.Newline)
        {
            // The empty line after a final line break.
            return (shape.text.Length, shape.text.Length);
        }
        int end = line.end < shape.count && g[line.end].kind == GlyphKind.Newline ? g[line.end].cluster
            : i + 1 < layout.lineCount && layout.lines[i + 1].start < shape.count ? g[layout.lines[i + 1].start].cluster : shape.text.Length;
        return (start, Math.Max(start, end));
    }

    /// <summary>The line's UTF-16 indices from left to right (the second halves of surrogate pairs left out).</summary>
    static IEnumerable<int> VisualOrder(string text, int start, int end, bool rtl)
    {
        // Levels come from the whole paragraph, as the shaper had them.
        int ps = start;
        while (ps > 0 && text[ps - 1] is not ('\n' or '\r' or '\u2028' or '\u2029' or '\u0085')) ps--;
        int pe = end;
        while (pe < text.Length && text[pe] is not ('\n' or '\r' or '\u2028' or '\u2029' or '\u0085')) pe++;
        var levels = new byte[pe - ps];
        byte para = Bidi.Resolve(text.AsSpan(ps, pe - ps), rtl ? (byte)1 : Bidi.Auto, levels);
        var line = levels.AsSpan(start - ps, end - start);
        Bidi.ResetLine(text.AsSpan(start, end - start), line, para);
        var order = new int[end - start];
        Bidi.VisualOrder(line, order);
        foreach (int o in order)
        {
            int i = start + o;
            if (char.IsLowSurrogate(text[i]) && i > 0 && char.IsHighSurrogate(text[i - 1])) continue;
            yield return i;
        }
    }
}
