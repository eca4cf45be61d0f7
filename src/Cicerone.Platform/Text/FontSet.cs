namespace Cicerone.Platform;

/// <summary>
/// The fonts text is drawn with and the glyph atlas their glyphs are rasterised into. Faces are
/// numbered: 0–3 the interface family in its four styles (the "fonts" folder next to the program),
/// then every other face in the order it was first needed. For each character the face is chosen
/// from a chain: a content folder's own fonts first of all, then the interface face of the style,
/// then the script's Noto family from the system (see <see cref="FontFallback"/>). Files are read on
/// first need, so the 20 MB CJK collection is read only when a CJK character is first shown.
/// A missing regular face leaves text unmeasured and undrawn; a missing script font is named once in
/// the log with its package, and the characters draw as the interface font's missing-glyph box.
/// Every member may be called from any thread.
/// </summary>
public sealed class FontSet
{
    static readonly string[] FileNames = { "NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "NotoSans-Italic.ttf", "NotoSans-BoldItalic.ttf" };
    const long MaxFontBytes = 64L * 1024 * 1024;

    /// <summary>Largest em size rasterised; bigger text is drawn from that bitmap scaled up.</summary>
    internal const int MaxRasterPixels = 256;

    static FontSet defaultSet;

    readonly string directory;
    readonly IReadOnlyList<string> systemFolders;
    readonly List<FontFace> faces = new() { null, null, null, null };
    readonly bool[] tried = new bool[4];
    readonly Dictionary<string, int> loaded = new();
    readonly Dictionary<(string script, bool bold, string language), Candidate[]> chains = new();
    readonly HashSet<string> reported = new();
    readonly List<int> contentFaces = new();
    string contentFolder;
    bool reportedMissing, reportedStandIn;
    internal readonly object gate = new();
    internal readonly GlyphAtlas atlas = new();

    sealed class Candidate
    {
        public string path;
        public int face, id = -2;
        public string package;
    }

    /// <param name="directory">The interface family's folder.</param>
    /// <param name="systemFolders">Folders of the system's fonts, searched in order; null: <see cref="FontFallback.SystemFolders"/>.</param>
    public FontSet(string directory, IReadOnlyList<string> systemFolders = null)
    {
        this.directory = directory;
        this.systemFolders = systemFolders ?? FontFallback.SystemFolders;
    }

    /// <summary>The fonts shipped with the program.</summary>
    public static FontSet Default =>
        LazyInitializer.EnsureInitialized(ref defaultSet, () => new FontSet(Path.Combine(AppContext.BaseDirectory, "fonts")));

    public string Directory => directory;

    /// <summary>
    /// A content folder's own fonts (.ttf, .otf, every face of a .ttc), which come before all others
    /// for every character they have. Files that are not fonts are named in the log and left out.
    /// </summary>
    public void UseContentFonts(string folder)
    {
        lock (gate)
        {
            if (folder == contentFolder) return;
            contentFolder = folder;
            contentFaces.Clear();
            chains.Clear();
            if (folder == null || FileNodes.Stat(folder, followLinks: true).Kind != NodeKind.Directory) return;
            string[] files;
            try { files = System.IO.Directory.GetFiles(folder); }
            catch (Exception e) { Log.Warn($"Fonts folder \"{folder}\" is unreadable: {e.Message}"); return; }
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var ext = Path.GetExtension(file).ToLowerInvariant();
                if (ext is not (".ttf" or ".otf" or ".ttc")) continue;
                for (int face = 0; face < 16; face++)
                {
                    int id = Load(file, face, quietWhenMissing: face > 0);
                    if (id >= 0) contentFaces.Add(id);
                    if (id < 0 || ext != ".ttc") break;
                }
            }
        }
    }

    /// <summary>
    /// Reads the regular face and runs the shaping and rasterising code once, so the first frame that
    /// shows text pays neither the file reads nor the compilation of that code. Meant for a
    /// background thread at start-up; text drawn meanwhile waits at most for the face being read.
    /// </summary>
    public void WarmUp()
    {
        for (int i = 0; i < 4; i++)
            lock (gate)
            {
                var face = Load(i);
                if (face != null && i == 0) face.Rasterise(face.GlyphFor('A'), 12, out _, out _, out _, out _);
            }
        // Every style is shaped once: HarfBuzz reads a face's layout tables on its first use.
        var layout = TextLayout.Build(ShapedText.Shape(this, "<b>Warm</b> <i>up</i> <b><i>fi</i></b> 1", true, FontStyle.Normal, 12), 20, 1);
        TextRenderer.Draw(new DrawContext { Matrix = System.Numerics.Matrix4x4.Identity }, null, new Rect(0, 0, 20, 40), layout, TextAlign.MiddleCenter, Color.White, this);
    }

