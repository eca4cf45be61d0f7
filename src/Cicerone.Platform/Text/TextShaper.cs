/*
 * Fills one growing glyph array that TextLayout later breaks into lines and places. Shape drives
 * the work through a State object: it resolves the levels of one paragraph, then Itemise walks its
 * characters, keeps one run open at a time and hands it to Flush, which shapes it and appends the
 * glyphs. Tabs and newlines bypass HarfBuzz and get glyphs of their own. Positions and clusters
 * are UTF-16 indices into the whole text, so a glyph's cluster looks up its span and its line
 * break directly. Spans and levels must be in place before Itemise runs, and break marks are set
 * once all glyphs are stored.
 */
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Cicerone.Platform;

/// <summary>
/// Turns shown text into glyphs: paragraphs at line separators, embedding levels by the
/// bidirectional algorithm, line break opportunities, then runs of one level, script, style and
/// face, each shaped by HarfBuzz with the text around it as context (so Arabic letters join across
/// a colour change). Glyphs are kept in logical order; a right-to-left run's glyphs are stored
/// reversed and put back in the shaper's visual order when a line is laid out. Line metrics come
/// from the interface face, so a line is as tall in every script. Call under the font set's gate.
/// </summary>
internal static class TextShaper
{
    const int TabSpaces = 4;

    /// <summary>
    /// One native buffer per thread, reused for each run. Flush creates it on first use, because an
    /// initializer on a ThreadStatic field runs on one thread only.
    /// </summary>
    [ThreadStatic] static Buffer buffer;
    /// <summary>
    /// Shared by all threads, like the languages below, so each dictionary is read and written
    /// under a lock on itself.
    /// </summary>
    static readonly Dictionary<uint, string> scriptTags = new();
    static readonly Dictionary<string, Language> languages = new();

    sealed class State
    {
        public FontSet fonts;
        public string text;
        public List<StyledSpan> spans;
        /// <summary>
        /// For every UTF-16 index, the index into spans of the style that applies there.
        /// </summary>
        public int[] spanAt;
        public byte[] levels, breaks;
        public string language;
        public ShapedGlyph[] glyphs;
        public int count;
        public List<ShapedRun> runs = new();
        public int unpaired;
        public bool tooDeep;
    }

    public static ShapedText Shape(FontSet fonts, string text, List<StyledSpan> spans, string language, byte paragraphLevel)
    {
        int n = text.Length;
        var st = new State
        {
            fonts = fonts, text = text, spans = spans, language = language,
            spanAt = new int[n], levels = new byte[n], breaks = new byte[n + 1],
            glyphs = new ShapedGlyph[Math.Min(n + 8, 1 << 20)],
        };
        // Where spans overlap the later one wins. An index that no span covers stays 0 and takes
        // the first span, so a text that isn't empty needs at least one.
        for (int s = 0; s < spans.Count; s++) st.spanAt.AsSpan(spans[s].start, spans[s].length).Fill(s);
        LineBreaks.Find(text, st.breaks);
        int p = 0;
        while (p < n)
        {
            int e = p;
            while (e < n && !IsNewline(text[e])) e++;
            byte para = Bidi.Resolve(text.AsSpan(p, e - p), paragraphLevel, st.levels.AsSpan(p, e - p), out bool deep);
            st.tooDeep |= deep;
            Itemise(st, p, e, para);
            // The text ended without a separator, so there is no newline glyph to add and text[e]
            // would be out of range.
            if (e == n) break;
            var g = Metrics(st, e);
            g.kind = GlyphKind.Newline; g.cluster = e; g.level = g.paragraphLevel = para;
            Add(st, g);
            // "\r\n" is one line break: in "a\r\nb" the newline glyph has cluster 1 and the next
            // paragraph starts at 3.
            p = e + (text[e] == '\r' && e + 1 < n && text[e + 1] == '\n' ? 2 : 1);
        }
        // Only the first glyph of a cluster may start a line, or a mark could be parted from its
        // letter. The comparison with the glyph before works because clusters are stored in
        // ascending order. A break inside a ligature is dropped: if it covers indices 3 to 5, no
        // glyph has cluster 4.
        for (int j = 0; j < st.count; j++)
        {
            ref var g = ref st.glyphs[j];
            int c = g.cluster;
            g.breakBefore = st.breaks[c] == LineBreaks.Soft && (j == 0 || st.glyphs[j - 1].cluster != c);
        }
        // Reached for an empty text and also for one that holds nothing but control characters,
        // which leave no glyphs.
        if (st.count == 0) return ShapedText.Empty;
        string problem = null;
        if (st.unpaired > 0) problem = $"holds {st.unpaired} unpaired surrogate{(st.unpaired == 1 ? "" : "s")} (broken UTF-16): shown as replacement characters";
        if (st.tooDeep) problem = (problem == null ? "" : problem + "; it ") + $"nests direction controls deeper than {Bidi.MaxDepth} levels: the deeper ones are ignored";
        return new ShapedText(st.glyphs, st.count, text, st.runs.ToArray()) { problem = problem };
    }

