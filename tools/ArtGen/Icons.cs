/*
 * Draws the interface pictures with SkiaSharp and writes them as PNG files under a given folder.
 * WriteAll is the entry: it walks the name-to-method table for the line glyphs, then saves the
 * flags and the display card, and returns how many pictures it wrote. Save gives each drawing
 * method a fresh transparent canvas, so a method may move the canvas without undoing it and no
 * drawing depends on another. Glyph methods take their paints from Line and Fill; cards go through
 * Flag, which clips and edges them, and lettered cards reach Flag by way of LetterCard.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>
/// Interface icons: white line glyphs on a transparent 192x192 canvas, one stroke weight and round
/// caps throughout, so the layouts can tint them with the theme's icon colour.
/// </summary>
static class Icons
{
    /// <summary>
    /// Drawing coordinates are absolute and written for this size, with 96 as the centre, so
    /// changing it alone crops the glyphs or leaves empty space; nothing scales with it.
    /// </summary>
    const int Size = 192;
    /// <summary>
    /// Coordinates give the middle of a line, so ink reaches 6.5 px to each side: a ring of radius
    /// 66 ends 72.5 px from its centre.
    /// </summary>
    const float Stroke = 13f;

    /// <summary>
    /// Makes a new paint per call, which lets a glyph change its width or alpha without touching
    /// the others. The caller owns the paint.
    /// </summary>
    static SKPaint Line() => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = Stroke,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
        Color = SKColors.White,
    };

    /// <summary>
    /// Fill and an 8 px outline together round the corners but also grow a shape by 4 px on each
    /// side: a bar 26 px wide comes out 34 px wide. Glyphs that need exact sizes set the stroke
    /// width to 0.
    /// </summary>
    static SKPaint Fill() => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.StrokeAndFill,
        StrokeWidth = 8f,
        StrokeJoin = SKStrokeJoin.Round,
        Color = SKColors.White,
    };

    /// <summary>
    /// The name becomes the file name as it stands, case included, so "loading" gives loading.png.
    /// A glyph method is written out only if it has an entry here.
    /// </summary>
    static readonly (string name, Action<SKCanvas> draw)[] all =
    {
        ("Play", Play), ("Pause", Pause), ("loading", Loading), ("Audio", Audio), ("AudioStop", AudioStop),
        ("Info", Info), ("ListArrow", ListArrow), ("Minus", Minus), ("Plus", Plus), ("Reset", Reset),
        ("Back", Back), ("Home", Home), ("Language", Language), ("Map", Map), ("Gallery", Gallery),
        ("Close", Close), ("Menu", Menu), ("Web", Web), ("Video", Video), ("Exit", Exit),
        ("Dot", Dot), ("Layers", Layers), ("Route", Route), ("Check", Check), ("Model3D", Model3D),
        ("Keypad", Keypad), ("Tour", Tour),
        ("Transcript", Transcript),
    };

    /// <summary>
    /// Existing files are overwritten. An exception in a drawing stops the run: without the font
    /// for the "ar" card, the glyphs and the first three flags are already on disk and the rest is
    /// not written.
    /// </summary>
    public static int WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var (name, draw) in all)
            Save(Path.Combine(dir, name + ".png"), Size, Size, draw);
        Directory.CreateDirectory(Path.Combine(dir, "flags"));
        Save(Path.Combine(dir, "flags", "en.png"), Size, Size, FlagEn);
        Save(Path.Combine(dir, "flags", "de.png"), Size, Size, FlagDe);
        Save(Path.Combine(dir, "flags", "rs.png"), Size, Size, FlagRs);
        Save(Path.Combine(dir, "flags", "ar.png"), Size, Size, FlagAr);
        Save(Path.Combine(dir, "flags", "zh.png"), Size, Size, FlagZh);
        Save(Path.Combine(dir, "Display.png"), Size, Size, Display);
        // The 6 counts the five flags and the display card saved outside the table; another Save
        // call above needs it raised by hand, while table entries count themselves.
        return all.Length + 6;
    }

    /// <summary>
    /// Drawing and encoding finish before the file is touched, so a drawing that throws leaves an
    /// earlier picture of that name as it was.
    /// </summary>
    static void Save(string file, int w, int h, Action<SKCanvas> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
        Console.WriteLine("  " + file);
    }

    static void Play(SKCanvas c)
    {
        using var p = new SKPath();
        // The box of the triangle sits right of centre, but its centre of mass is at x = (66 + 150
        // + 66) / 3 = 94, which makes it look centred.
        p.MoveTo(66, 44); p.LineTo(150, 96); p.LineTo(66, 148); p.Close();
        c.DrawPath(p, Fill());
    }

    static void Pause(SKCanvas c)
    {
        using var f = Fill();
        // The bars mirror each other about x = 96. With Fill's growth the 28 px between them
        // shrinks to 20.
        c.DrawRoundRect(new SKRect(56, 46, 82, 146), 8, 8, f);
        c.DrawRoundRect(new SKRect(110, 46, 136, 146), 8, 8, f);
    }

    static void Loading(SKCanvas c)
    {
        // A 270 degree arc that fades towards its tail; the loader spins the whole picture.
        var rect = new SKRect(40, 40, 152, 152);
        using var p = Line();
        for (int i = 0; i < 27; i++)
        {
            // Multiplying before the integer division keeps the ramp even: i = 0 gives 40, i = 13
            // gives 147 and i = 26 gives exactly 255, the most a byte holds.
            p.Color = SKColors.White.WithAlpha((byte)(40 + i * 215 / 26));
            using var arc = new SKPath();
            // Skia's angles run clockwise from three o'clock, so the faint tail starts at the top.
            // Pieces are 11 degrees long on a 10 degree step, so neighbours overlap without gaps;
            // the last one ends at 181 degrees.
            arc.AddArc(rect, -90 + i * 10, 11);
            c.DrawPath(arc, p);
        }
    }

    static void SpeakerBody(SKCanvas c)
    {
        using var p = new SKPath();
        p.MoveTo(38, 78); p.LineTo(62, 78); p.LineTo(96, 48); p.LineTo(96, 144); p.LineTo(62, 114); p.LineTo(38, 114); p.Close();
        c.DrawPath(p, Fill());
    }

    static void Audio(SKCanvas c)
    {
        SpeakerBody(c);
        using var l = Line();
        // Each wave starts at minus half its sweep (-50 of 100, -52 of 104), which keeps it
        // symmetric about the speaker's axis at y = 96. Change start and sweep together.
        using var a1 = new SKPath(); a1.AddArc(new SKRect(86, 66, 134, 126), -50, 100); c.DrawPath(a1, l);
        using var a2 = new SKPath(); a2.AddArc(new SKRect(80, 40, 160, 152), -52, 104); c.DrawPath(a2, l);
    }

    static void Transcript(SKCanvas c)
    {
        // A speech bubble holding lines of text: what the narration says, to read.
        using var l = Line();
        using var p = new SKPath();
        p.AddRoundRect(new SKRect(30, 36, 162, 132), 18, 18);
        c.DrawPath(p, l);
        using var tail = new SKPath();
        // The tail begins and ends on the bubble's lower edge, y = 132, and stays open because
        // that edge already closes it.
        tail.MoveTo(62, 132); tail.LineTo(52, 162); tail.LineTo(92, 132);
        c.DrawPath(tail, l);
        c.DrawLine(56, 66, 136, 66, l);
        c.DrawLine(56, 88, 136, 88, l);
        c.DrawLine(56, 110, 108, 110, l);
    }

    static void AudioStop(SKCanvas c)
    {
        // A stop button, the playing narration's "tap to stop": a square in a ring, nothing that reads as a muted speaker.
        using var l = Line();
        c.DrawCircle(96, 96, 66, l);
        using var f = Fill();
        c.DrawRoundRect(new SKRect(72, 72, 120, 120), 6, 6, f);
    }

    static void Info(SKCanvas c)
    {
        using var l = Line();
        c.DrawCircle(96, 96, 66, l);
        c.DrawLine(96, 88, 96, 130, l);
        using var f = Fill();
        // Fill's growth makes the dot 18 px across, a little wider than the 13 px stem, and leaves
        // about 10 px between them.
        c.DrawCircle(96, 62, 5, f);
    }

    static void ListArrow(SKCanvas c)
    {
        // Centred and mirror-symmetric about the horizontal axis, so half a turn makes the "previous" arrow.
        using var l = Line();
        l.StrokeWidth = Stroke + 3;
        using var p = new SKPath();
        // The chevron spans x = 76 to 128, centred on 102; the shift by -6 brings it to 96. The
        // shift must come before DrawPath, as it only affects what is drawn after it.
        p.MoveTo(76, 44); p.LineTo(128, 96); p.LineTo(76, 148);
        c.Translate(-6, 0);
        c.DrawPath(p, l);
    }

    static void Minus(SKCanvas c)
    {
        using var l = Line();
        c.DrawLine(50, 96, 142, 96, l);
    }

    static void Plus(SKCanvas c)
    {
        using var l = Line();
        // The same bar as in Minus, so the two buttons match when shown side by side.
        c.DrawLine(50, 96, 142, 96, l);
        c.DrawLine(96, 50, 96, 142, l);
    }

    static void Reset(SKCanvas c)
    {
        // A circular arrow: an open ring whose end carries a chevron along the turning direction.
        using var l = Line();
        const float r = 52, start = -40, sweep = 290;
        using var arc = new SKPath();
        arc.AddArc(new SKRect(96 - r, 96 - r, 96 + r, 96 + r), start, sweep);
        c.DrawPath(arc, l);
        // The arc ends at -40 + 290 = 250 degrees, leaving a 70 degree gap. The tip is then near
        // (78, 47), and the tangent there, about (0.94, -0.34), points right and slightly up, the
        // clockwise way.
        float t = (start + sweep) * MathF.PI / 180;
        var tip = new SKPoint(96 + r * MathF.Cos(t), 96 + r * MathF.Sin(t));
        var dir = new SKPoint(-MathF.Sin(t), MathF.Cos(t));
        // Takes the direction back from the tip, turns it by the given angle and goes 30 px along
        // it; opposite angles give the two ends of the arrowhead.
        SKPoint Wing(float deg)
        {
            float a = deg * MathF.PI / 180;
            float bx = -dir.X * MathF.Cos(a) + dir.Y * MathF.Sin(a);
            float by = -dir.Y * MathF.Cos(a) - dir.X * MathF.Sin(a);
            return new SKPoint(tip.X + bx * 30, tip.Y + by * 30);
        }
        using var head = new SKPath();
        var w1 = Wing(42); var w2 = Wing(-42);
        // The point lies 4 px past the arc's end along the tangent, so the head leads the ring's
        // round cap.
        head.MoveTo(w1); head.LineTo(tip.X + dir.X * 4, tip.Y + dir.Y * 4); head.LineTo(w2);
        c.DrawPath(head, l);
    }

    static void Back(SKCanvas c)
    {
        using var l = Line();
        c.DrawLine(48, 96, 146, 96, l);
        using var p = new SKPath();
        // The middle point equals the left end of the shaft; move both together.
        p.MoveTo(92, 52); p.LineTo(48, 96); p.LineTo(92, 140);
        c.DrawPath(p, l);
    }

    static void Home(SKCanvas c)
    {
        using var l = Line();
        using var p = new SKPath();
        p.MoveTo(34, 92); p.LineTo(96, 38); p.LineTo(158, 92);
        c.DrawPath(p, l);
        using var body = new SKPath();
        // The walls start at y = 80, about 4 px below the middle of the roof line at that x, so
        // the two strokes merge without a visible joint.
        body.MoveTo(52, 80); body.LineTo(52, 154); body.LineTo(140, 154); body.LineTo(140, 80);
        c.DrawPath(body, l);
        using var door = new SKPath();
        door.MoveTo(82, 154); door.LineTo(82, 118); door.LineTo(110, 118); door.LineTo(110, 154);
        c.DrawPath(door, l);
    }

    static void Language(SKCanvas c)
    {
        using var l = Line();
        // Thinner than the other glyphs, because the globe's lines lie close together.
        l.StrokeWidth = Stroke - 2;
        c.DrawCircle(96, 96, 64, l);
        c.DrawOval(new SKRect(68, 32, 124, 160), l);
        c.DrawLine(32, 96, 160, 96, l);
        // A quadratic curve goes only half way to its control point: this one dips from 62 to 68
        // in the middle, and the lower one rises from 130 to 124. The ends lie about 62 px from
        // the centre, under the ring's stroke.
        using var top = new SKPath(); top.MoveTo(44, 62); top.QuadTo(96, 74, 148, 62); c.DrawPath(top, l);
        using var bottom = new SKPath(); bottom.MoveTo(44, 130); bottom.QuadTo(96, 118, 148, 130); c.DrawPath(bottom, l);
    }

    static void Map(SKCanvas c)
    {
        using var l = Line();
        using var p = new SKPath();
        // Each vertical edge and fold is 96 px high (54 to 150, 40 to 136, 56 to 152, 42 to 138).
        // The folds drawn below reuse these corners, so a moved corner needs its fold moved too.
        p.MoveTo(30, 54); p.LineTo(72, 40); p.LineTo(120, 56); p.LineTo(162, 42);
        p.LineTo(162, 138); p.LineTo(120, 152); p.LineTo(72, 136); p.LineTo(30, 150); p.Close();
        c.DrawPath(p, l);
        c.DrawLine(72, 40, 72, 136, l);
        c.DrawLine(120, 56, 120, 152, l);
    }

    /// <summary>Two stacked sheets: switch the map's style.</summary>
    static void Layers(SKCanvas c)
    {
        using var l = Line();
        using var top = new SKPath();
        top.MoveTo(96, 34); top.LineTo(166, 72); top.LineTo(96, 110); top.LineTo(26, 72); top.Close();
        c.DrawPath(top, l);
        using var under = new SKPath();
        // Only the front edges of what lies below are drawn, as open chevrons 32 px apart, since
        // the top sheet would hide the rest.
        under.MoveTo(40, 104); under.LineTo(96, 134); under.LineTo(152, 104);
        c.DrawPath(under, l);
        using var base2 = new SKPath();
        base2.MoveTo(40, 136); base2.LineTo(96, 166); base2.LineTo(152, 136);
        c.DrawPath(base2, l);
    }

    /// <summary>A winding way between a start ring and a destination pin: the route finder.</summary>
    static void Route(SKCanvas c)
    {
        using var l = Line();
        c.DrawCircle(50, 146, 16, l);
        using var way = new SKPath();
        // Starts at x = 66, the right edge of the start ring (50 + 16).
        way.MoveTo(66, 146); way.LineTo(122, 146); way.CubicTo(160, 146, 160, 96, 122, 96);
        way.LineTo(70, 96); way.CubicTo(34, 96, 34, 52, 70, 52); way.LineTo(104, 52);
        c.DrawPath(way, l);
        using var pin = new SKPath();
        // The arc's ends are 48 px apart, twice the radius of 24, so it is exactly a half circle,
        // and clockwise takes it over the top. Changing the width of the pin means changing the
        // radius as well.
        pin.MoveTo(146, 82); pin.CubicTo(126, 58, 122, 46, 122, 38); pin.ArcTo(24, 24, 0, SKPathArcSize.Large, SKPathDirection.Clockwise, 170, 38);
        pin.CubicTo(170, 46, 166, 58, 146, 82); pin.Close();
        c.DrawPath(pin, l);
    }

    /// <summary>Nine keys in a square and a tenth below: the number pad of stop numbers.</summary>
    static void Keypad(SKCanvas c)
    {
        using var f = Fill();
        // Without the outline the keys keep their 28 by 26 px and the 12 px gaps; Fill's usual
        // growth would leave 4 px.
        f.StrokeWidth = 0;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                c.DrawRoundRect(new SKRect(44 + col * 40, 26 + row * 38, 72 + col * 40, 52 + row * 38), 7, 7, f);
        // Follows the grid: the middle column, and a fourth row at 26 + 3 * 38 = 140.
        c.DrawRoundRect(new SKRect(84, 140, 112, 166), 7, 7, f);
    }

    /// <summary>A dotted walk from a start ring to a flag: a tour of several stops.</summary>
    static void Tour(SKCanvas c)
    {
        using var l = Line();
        c.DrawCircle(46, 150, 14, l);
        using var dots = Fill();
        // Keeps the dots at their 7 px radius, so the steps of the walk stay apart.
        dots.StrokeWidth = 0;
        foreach (var (x, y) in new[] { (76f, 140f), (102f, 124f), (112f, 98f), (100f, 74f) }) c.DrawCircle(x, y, 7, dots);
        c.DrawLine(128, 164, 128, 34, l);
        using var flag = new SKPath();
        flag.MoveTo(128, 36); flag.LineTo(168, 52); flag.LineTo(128, 70); flag.Close();
        c.DrawPath(flag, Fill());
    }

    static void Gallery(SKCanvas c)
    {
        using var l = Line();
        c.DrawRoundRect(new SKRect(30, 44, 162, 148), 16, 16, l);
        using var m = new SKPath();
        m.MoveTo(36, 134); m.LineTo(76, 92); m.LineTo(106, 122); m.LineTo(124, 104); m.LineTo(156, 136);
        c.DrawPath(m, l);
        using var f = Fill();
        c.DrawCircle(122, 76, 9, f);
    }

    /// <summary>A cube seen from above a corner, with a turning arrow: "see this in 3D".</summary>
    static void Model3D(SKCanvas c)
    {
        using var l = Line();
        using var cube = new SKPath();
        // Top face, then the two visible sides down to the bottom corner.
        cube.MoveTo(96, 34); cube.LineTo(148, 62); cube.LineTo(96, 90); cube.LineTo(44, 62); cube.Close();
        // MoveTo starts a new contour, so one path holds the top, the outer sides and the middle
        // edge. The sides start and end on corners of the top face, and each upright is 58 px
        // high.
        cube.MoveTo(44, 62); cube.LineTo(44, 120); cube.LineTo(96, 148); cube.LineTo(148, 120); cube.LineTo(148, 62);
        cube.MoveTo(96, 90); cube.LineTo(96, 148);
        c.DrawPath(cube, l);
        using var arc = new SKPath();
        arc.AddArc(new SKRect(22, 112, 170, 178), 200, 140);
        c.DrawPath(arc, l);
        using var f = Fill();
        using var head = new SKPath();
        head.MoveTo(170, 150); head.LineTo(150, 136); head.LineTo(150, 162); head.Close();
        c.DrawPath(head, f);
    }

    static void Close(SKCanvas c)
    {
        using var l = Line();
        c.DrawLine(54, 54, 138, 138, l);
        c.DrawLine(138, 54, 54, 138, l);
    }

    static void Menu(SKCanvas c)
    {
        using var l = Line();
        c.DrawLine(42, 56, 150, 56, l);
        c.DrawLine(42, 96, 150, 96, l);
        c.DrawLine(42, 136, 150, 136, l);
    }

    static void Web(SKCanvas c)
    {
        // A browser window: frame, tab bar and a pointer arrow.
        using var l = Line();
        c.DrawRoundRect(new SKRect(28, 40, 164, 150), 16, 16, l);
        c.DrawLine(28, 74, 164, 74, l);
        using var f = Fill();
        // Centred between the frame's top (40) and the bar (74). Growth makes each dot 16 px
        // across on an 18 px step, so 2 px remain between them.
        c.DrawCircle(50, 57, 4, f);
        c.DrawCircle(68, 57, 4, f);
        c.DrawCircle(86, 57, 4, f);
        using var arrow = new SKPath();
        arrow.MoveTo(86, 92); arrow.LineTo(124, 108); arrow.LineTo(108, 114); arrow.LineTo(102, 130); arrow.Close();
        c.DrawPath(arrow, f);
    }

    static void Video(SKCanvas c)
    {
        using var l = Line();
        c.DrawRoundRect(new SKRect(26, 58, 124, 134), 16, 16, l);
        using var p = new SKPath();
        // Left open at x = 124, where the camera body's right edge closes it.
        p.MoveTo(124, 86); p.LineTo(164, 64); p.LineTo(164, 128); p.LineTo(124, 106);
        c.DrawPath(p, l);
    }

    static void Exit(SKCanvas c)
    {
        using var l = Line();
        using var door = new SKPath();
        // The door frame is open on the right, and the arrow's shaft passes through that opening.
        door.MoveTo(100, 40); door.LineTo(46, 40); door.LineTo(46, 152); door.LineTo(100, 152);
        c.DrawPath(door, l);
        c.DrawLine(80, 96, 158, 96, l);
        using var head = new SKPath();
        head.MoveTo(128, 66); head.LineTo(158, 96); head.LineTo(128, 126);
        c.DrawPath(head, l);
    }

    static void Check(SKCanvas c)
    {
        using var p = new SKPath();
        p.MoveTo(44, 100); p.LineTo(80, 136); p.LineTo(150, 60);
        using var l = Line();
        l.StrokeWidth = 18;
        c.DrawPath(p, l);
    }

    // A position dot: a disc with a darker rim, so that tinted in a light colour it still shows as a
    // ring on a light pill, and tinted in a dark one it reads as a solid dot.
    static void Dot(SKCanvas c)
    {
        using var f = Fill();
        c.DrawCircle(96, 96, 80, f);
        // The 20 px rim is centred on radius 80 and covers 70 to 90, so it hides the disc's edge
        // at 84 and ends 6 px inside the canvas. It has to be drawn after the disc.
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 20, Color = new SKColor(120, 126, 130) };
        c.DrawCircle(96, 96, 80, rim);
    }

    // Language flags for the language list: flat rounded cards like the line icons (no shine, no
    // shadow), with a thin grey edge so a white field still reads on a white row.
    static void Flag(SKCanvas c, Action<SKCanvas, SKRect> paint)
    {
        // The card is 168 by 120 px, centred on the canvas. The callback gets this rectangle and
        // may paint right into the corners, because the clip rounds them.
        var r = new SKRect(12, 36, 180, 156);
        using var clip = new SKRoundRect(r, 14);
        c.Save();
        c.ClipRoundRect(clip, SKClipOperation.Intersect, true);
        paint(c, r);
        // Lifts the clip before the edge is drawn. The edge is inset by 1.5 px, half its width, so
        // its outer side meets the card's border.
        c.Restore();
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0, 0, 0, 40) };
        c.DrawRoundRect(new SKRoundRect(new SKRect(r.Left + 1.5f, r.Top + 1.5f, r.Right - 1.5f, r.Bottom - 1.5f), 13), edge);
    }

    static void FlagDe(SKCanvas c) => Flag(c, (k, r) =>
    {
        // Each stripe is 40 px high, so the borders fall on whole pixels (76 and 116) and no
        // blended line shows between colours.
        float h = r.Height / 3;
        using var p = new SKPaint { IsAntialias = true };
        p.Color = new SKColor(20, 20, 20); k.DrawRect(new SKRect(r.Left, r.Top, r.Right, r.Top + h), p);
        p.Color = new SKColor(221, 0, 0); k.DrawRect(new SKRect(r.Left, r.Top + h, r.Right, r.Top + 2 * h), p);
        p.Color = new SKColor(255, 206, 0); k.DrawRect(new SKRect(r.Left, r.Top + 2 * h, r.Right, r.Bottom), p);
    });

    static void FlagRs(SKCanvas c) => Flag(c, (k, r) =>
    {
        float h = r.Height / 3;
        using var p = new SKPaint { IsAntialias = true };
        p.Color = new SKColor(198, 54, 60); k.DrawRect(new SKRect(r.Left, r.Top, r.Right, r.Top + h), p);
        p.Color = new SKColor(12, 64, 118); k.DrawRect(new SKRect(r.Left, r.Top + h, r.Right, r.Top + 2 * h), p);
        p.Color = SKColors.White; k.DrawRect(new SKRect(r.Left, r.Top + 2 * h, r.Right, r.Bottom), p);
    });

    static void FlagEn(SKCanvas c) => Flag(c, (k, r) =>
    {
        var blue = new SKColor(1, 33, 105);
        var red = new SKColor(200, 16, 46);
        using var p = new SKPaint { IsAntialias = true, Color = blue };
        k.DrawRect(r, p);
        // Measures are in thirtieths of the height, here 4 px: white diagonals 24 px, red ones 8,
        // the white cross 40 and the red cross 24. Later layers cover earlier ones, so the order
        // of drawing matters.
        float unit = r.Height / 30f;
        using var s = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = SKColors.White, StrokeWidth = 6 * unit };
        k.DrawLine(r.Left, r.Top, r.Right, r.Bottom, s);
        k.DrawLine(r.Left, r.Bottom, r.Right, r.Top, s);
        // The red diagonals sit off-centre, each pair rotated about the middle.
        s.Color = red; s.StrokeWidth = 2 * unit;
        float cx = r.MidX, cy = r.MidY;
        float dx = r.Width, dy = r.Height, len = MathF.Sqrt(dx * dx + dy * dy);
        // A step of one unit at right angles to the falling diagonal, about (-2.3, 3.2). It moves
        // the 8 px red line to one side of the middle, leaving 12 px of white on one side and 4 on
        // the other.
        float ox = -dy / len * unit, oy = dx / len * unit;
        // Each quarter clips to itself and shifts its red line; opposite quarters shift in
        // opposite directions, and the rising diagonal uses the mirrored step. Restore brings back
        // the card's own clip before the next quarter. The cut ends at the middle disappear under
        // the cross.
        k.Save(); k.ClipRect(new SKRect(r.Left, r.Top, cx, cy)); k.DrawLine(r.Left - ox, r.Top - oy, r.Right - ox, r.Bottom - oy, s); k.Restore();
        k.Save(); k.ClipRect(new SKRect(cx, cy, r.Right, r.Bottom)); k.DrawLine(r.Left + ox, r.Top + oy, r.Right + ox, r.Bottom + oy, s); k.Restore();
        k.Save(); k.ClipRect(new SKRect(cx, r.Top, r.Right, cy)); k.DrawLine(r.Left - ox, r.Bottom + oy, r.Right - ox, r.Top + oy, s); k.Restore();
        k.Save(); k.ClipRect(new SKRect(r.Left, cy, cx, r.Bottom)); k.DrawLine(r.Left + ox, r.Bottom - oy, r.Right + ox, r.Top - oy, s); k.Restore();
        using var f = new SKPaint { IsAntialias = true, Color = SKColors.White };
        k.DrawRect(new SKRect(cx - 5 * unit, r.Top, cx + 5 * unit, r.Bottom), f);
        k.DrawRect(new SKRect(r.Left, cy - 5 * unit, r.Right, cy + 5 * unit), f);
        f.Color = red;
        k.DrawRect(new SKRect(cx - 3 * unit, r.Top, cx + 3 * unit, r.Bottom), f);
        k.DrawRect(new SKRect(r.Left, cy - 3 * unit, r.Right, cy + 3 * unit), f);
    });

    // Languages spoken in many countries get a card with a letter of their script instead of one
    // country's flag: Arabic "ع" on green, Chinese "中" on red. The letters come from the Noto
    // fonts of the system (fonts-noto-core, fonts-noto-cjk).
    static void FlagAr(SKCanvas c) => LetterCard(c, new SKColor(0, 122, 61), SKColors.White, "\u0639",
        "/usr/share/fonts/truetype/noto/NotoNaskhArabic-Bold.ttf", 0, 100, 104);

    static void FlagZh(SKCanvas c) => LetterCard(c, new SKColor(222, 41, 16), new SKColor(255, 222, 0), "\u4E2D",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", 2, 84, 126);

    // The display settings' entry in the language list: "Aa" on a card in the guide's teal, drawn
    // like the language cards so it reads on the list's light rows.
    static void Display(SKCanvas c) => LetterCard(c, new SKColor(31, 95, 99), SKColors.White, "Aa",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf", 0, 96, 130);

    /// <summary>
    /// The text is centred across the card, but baseline is an absolute y on the canvas, set by
    /// hand for each letter; another font, size or letter needs it adjusted. The face index picks a
    /// font within a collection file and is 0 for a file with a single font.
    /// </summary>
    static void LetterCard(SKCanvas c, SKColor field, SKColor ink, string letter, string font, int face, float size, float baseline) => Flag(c, (k, r) =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = field };
        k.DrawRect(r, p);
        // Throws when the font can't be loaded, so no card is saved with a substitute font or an
        // empty box for its letter.
        using var typeface = SKTypeface.FromFile(font, face) ?? throw new FileNotFoundException("the font for a language card is missing", font);
        using var f = new SKFont(typeface, size);
        using var ink2 = new SKPaint { IsAntialias = true, Color = ink };
        k.DrawText(letter, r.MidX, baseline, SKTextAlign.Center, f, ink2);
    });
}