    /// <summary>
    /// Reads and prepares the faces a language's text needs (its script's fallback font, the
    /// bidirectional tables for a right-to-left one), so its first page does not wait for them.
    /// Meant for a background thread when the language is known.
    /// </summary>
    public void WarmUp(string language)
    {
        if (string.IsNullOrEmpty(language)) return;
        string sample = FontFallback.SampleFor(language);
        if (sample == null) return;
        ShapedText.Shape(this, sample, false, FontStyle.Normal, 12, language: language, rightToLeft: TextDirection.IsRightToLeft(language));
        ShapedText.Shape(this, sample, false, FontStyle.Bold, 12, language: language, rightToLeft: TextDirection.IsRightToLeft(language));
    }

    /// <summary>True when the regular face could be read.</summary>
    public bool IsAvailable { get { lock (gate) return Face(FontStyle.Normal) != null; } }

    /// <summary>Face index 0..3 for a style (bold = 1, italic = 2).</summary>
    internal static int IndexOf(FontStyle style) => (int)style & 3;

    /// <summary>
    /// The interface face for a style, the regular face in its place when missing, or null;
    /// <paramref name="index"/> is the number of the face returned. Call under <see cref="gate"/>.
    /// </summary>
    internal FontFace Face(FontStyle style, out int index)
    {
        index = IndexOf(style);
        var f = Load(index);
        if (f != null) return f;
        var regular = Load(0);
        if (regular == null)
        {
            Report(ref reportedMissing, $"Font \"{Path.Combine(directory, FileNames[0])}\" is missing or unreadable: text is not drawn");
            return null;
        }
        Report(ref reportedStandIn, $"Font \"{Path.Combine(directory, FileNames[index])}\" is missing or unreadable: the regular face stands in");
        index = 0;
        return regular;
    }

    internal FontFace Face(FontStyle style) => Face(style, out _);

    /// <summary>The face with a number. Call under <see cref="gate"/>.</summary>
    internal FontFace FaceAt(int id) => id < 4 ? Load(id) : id < faces.Count ? faces[id] : null;

    /// <summary>
    /// The number of the face to draw <paramref name="cp"/> with, of script <paramref name="script"/>
    /// (ISO 15924) in a style and language: the first face of the chain that has it, else the
    /// interface face (whose missing-glyph box then shows). Call under <see cref="gate"/>.
    /// </summary>
    internal int Resolve(int cp, string script, FontStyle style, string language)
    {
        foreach (int id in contentFaces) if (faces[id].HasGlyph(cp)) return id;
        var primary = Face(style, out int primaryId);
        if (primary == null) return -1;
        if (primary.HasGlyph(cp)) return primaryId;
        bool bold = (style & FontStyle.Bold) != 0;
        string lang = FontFallback.IsCjk(script) || script == "Arab" ? language : null;
        if (!chains.TryGetValue((script, bold, lang), out var chain))
        {
            chain = FontFallback.Candidates(script, bold, lang).Select(c => new Candidate { path = c.file, face = c.face, package = c.package }).ToArray();
            chains[(script, bold, lang)] = chain;
        }
        bool ownFound = false;
        foreach (var c in chain)
        {
            if (c.id == -2) c.id = Find(c.path, c.face);
            if (c.id < 0) continue;
            ownFound = true;
            if (faces[c.id].HasGlyph(cp)) return c.id;
        }
        if (!ownFound && FontFallback.HasOwnFonts(script) && chain.Length > 0 && reported.Add(script))
            Log.Warn($"No font for {script} text is installed (Debian package {chain[0].package}, file {chain[0].path} in {string.Join(", ", systemFolders)}): it shows as boxes");
        return primaryId;
    }

    /// <summary>False when a content font that comes first has the character and is not <paramref name="face"/>. Call under <see cref="gate"/>.</summary>
    internal bool Preferred(int face, int cp)
    {
        foreach (int id in contentFaces) if (faces[id].HasGlyph(cp)) return id == face;
        return true;
    }