    static bool IsNewline(char c) => c is '\n' or '\r' or '\u2028' or '\u2029' or '\u0085';

    static bool Joins(int cp) => cp is 0x200C or 0x200D or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF) or (>= 0x1F3FB and <= 0x1F3FF);

    static void Itemise(State st, int p, int e, byte para)
    {
        var text = st.text;
        var unicode = UnicodeFunctions.Default;
        // A runStart of -1 means no run is open; the other run variables count only while one is.
        int runStart = -1, runFace = -1, runSpan = -1;
        byte runLevel = 0;
        Script runScript = Script.Common, lastScript = Script.Invalid, ahead = Script.Invalid;
        for (int i = p; i < e;)
        {
            int cp = text[i], len = 1;
            if (char.IsHighSurrogate(text[i]) && i + 1 < e && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(text[i], text[i + 1]); len = 2; }
            else if (char.IsSurrogate(text[i])) { cp = 0xFFFD; st.unpaired++; }
            // Control characters end the run and, apart from the tab, leave no glyph.
            if (cp == '\t' || cp < 0x20 || cp == 0x7F || cp is >= 0x80 and < 0xA0)
            {
                Flush(st, runStart, i, runFace, runLevel, runScript, para);
                runStart = -1;
                if (cp == '\t') Tab(st, i, para);
                i += len;
                continue;
            }
            var script = cp < 0x80 ? (char.IsAsciiLetter((char)cp) ? Script.Latin : Script.Common) : unicode.GetScript(cp);
            bool common = script == Script.Common || script == Script.Inherited || script == Script.Unknown;
            // Spaces, digits and punctuation take the script of the text before them, even across
            // a tab. Before the first real script they take the one ahead, looked up once per
            // paragraph, since the answer stays the same until that script is reached.
            if (common && lastScript != Script.Invalid) script = lastScript;
            else if (common) script = ahead != Script.Invalid ? ahead : ahead = Ahead(text, i + len, e, unicode);
            else lastScript = script;
            int span = st.spanAt[i];
            var style = st.spans[span].style;
            int face;
            // A mark stays in the open run's face even if that face lacks it, because a cluster
            // split over two runs could not be shaped as one.
            bool mark = IsMark(cp, unicode);
            // Within a run, a character its face has stays in it (the chain would give the same face
            // for the run's own script); only others ask the fallback chain.
            var current = runStart >= 0 ? st.fonts.FaceAt(runFace) : null;
            // (Spaces and punctuation between emoji go back to the text's face: an emoji font's are wide.)
            if (current != null && (mark || (common || script == runScript) && !current.IsColor && current.HasGlyph(cp) && st.fonts.Preferred(runFace, cp))) face = runFace;
            else face = st.fonts.Resolve(cp, FontFallback.IsEmoji(cp) ? FontFallback.Emoji : Tag(script), style, st.language);
            byte level = st.levels[i];
            // Script alone never splits a run at a common character or a mark, but a new level,
            // face, style or size does.
            if (runStart >= 0 && (level != runLevel || face != runFace || (script != runScript && !common && !mark) || !SameStyle(st.spans[runSpan], st.spans[span])))
            {
                Flush(st, runStart, i, runFace, runLevel, runScript, para);
                runStart = -1;
            }
            if (runStart < 0) { runStart = i; runFace = face; runLevel = level; runScript = script; runSpan = span; }
            i += len;
        }
        Flush(st, runStart, e, runFace, runLevel, runScript, para);
    }

    static bool IsMark(int cp, UnicodeFunctions unicode)
    {
        if (cp < 0x300) return false;
        if (Joins(cp)) return true;
        if (cp < 0x10000)
            return System.Globalization.CharUnicodeInfo.GetUnicodeCategory((char)cp) is System.Globalization.UnicodeCategory.NonSpacingMark
                or System.Globalization.UnicodeCategory.EnclosingMark or System.Globalization.UnicodeCategory.SpacingCombiningMark;
        return unicode.GetGeneralCategory(cp) is UnicodeGeneralCategory.NonSpacingMark or UnicodeGeneralCategory.EnclosingMark or UnicodeGeneralCategory.SpacingMark;
    }

    /// <summary>
    /// Colour is left out: it doesn't affect shaping, and Flush reads it for each glyph.
    /// </summary>
    static bool SameStyle(StyledSpan a, StyledSpan b) => a.style == b.style && a.size == b.size;

    /// <summary>The script of the first character ahead that has one, for common characters at a paragraph's start.</summary>
    static Script Ahead(string text, int from, int end, UnicodeFunctions unicode)
    {
        for (int i = from; i < end; i++)
        {
            // Characters outside the basic plane are passed over, so a paragraph with no other
            // letters gets the Latin default below.
            if (char.IsSurrogate(text[i])) continue;
            var s = unicode.GetScript(text[i]);
            if (s != Script.Common && s != Script.Inherited && s != Script.Unknown) return s;
        }
        return Script.Latin;
    }

    public static string Tag(Script script)
    {
        lock (scriptTags)
        {
            if (!scriptTags.TryGetValue(script, out var tag)) scriptTags[script] = tag = script.ToString();
            return tag;
        }
    }

    static Language LanguageOf(string code)
    {
        if (string.IsNullOrEmpty(code)) return null;
        lock (languages)
        {
            if (!languages.TryGetValue(code, out var l)) languages[code] = l = new Language(code);
            return l;
        }
    }

    static ShapedGlyph Metrics(State st, int at)
    {
        // Takes the face from the span's style, not from the run, so fallback fonts don't change
        // the line height. Descent is negated because layout adds it as a distance below the
        // baseline. With 1000 units per em and size 40 the scale is 0.04, and an ascent of 900
        // becomes 36.
        var span = st.spans[st.spanAt[Math.Min(at, st.text.Length - 1)]];
        var face = st.fonts.Face(span.style);
        float scale = span.size / face.UnitsPerEm;
        return new ShapedGlyph
        {
            size = span.size, ascent = face.Ascent * scale, descent = -face.Descent * scale, gap = face.LineGap * scale,
            color = span.color, hasColor = span.hasColor,
        };
    }

    static void Tab(State st, int at, byte para)
    {
        var g = Metrics(st, at);
        var face = st.fonts.Face(st.spans[st.spanAt[at]].style);
        var font = face.Shaper;
        int space = font.TryGetGlyph(' ', out uint sg) ? font.GetHorizontalGlyphAdvance(sg) : (int)(face.UnitsPerEm / 4);
        g.kind = GlyphKind.Tab; g.cluster = at; g.level = g.paragraphLevel = para;
        // This is the distance between tab stops, not the tab's width; layout moves the pen to the
        // next multiple. A space of 10 gives stops every 40, so a pen at 55 goes to 80.
        g.advance = space * (g.size / face.UnitsPerEm) * TabSpaces;
        Add(st, g);
    }

    static void Flush(State st, int start, int end, int faceId, byte level, Script script, byte para)
    {
        if (start < 0 || end <= start) return;
        var face = st.fonts.FaceAt(faceId);
        var buf = buffer ??= new Buffer();
        // Clearing also drops direction, script and language, so they are set again for each run.
        buf.ClearContents();
        // Passing the whole text with a range gives HarfBuzz the context and makes its clusters
        // indices into the whole text.
        buf.AddUtf16(st.text, start, end - start);
        bool rtl = (level & 1) == 1;
        buf.Direction = rtl ? Direction.RightToLeft : Direction.LeftToRight;
        buf.Script = script;
        var lang = LanguageOf(st.language);
        if (lang != null) buf.Language = lang;
        face.Shaper.Shape(buf);
        var infos = buf.GetGlyphInfoSpan();
        var positions = buf.GetGlyphPositionSpan();
        int first = st.count;
        var run = Metrics(st, start);
        // Advances use the units of the face that shaped the run, which may differ from those of
        // the face behind the line metrics.
        float scale = run.size / face.UnitsPerEm;
        for (int k = 0; k < infos.Length; k++)
        {
            // HarfBuzz returns a right-to-left run in visual order, with clusters such as 2, 1, 0.
            // Reading it backwards stores 0, 1, 2, the order that line breaking relies on.
            int v = rtl ? infos.Length - 1 - k : k;
            int cluster = (int)infos[v].Cluster;
            // A ligature across two colours takes the colour at its cluster, its first character.
            ref var span = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(st.spans)[st.spanAt[cluster]];
            var g = run;
            g.color = span.color; g.hasColor = span.hasColor;
            g.glyph = (int)infos[v].Codepoint;
            g.face = faceId;
            g.cluster = cluster;
            g.level = level; g.paragraphLevel = para;
            g.unitsAdvance = positions[v].XAdvance; g.unitsDx = positions[v].XOffset; g.unitsDy = positions[v].YOffset;
            g.advance = g.unitsAdvance * scale; g.dx = g.unitsDx * scale; g.dy = g.unitsDy * scale;
            char c = st.text[cluster];
            // Layout lets these hang past the line's end without counting them in its width. The
            // no-break space and the figure space U+2007 stay ordinary glyphs.
            if (c is ' ' or '\u3000' or '\u200B' or (>= '\u2000' and <= '\u200A' and not '\u2007'))
            {
                g.kind = GlyphKind.Space;
                g.weakBreak = c == ' ' && EndsShortWord(st.text, cluster);
            }
            Add(st, g);
        }
        st.runs.Add(new ShapedRun { start = start, end = end, firstGlyph = first, endGlyph = st.count, face = faceId, level = level, script = Tag(script) });
    }

    static void Add(State st, ShapedGlyph g)
    {
        if (st.count == st.glyphs.Length) Array.Resize(ref st.glyphs, st.glyphs.Length * 2);
        st.glyphs[st.count++] = g;
    }

    /// <summary>True when the word before the space at <paramref name="space"/> is one letter, or up to three letters and a full stop starting with a capital.</summary>
    static bool EndsShortWord(string text, int space)
    {
        int end = space, start = end;
        while (start > 0 && !char.IsWhiteSpace(text[start - 1])) start--;
        // The length is 0 at the start of the text or after another space, and the result is then
        // false.
        int len = end - start;
        if (len == 1) return char.IsLetter(text[start]);
        // Only the first and last characters are checked: "Dr." and "U.S." pass, "no." fails for
        // its small letter and "Prof." for its length of 5.
        return len is >= 2 and <= 4 && text[end - 1] == '.' && char.IsUpper(text[start]);
    }
}
