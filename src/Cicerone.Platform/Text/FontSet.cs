namespace Cicerone.Platform;

/// <summary>
/// The font family of the interface in its four styles, read from the "fonts" folder next to the
/// program on first use of each style (so start-up reads at most the faces a screen shows), and the
/// glyph atlas their glyphs are rasterised into. A missing style falls back to the regular face;
/// without a regular face text measures as nothing and draws nothing, and the log says why once.
/// Every member may be called from any thread.
/// </summary>
public sealed class FontSet
{
    static readonly string[] FileNames = { "NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "NotoSans-Italic.ttf", "NotoSans-BoldItalic.ttf" };

    /// <summary>Largest em size rasterised; bigger text is drawn from that bitmap scaled up.</summary>
    internal const int MaxRasterPixels = 256;

    static FontSet defaultSet;

    readonly string directory;
    readonly FontFace[] faces = new FontFace[4];
    readonly bool[] tried = new bool[4];
    bool reportedMissing, reportedStandIn;
    internal readonly object gate = new();
    internal readonly GlyphAtlas atlas = new();

    public FontSet(string directory) { this.directory = directory; }

    /// <summary>The fonts shipped with the program.</summary>
    public static FontSet Default =>
        LazyInitializer.EnsureInitialized(ref defaultSet, () => new FontSet(Path.Combine(AppContext.BaseDirectory, "fonts")));

    /// <summary>
    /// Reads the four faces and runs the shaping and rasterising code once, so the first frame that
    /// shows text pays neither the file reads nor the compilation of that code. Meant for a
    /// background thread at start-up; text drawn meanwhile waits at most for the face being read.
    /// </summary>
    public void WarmUp()
    {
        for (int i = 0; i < faces.Length; i++)
        {
            lock (gate)
            {
                var face = Load(i);
                if (face == null) continue;
                int a = face.GlyphFor('A'), v = face.GlyphFor('V');
                face.Advance(a);
                face.Kerning(a, v);
                if (i == 0) face.Rasterise(a, 12, out _, out _, out _, out _);
            }
        }
        var layout = TextLayout.Build(ShapedText.Shape(this, "<b>Warm</b> up", true, FontStyle.Normal, 12), 20, 1);
        TextRenderer.Draw(new DrawContext { Matrix = System.Numerics.Matrix4x4.Identity }, null, new Rect(0, 0, 20, 40), layout, TextAlign.MiddleCenter, Color.White, this);
    }

    public string Directory => directory;

    /// <summary>True when the regular face could be read.</summary>
    public bool IsAvailable { get { lock (gate) return Face(FontStyle.Normal) != null; } }

    /// <summary>Face index 0..3 for a style (bold = 1, italic = 2).</summary>
    internal static int IndexOf(FontStyle style) => (int)style & 3;

    /// <summary>
    /// The face for a style, the regular face in its place when missing, or null; <paramref name="index"/>
    /// is the index of the face returned. Call under <see cref="gate"/>.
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
        try { if (File.Exists(path)) data = File.ReadAllBytes(path); }
        catch (Exception) { data = null; }
        return faces[i] = FontFace.FromBytes(FileNames[i], data);
    }

    /// <summary>
    /// The atlas sprite of a glyph at an em size in pixels, rasterising it on first use. Call under
    /// <see cref="gate"/>; <paramref name="faceIndex"/> is the index the shaper resolved the glyph in.
    /// </summary>
    internal GlyphSprite Sprite(int faceIndex, int glyph, int emPixels)
    {
        long key = GlyphAtlas.Key(faceIndex, glyph, emPixels);
        if (atlas.TryGet(key, out var s)) return s;
        var face = Load(faceIndex);
        if (face == null) return GlyphSprite.Empty;
        var cov = face.Rasterise(glyph, emPixels, out int x0, out int y0, out int w, out int h);
        return atlas.Add(key, cov, x0, y0, w, h);
    }
}