    /// <summary>
    /// The scripts of a text that no font here can draw (neither the content folder's, the
    /// interface family nor the system's), each once with the package that brings its font and its
    /// first such character. Reads the fonts it needs, so meant for tools, not for a frame.
    /// </summary>
    public IReadOnlyList<MissingFont> MissingFonts(string text, string language)
    {
        var found = new List<MissingFont>();
        if (string.IsNullOrEmpty(text)) return found;
        var unicode = HarfBuzzSharp.UnicodeFunctions.Default;
        lock (gate)
        {
            if (Face(FontStyle.Normal) == null) return found;
            foreach (var rune in text.EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp < 0x80 || System.Text.Rune.IsWhiteSpace(rune) || System.Text.Rune.IsControl(rune)) continue;
                var category = System.Text.Rune.GetUnicodeCategory(rune);
                if (category is System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.NonSpacingMark
                    or System.Globalization.UnicodeCategory.EnclosingMark or System.Globalization.UnicodeCategory.PrivateUse) continue;
                string script = TextShaper.Tag(unicode.GetScript(cp));
                if (!FontFallback.HasOwnFonts(script) || found.Any(f => f.Script == script)) continue;
                int id = Resolve(cp, script, FontStyle.Normal, language);
                if (id >= 0 && !FaceAt(id).HasGlyph(cp))
                    found.Add(new MissingFont(script, FontFallback.Candidates(script, false, language).First().package, cp));
            }
        }
        return found;
    }

    int Find(string file, int face)
    {
        foreach (var folder in systemFolders)
        {
            var path = Path.Combine(folder, file);
            if (FileNodes.Stat(path, followLinks: true).Kind != NodeKind.Regular) continue;
            return Load(path, face, quietWhenMissing: false);
        }
        return -1;
    }

    /// <summary>Reads one face of a file into the numbered faces (once); -1 when it is not a usable font.</summary>
    int Load(string path, int index, bool quietWhenMissing)
    {
        string key = path + "#" + index;
        if (loaded.TryGetValue(key, out int id)) return id;
        byte[] data = null;
        string problem = null;
        var node = FileNodes.Stat(path, followLinks: true);
        if (node.Kind != NodeKind.Regular) problem = "it is not a regular file";
        else if (node.Length > MaxFontBytes) problem = $"it is larger than {MaxFontBytes / (1024 * 1024)} MB";
        else
        {
            try { data = File.ReadAllBytes(path); }
            catch (Exception e) { problem = e.Message; }
        }
        var face = data == null ? null : FontFace.FromBytes(Path.GetFileName(path), data, index, Path.GetFullPath(path), out problem);
        if (face == null)
        {
            if (!quietWhenMissing) Log.Warn($"Font \"{path}\" (face {index}) is not used: {problem}");
            return loaded[key] = -1;
        }
        faces.Add(face);
        return loaded[key] = faces.Count - 1;
    }

    static void Report(ref bool done, string line)
    {
        if (done) return;
        done = true;
        Log.Warn(line);
    }

    FontFace Load(int i)
    {
        if (tried[i]) return faces[i];
        tried[i] = true;
        var path = Path.Combine(directory, FileNames[i]);
        byte[] data = null;
        try { if (FileNodes.Stat(path, followLinks: true).Kind == NodeKind.Regular) data = File.ReadAllBytes(path); }
        catch (Exception) { data = null; }
        return faces[i] = FontFace.FromBytes(FileNames[i], data, 0, Path.GetFullPath(path));
    }

    /// <summary>
    /// The atlas sprite of a glyph at an em size in pixels, rasterising it on first use. Call under
    /// <see cref="gate"/>; <paramref name="faceIndex"/> is the number of the face the shaper used.
    /// </summary>
    internal GlyphSprite Sprite(int faceIndex, int glyph, int emPixels)
    {
        long key = GlyphAtlas.Key(faceIndex, glyph, emPixels);
        if (atlas.TryGet(key, out var s)) return s;
        var face = FaceAt(faceIndex);
        if (face == null) return GlyphSprite.Empty;
        if (face.IsColor)
        {
            var rgba = face.RasteriseColor(glyph, emPixels, out int cx, out int cy, out int cw, out int ch, out var problem);
            if (rgba == null && problem != null && reported.Add("bitmap " + face.Path))
                Log.Warn($"Font \"{face.Path}\" has a colour glyph that {problem}: it is left out");
            return atlas.AddColor(key, rgba, cx, cy, cw, ch);
        }
        var cov = face.Rasterise(glyph, emPixels, out int x0, out int y0, out int w, out int h);
        return atlas.Add(key, cov, x0, y0, w, h);
    }
}

/// <summary>A script no installed font draws: its ISO 15924 tag, the package with its font, and a character of it.</summary>
public readonly record struct MissingFont(string Script, string Package, int CodePoint);
