/*
 * Paints six interior scenes, a cathedral, two museum rooms, a library, a wine cellar and a
 * tasting room, and registers them by name. Each scene method receives a painter, builds its
 * picture from back to front with coordinates written for 1200 by 800, and closes with a vignette.
 * The museum and library scenes share a box room: DrawRoom paints its surfaces, and the Room wall
 * quads let flat paintings or shelves be drawn in perspective. The nave and the cellar get their
 * depth from loops that scale shapes around a vanishing point. Colours, pictures and books come
 * from the painter's random stream, so changing the order of draws changes the result.
 */
using SkiaSharp;
using static ArtGen.Painter;

namespace ArtGen;

static partial class Illustrations
{
    /// <summary>
    /// The size given here must stay at 1200 by 800, because the scenes use literal coordinates
    /// that do not scale.
    /// </summary>
    static partial void RegisterInteriors()
    {
        Add("cathedral_nave", 1200, 800, CathedralNave);
        Add("museum_hall", 1200, 800, MuseumHall);
        Add("museum_sculptures", 1200, 800, MuseumSculptures);
        Add("library_hall", 1200, 800, LibraryHall);
        Add("wine_cellar", 1200, 800, WineCellar);
        Add("wine_tasting", 1200, 800, WineTasting);
    }

    /// <summary>A box room seen from the front: back wall rectangle, walls, floor and ceiling to the picture edges.</summary>
    sealed record Room(SKRect Back, float W, float H)
    {
        /// <summary>
        /// The corners follow the parameter order of OnQuad. On this wall the left edge of the
        /// content is nearest the viewer; on the right wall the left edge is at the far end.
        /// </summary>
        public (SKPoint tl, SKPoint tr, SKPoint br, SKPoint bl) Left => (new(0, 0), new(Back.Left, Back.Top), new(Back.Left, Back.Bottom), new(0, H));
        public (SKPoint tl, SKPoint tr, SKPoint br, SKPoint bl) Right => (new(Back.Right, Back.Top), new(W, 0), new(W, H), new(Back.Right, Back.Bottom));
    }

    static void DrawRoom(Painter p, Room room, SKColor wall, SKColor floor, SKColor ceiling)
    {
        // The five surfaces share their corners, so they cover the picture without gaps. Outer
        // edges come from the painter here but from the room in the wall quads, so both must hold
        // the same size.
        var b = room.Back;
        p.Poly(Vertical(0, b.Top, Darker(ceiling, 0.2f), ceiling), 0, 0, p.W, 0, b.Right, b.Top, b.Left, b.Top);
        p.Poly(Vertical(b.Bottom, p.H, floor, Darker(floor, 0.3f)), 0, p.H, b.Left, b.Bottom, b.Right, b.Bottom, p.W, p.H);
        // Side walls darken towards the viewer, and the right one is slightly darker than the
        // left, as if light came from that side.
        p.Poly(Horizontal(0, b.Left, Darker(wall, 0.22f), Darker(wall, 0.05f)), 0, 0, b.Left, b.Top, b.Left, b.Bottom, 0, p.H);
        p.Poly(Horizontal(b.Right, p.W, Darker(wall, 0.08f), Darker(wall, 0.28f)), b.Right, b.Top, p.W, 0, p.W, p.H, b.Right, b.Bottom);
        p.Rect(b.Left, b.Top, b.Right, b.Bottom, Vertical(b.Top, b.Bottom, Lighter(wall, 0.05f), wall));
    }

    static void Parquet(Painter p, Room room, SKColor line)
    {
        var b = room.Back;
        for (int i = -10; i <= 10; i++)
        {
            // Joins evenly spaced points on the back edge to wider spaced ones at the front, so
            // the boards fan out. With the back wall from 360 to 840, i = 4 runs from x = 696 to
            // about 1133.
            float bx = b.MidX + i * b.Width / 20f, fx = p.W / 2 + i * p.W / 9f;
            p.Line(bx, b.Bottom, fx, p.H, A(line, 80), 1.5f);
        }
        for (int i = 1; i < 10; i++)
        {
            // The power crowds the cross lines near the back wall, as distance would. With the
            // floor from 560 to 800, i = 5 gives t of about 0.29 and y of about 629, well short of
            // the middle at 680.
            float t = MathF.Pow(i / 10f, 1.8f);
            float y = b.Bottom + (p.H - b.Bottom) * t;
            // The ends move along the slanting floor edges, so the line stops at the side walls.
            float xl = b.Left * (1 - t), xr = b.Right + (p.W - b.Right) * t;
            p.Line(xl, y, xr, y, A(line, 60), 1.2f);
        }
    }

    /// <summary>A framed painting: landscapes, portraits or still lifes, each from the random stream.</summary>
    static void Painting(Painter p, SKRect r)
    {
        var gold = Hex("#C9A24A");
        // The frame lies outside r, so leave 12 free on each side when placing a picture.
        p.Rect(r.Left - 12, r.Top - 12, r.Right + 12, r.Bottom + 12, Linear(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom), Lighter(gold, 0.3f), gold, Darker(gold, 0.35f)));
        p.Rect(r.Left - 3, r.Top - 3, r.Right + 3, r.Bottom + 3, Darker(gold, 0.4f));
        p.C.Save();
        // The motifs are deliberately larger than the canvas of the picture, such as hills that
        // begin left of r; the clip trims them to the frame.
        p.C.ClipRect(r);
        // The kind also decides how many more draws follow: two for a landscape or a portrait, ten
        // for a still life. Changing one picture therefore alters the ones painted after it.
        int kind = p.RandInt(0, 3);
        if (kind == 0)
        {
            var skyA = p.Pick(Hex("#5E8FC8"), Hex("#E08E6A"), Hex("#2C3770"), Hex("#8EC1D8"));
            p.Rect(r.Left, r.Top, r.Right, r.Bottom, Vertical(r.Top, r.Bottom, skyA, Hex("#F6E4C0")));
            p.Circle(r.Left + r.Width * p.Rand(0.2f, 0.8f), r.Top + r.Height * 0.35f, r.Width * 0.08f, Hex("#FFF1C4"));
            float hy = r.Top + r.Height * 0.6f;
            using (var hill = p.HillPath(r.Left - r.Width * 0.3f, r.Right, r.Left + r.Width * 0.3f, hy - r.Height * 0.2f, r.Bottom)) p.Fill(hill, Hex("#6E8A4A"));
            using (var hill2 = p.HillPath(r.Left + r.Width * 0.2f, r.Right + r.Width * 0.4f, r.Left + r.Width * 0.75f, hy, r.Bottom)) p.Fill(hill2, Hex("#4E6E3A"));
        }
        else if (kind == 1)
        {
            p.Rect(r.Left, r.Top, r.Right, r.Bottom, Radial(r.MidX, r.MidY, r.Width, Hex("#4A3A2A"), Hex("#1E1610")));
            // The oval reaches 0.3 of the height below the frame, so the clip leaves just its top,
            // which reads as shoulders.
            p.Oval(r.MidX - r.Width * 0.32f, r.Top + r.Height * 0.6f, r.MidX + r.Width * 0.32f, r.Bottom + r.Height * 0.3f, p.Pick(Hex("#5A2A2A"), Hex("#2A3A5A"), Hex("#2E4A36")));
            p.Oval(r.MidX - r.Width * 0.17f, r.Top + r.Height * 0.22f, r.MidX + r.Width * 0.17f, r.Top + r.Height * 0.62f, Hex("#E2B894"));
            using var hair = new SKPath();
            // Starting at 180 degrees and sweeping 180 clockwise gives the upper half of the oval,
            // a cap over the top of the face.
            hair.AddArc(new SKRect(r.MidX - r.Width * 0.19f, r.Top + r.Height * 0.18f, r.MidX + r.Width * 0.19f, r.Top + r.Height * 0.5f), 180, 180);
            p.Fill(hair, p.Pick(Hex("#2B1D16"), Hex("#6A4A2A"), Hex("#9A7A4A")));
        }
        else
        {
            p.Rect(r.Left, r.Top, r.Right, r.Bottom, Vertical(r.Top, r.Bottom, Hex("#3A4A4A"), Hex("#1E2626")));
            p.Rect(r.Left, r.Top + r.Height * 0.7f, r.Right, r.Bottom, Hex("#6A4A32"));
            p.Oval(r.MidX - r.Width * 0.12f, r.Top + r.Height * 0.35f, r.MidX + r.Width * 0.12f, r.Top + r.Height * 0.72f, Hex("#B8A06A"));
            // The centres sit just above the table edge at 0.7 of the height, so the fruit
            // overlaps the table and seems to rest on it.
            for (int i = 0; i < 5; i++) p.Circle(r.Left + r.Width * p.Rand(0.2f, 0.8f), r.Top + r.Height * 0.68f, r.Width * 0.06f, p.Pick(Hex("#C0392B"), Hex("#E8B04A"), Hex("#7A9A3A"), Hex("#5A2A5E")));
        }
        p.C.Restore();
    }

    static void MuseumHall(Painter p)
    {
        // Wall pictures and skylight below are placed by hand against this back wall, so moving it
        // means moving them too.
        var room = new Room(new SKRect(360, 200, 840, 560), 1200, 800);
        DrawRoom(p, room, Hex("#B24A45"), Hex("#A67C52"), Hex("#EFE6D6"));
        Parquet(p, room, Hex("#5A3E26"));
        // Skylight.
        p.Poly(Vertical(0, 200, Hex("#BFE3F2"), Hex("#E8F4F8")), 300, 0, 900, 0, 760, 200, 440, 200);
        // Five bars make six equal panes: the skylight is 600 wide at the top and 320 at the back
        // wall, hence steps of 100 and 53.3.
        for (int i = 1; i < 6; i++) p.Line(300 + i * 100, 0, 440 + i * 53.3f, 200, Hex("#9A9080"), 3);
        p.Glow(600, 420, 420, A(Hex("#FFF8E8"), 70));
        Painting(p, new SKRect(420, 290, 560, 400));
        Painting(p, new SKRect(620, 270, 780, 410));
        var (tl, tr, br, bl) = room.Left;
        // The wall is treated as a flat sheet of 1000 by 800 and then foreshortened, so the first
        // picture, at the smaller x, appears larger and closer.
        p.OnQuad(new SKRect(0, 0, 1000, 800), tl, tr, br, bl, () =>
        {
            Painting(p, new SKRect(120, 250, 420, 480));
            Painting(p, new SKRect(600, 260, 860, 460));
        });
        (tl, tr, br, bl) = room.Right;
        // The sheet now begins at the far corner, so here the second picture is the nearer one.
        p.OnQuad(new SKRect(0, 0, 1000, 800), tl, tr, br, bl, () =>
        {
            Painting(p, new SKRect(140, 240, 400, 470));
            Painting(p, new SKRect(580, 250, 880, 480));
        });
        // A bench and visitors.
        p.Rect(480, 640, 720, 660, Hex("#3A2A22"));
        p.Rect(490, 660, 502, 700, Hex("#2A1E18"));
        p.Rect(698, 660, 710, 700, Hex("#2A1E18"));
        // The size argument shrinks along with y, from 230 at 760 to 110 at 570, which places the
        // visitors at different depths on the floor.
        p.Person(300, 760, 230, Hex("#33658A"));
        p.Person(880, 700, 190, Hex("#8E5572"));
        p.Person(640, 570, 110, Hex("#4C6A4F"));
        p.Vignette(0.35f);
    }

    static void Plinth(Painter p, float x, float baseY, float w, float h)
    {
        p.Rect(x - w / 2, baseY - h, x + w / 2, baseY, Horizontal(x - w / 2, x + w / 2, Hex("#EDE7DC"), Hex("#D6CEC0"), Hex("#A8A090")));
        // The cap is added on top of h, so the plinth stands 1.08 h tall in total; Statue relies
        // on this.
        p.Rect(x - w / 2 - w * 0.08f, baseY - h - h * 0.08f, x + w / 2 + w * 0.08f, baseY - h, Hex("#E2DACC"));
        p.Rect(x - w / 2 - w * 0.06f, baseY - h * 0.08f, x + w / 2 + w * 0.06f, baseY, Hex("#C9C0B0"));
    }

    /// <summary>A draped marble figure on a plinth: standing pose, folds in shadow, lit from the left.</summary>
    static void Statue(Painter p, float x, float baseY, float h)
    {
        var marble = Hex("#F3EFE7");
        var shadow = Hex("#B9B1A3");
        Plinth(p, x, baseY, h * 0.42f, h * 0.3f);
        // The plinth with its cap takes 0.3 h * 1.08 = 0.324 h, so the robe begins just above it.
        // Despite its name, top is the hem of the robe, and the figure is measured upwards from
        // there in units of fh. The wreath's upper edge is at 1.08 fh, which makes the whole
        // statue almost exactly h tall.
        float top = baseY - h * 0.33f, fh = h * 0.62f;
        using var body = new SKPath();
        body.MoveTo(x - fh * 0.2f, top);
        body.CubicTo(x - fh * 0.22f, top - fh * 0.35f, x - fh * 0.17f, top - fh * 0.62f, x - fh * 0.13f, top - fh * 0.8f);
        body.QuadTo(x - fh * 0.02f, top - fh * 0.86f, x + fh * 0.11f, top - fh * 0.8f);
        body.CubicTo(x + fh * 0.16f, top - fh * 0.6f, x + fh * 0.12f, top - fh * 0.35f, x + fh * 0.21f, top);
        body.Close();
        // The gradient runs across the figure from highlight to shadow, giving the flat outline
        // its roundness.
        p.Fill(body, Horizontal(x - fh * 0.22f, x + fh * 0.22f, Lighter(marble, 0.3f), marble, shadow));
        // Folds of the drapery.
        p.C.Save();
        // The folds and the sash are drawn with round-ended strokes that would otherwise stick out
        // beyond the robe.
        p.C.ClipPath(body, SKClipOperation.Intersect, true);
        for (int i = 0; i < 6; i++)
        {
            // Six folds spaced 0.06 fh apart run from -0.15 to +0.15 fh, centred on the figure.
            float fx = x - fh * 0.15f + i * fh * 0.06f;
            using var fold = StrokeP(A(shadow, 150), fh * 0.012f);
            using var path = new SKPath();
            path.MoveTo(fx + fh * 0.05f, top - fh * 0.55f);
            path.CubicTo(fx - fh * 0.02f, top - fh * 0.35f, fx + fh * 0.04f, top - fh * 0.18f, fx - fh * 0.01f, top);
            p.C.DrawPath(path, fold);
        }
        using (var sash = StrokeP(A(shadow, 170), fh * 0.02f))
        using (var path = new SKPath())
        {
            path.MoveTo(x - fh * 0.14f, top - fh * 0.74f); path.QuadTo(x, top - fh * 0.55f, x + fh * 0.16f, top - fh * 0.45f);
            p.C.DrawPath(path, sash);
        }
        // The arms, wreath and head lie partly outside the robe, so the clip has to end before
        // they are drawn.
        p.C.Restore();
        // Raised arm holding a wreath, the other resting.
        p.Line(x + fh * 0.09f, top - fh * 0.76f, x + fh * 0.2f, top - fh * 0.98f, Hex("#E6E0D4"), fh * 0.045f);
        using (var wreath = StrokeP(Hex("#DCD5C8"), fh * 0.02f)) p.C.DrawCircle(x + fh * 0.22f, top - fh * 1.02f, fh * 0.05f, wreath);
        p.Line(x - fh * 0.12f, top - fh * 0.74f, x - fh * 0.17f, top - fh * 0.5f, Hex("#E2DCCF"), fh * 0.04f);
        // Head with hair knot.
        p.Circle(x - fh * 0.01f, top - fh * 0.93f, fh * 0.07f, marble);
        p.Circle(x - fh * 0.05f, top - fh * 0.97f, fh * 0.035f, Hex("#E6E0D4"));
        // Starts at 0.86 fh, where the head circle ends, and so shades the neck directly under the
        // chin.
        p.Oval(x - fh * 0.04f, top - fh * 0.86f, x + fh * 0.04f, top - fh * 0.82f, A(shadow, 120));
        // Shadow on the floor.
        p.Oval(x - h * 0.3f, baseY - h * 0.02f, x + h * 0.45f, baseY + h * 0.05f, A(Hex("#000000"), 40));
    }

    static void Bust(Painter p, float x, float baseY, float h)
    {
        var marble = Hex("#F0ECE4");
        p.Rect(x - h * 0.09f, baseY - h * 0.7f, x + h * 0.09f, baseY, Horizontal(x - h * 0.09f, x + h * 0.09f, Hex("#E8E2D6"), Hex("#9E9686")));
        p.Rect(x - h * 0.13f, baseY - h * 0.74f, x + h * 0.13f, baseY - h * 0.7f, Hex("#D6CEC0"));
        // Is the upper side of the slab, from which chest, neck and head are measured. The head
        // ends 0.36 h higher, so a bust stands 1.1 h tall: with h = 200 and a base at 590 it
        // reaches y = 370.
        float top = baseY - h * 0.74f;
        using var chest = new SKPath();
        chest.MoveTo(x - h * 0.15f, top); chest.QuadTo(x - h * 0.15f, top - h * 0.12f, x, top - h * 0.14f); chest.QuadTo(x + h * 0.15f, top - h * 0.12f, x + h * 0.15f, top); chest.Close();
        p.Fill(chest, Horizontal(x - h * 0.15f, x + h * 0.15f, Lighter(marble, 0.3f), Hex("#B8B0A2")));
        // The neck reaches into both the chest below and the head above, so no gap opens between
        // the three shapes.
        p.Rect(x - h * 0.035f, top - h * 0.2f, x + h * 0.035f, top - h * 0.12f, Hex("#DDD6CA"));
        p.Oval(x - h * 0.07f, top - h * 0.36f, x + h * 0.07f, top - h * 0.17f, Horizontal(x - h * 0.07f, x + h * 0.07f, Lighter(marble, 0.3f), Hex("#BEB6A8")));
    }

    static void MuseumSculptures(Painter p)
    {
        var room = new Room(new SKRect(300, 180, 900, 580), 1200, 800);
        DrawRoom(p, room, Hex("#2F4F5A"), Hex("#CFC6B6"), Hex("#E8E4DA"));
        // Checkered marble floor.
        var b = room.Back;
        for (int i = 0; i < 10; i++)
            for (int j = -8; j < 8; j++)
            {
                // Tests for non-zero because j can be negative and the remainder is then -1, as
                // for i = 0 and j = -3. Comparing with 1 would treat those tiles as even.
                if ((i + j) % 2 != 0) continue;
                // The power makes rows deeper towards the viewer. On the floor from 580 to 800 the
                // first row is about 5.5 high and the last about 34.
                float t0 = MathF.Pow(i / 10f, 1.6f), t1 = MathF.Pow((i + 1) / 10f, 1.6f);
                float y0 = b.Bottom + (800 - b.Bottom) * t0, y1 = b.Bottom + (800 - b.Bottom) * t1;
                // Gives the x of column edge k at depth t by moving between its place at the back
                // wall and at the front. Edges are 37.5 apart at the back and 200 at the front, so
                // k = 2 runs from 675 to 1000 and is at 837.5 for t = 0.5.
                float X(float t, int k) { float bx = b.MidX + k * b.Width / 16f; float fx = 600 + k * 1200 / 6f; return bx + (fx - bx) * t; }
                // The corners go round the tile, far edge first and near edge backwards; another
                // order would make the outline cross itself.
                p.Poly(A(Hex("#8E877A"), 120), X(t0, j), y0, X(t0, j + 1), y0, X(t1, j + 1), y1, X(t1, j), y1);
            }
        // Arched openings on the back wall.
        for (int i = 0; i < 3; i++)
        {
            // Gives 350, 540 and 730. With a width of 120 the arches keep 50 clear at both ends of
            // the back wall.
            float x = 350 + i * 190;
            using var arch = p.PointedArch(x, 260, x + 120, 580);
            p.Fill(arch, Vertical(260, 580, Hex("#F3E6C8"), Hex("#D8C7A6")));
            p.Glow(x + 60, 420, 160, A(Hex("#FFF6DC"), 90));
        }
        // Busts and statues come in order of rising baseY, so a nearer one covers a farther one
        // where they meet.
        Bust(p, 445, 590, 200);
        Bust(p, 755, 590, 200);
        Statue(p, 600, 610, 320);
        Statue(p, 200, 740, 430);
        Statue(p, 1010, 750, 450);
        p.Person(760, 660, 150, Hex("#F6AE2D"));
        p.Person(450, 640, 130, Hex("#2F4858"));
        p.Vignette(0.35f);
    }

    static void Bookshelf(Painter p, SKRect r, int shelves)
    {
        var wood = Hex("#5A3A24");
        p.Rect(r.Left, r.Top, r.Right, r.Bottom, Darker(wood, 0.3f));
        float sh = r.Height / shelves;
        var books = new[] { Hex("#8E3B2B"), Hex("#2F4858"), Hex("#4C6A4F"), Hex("#B08A3A"), Hex("#5B3A5E"), Hex("#A4542E"), Hex("#2E3A5A"), Hex("#6E2A2A"), Hex("#C9B68A") };
        for (int s = 0; s < shelves; s++)
        {
            // The base line of the books, which leaves 8 for the board below. A bookcase of 320
            // with 5 shelves has bays of 64; one starting at 200 has its first books on 256 and
            // the board down to 264.
            float y1 = r.Top + sh * (s + 1) - 8, x = r.Left + 8;
            while (x < r.Right - 10)
            {
                // A book takes at most 0.85 of the bay, so it stays below the board above as long
                // as the bay is at least about 54 high.
                float bw = p.Rand(10, 22), bh = sh * p.Rand(0.6f, 0.85f);
                // The size is drawn before this test, so the book that does not fit still uses up
                // two random values. Stopping here keeps the margin of 8 at the right side.
                if (x + bw > r.Right - 8) break;
                var c = books[p.RandInt(0, books.Length)];
                p.Rect(x, y1 - bh, x + bw, y1, Horizontal(x, x + bw, Lighter(c, 0.15f), Darker(c, 0.2f)));
                p.Rect(x + 2, y1 - bh * 0.8f, x + bw - 2, y1 - bh * 0.74f, A(Hex("#E8C46A"), 160));
                // A book is at least 10 wide, so x keeps advancing and the loop ends; the small
                // random gap breaks up the row.
                x += bw + p.Rand(0, 3);
            }
            p.Rect(r.Left, y1, r.Right, y1 + 8, wood);
        }
        // The top board sticks out by 6 on both sides and comes last, covering the upper edge of
        // the case.
        p.Rect(r.Left - 6, r.Top - 6, r.Right + 6, r.Top + 6, wood);
    }

    static void LibraryHall(Painter p)
    {
        var room = new Room(new SKRect(340, 160, 860, 560), 1200, 800);
        DrawRoom(p, room, Hex("#6A4A34"), Hex("#8A5E3C"), Hex("#E2D2B4"));
        Parquet(p, room, Hex("#3A2616"));
        // Painted vault.
        p.Poly(Vertical(0, 160, Hex("#C9B48E"), Hex("#F0E4C8")), 200, 0, 1000, 0, 800, 160, 400, 160);
        p.Circle(600, 40, 90, A(Hex("#9CC4DC"), 160));
        // Drawn before the window, which then cuts into the upper shelves instead of being hidden
        // by them.
        Bookshelf(p, new SKRect(380, 200, 820, 520), 5);
        // Tall window on the back wall over the shelves.
        using (var win = p.PointedArch(560, 170, 640, 330)) p.Fill(win, Vertical(170, 330, Hex("#CFE8F4"), Hex("#FFF6DC")));
        p.Glow(600, 300, 300, A(Hex("#FFF3D0"), 80));
        var (tl, tr, br, bl) = room.Left;
        // Both side walls use the same flat rectangle, but the books differ because each call
        // continues the random stream.
        p.OnQuad(new SKRect(0, 0, 1000, 800), tl, tr, br, bl, () => { Bookshelf(p, new SKRect(40, 120, 960, 760), 6); });
        (tl, tr, br, bl) = room.Right;
        p.OnQuad(new SKRect(0, 0, 1000, 800), tl, tr, br, bl, () => { Bookshelf(p, new SKRect(40, 120, 960, 760), 6); });
        // Reading tables with green lamps.
        foreach (var (x, y, s) in new[] { (600f, 640f, 1f), (600f, 580f, 0.7f) })
        {
            // Sizes and offsets are multiplied by s, so one set of numbers serves both tables: the
            // half width of 220 becomes 154 for the far one.
            p.Rect(x - 220 * s, y - 20 * s, x + 220 * s, y, Vertical(y - 20 * s, y, Hex("#7A4E30"), Hex("#4A2E1C")));
            p.Rect(x - 200 * s, y, x - 186 * s, y + 70 * s, Hex("#3A2416"));
            p.Rect(x + 186 * s, y, x + 200 * s, y + 70 * s, Hex("#3A2416"));
            foreach (float lx in new[] { x - 110 * s, x + 110 * s })
            {
                p.Line(lx, y - 20 * s, lx, y - 60 * s, Hex("#C9A24A"), 4 * s);
                p.Poly(Hex("#2E6B4A"), lx - 30 * s, y - 54 * s, lx + 30 * s, y - 54 * s, lx + 20 * s, y - 72 * s, lx - 20 * s, y - 72 * s);
                // The glow is centred between the table top at 20 s and the lower rim of the shade
                // at 54 s, so the light seems to come from under the shade.
                p.Glow(lx, y - 40 * s, 90 * s, A(Hex("#FFE2A0"), 140));
            }
        }
        p.Person(420, 700, 170, Hex("#8E5572"));
        p.Vignette(0.4f);
    }

    static void WineCellar(Painter p)
    {
        // A brick barrel vault receding into the dark, barrels along both sides.
        p.Rect(0, 0, 1200, 800, Radial(600, 380, 700, Hex("#3A2216"), Hex("#1A0E08"), Hex("#0E0804")));
        // The vanishing point; rings, lamps and barrels are placed as offsets from it that shrink
        // with distance.
        float vx = 600, vy = 380;
        // Counts down so that the farthest ring is painted first and nearer ones overlap it.
        for (int i = 12; i >= 0; i--)
        {
            float t = i / 12f;
            // Runs from 1 for the nearest ring to 0.08 for the farthest, with about 0.43 at i = 6.
            // The added 0.08 keeps the last ring from shrinking to nothing, and also keeps the
            // step of the brick loop above zero.
            float s = MathF.Pow(1 - t, 1.4f) * 0.92f + 0.08f;
            float hw = 600 * s, top = vy - 420 * s, bottom = vy + 460 * s;
            var brick = Mix(Hex("#B8703F"), Hex("#1E120C"), t * 0.85f);
            using var ring = new SKPath();
            ring.MoveTo(vx - hw, bottom); ring.LineTo(vx - hw, vy - 100 * s);
            // Here top is the height of the control points, not of the vault: the curve peaks
            // three quarters of the way up to them, at vy - 340 s, which is y = 40 for the nearest
            // ring.
            ring.CubicTo(vx - hw, top, vx + hw, top, vx + hw, vy - 100 * s); ring.LineTo(vx + hw, bottom);
            using var band = StrokeP(brick, 70 * s);
            // StrokeP sets round caps, which on a band this wide would bulge past the foot of the
            // walls.
            band.StrokeCap = SKStrokeCap.Butt;
            p.C.DrawPath(ring, band);
            using var edge = StrokeP(A(Darker(brick, 0.5f), 200), 4 * s + 0.5f);
            p.C.DrawPath(ring, edge);
            // Brick joints across the band.
            using var measure = new SKPathMeasure(ring);
            // Walks along the outline by length. Both the step and the ring scale with s, so near
            // and far rings carry about the same number of bricks.
            for (float d = 0; d < measure.Length; d += 34 * s)
            {
                measure.GetPositionAndTangent(d, out var pt, out var tan);
                // The tangent turned by a quarter circle points across the band. It has length 1,
                // so 33 s to each side spans 66 s of the 70 s wide band.
                var n = new SKPoint(-tan.Y, tan.X);
                p.Line(pt.X - n.X * 33 * s, pt.Y - n.Y * 33 * s, pt.X + n.X * 33 * s, pt.Y + n.Y * 33 * s, A(Darker(brick, 0.5f), 140), 2 * s + 0.3f);
            }
        }
        // Painted after the rings, so the floor covers whatever part of them lies on it.
        p.Poly(Vertical(vy, 800, Hex("#2A1A12"), Hex("#6A4A34")), vx - 40, vy + 60, vx + 40, vy + 60, 1200, 800, 0, 800);
        // Lamps hanging in the vault.
        for (int i = 0; i < 4; i++)
        {
            // The four lamps get scales 1, 0.76, 0.52 and 0.28, so they drop from y = 80 to 296
            // and close in on the vanishing point.
            float s = 1 - i * 0.24f, y = vy - 300 * s;
            p.Line(vx, y - 60 * s, vx, y, Hex("#1A1210"), 2);
            p.Circle(vx, y, 10 * s, Hex("#FFE2A0"));
            p.Glow(vx, y, 260 * s, A(Hex("#FFB65C"), 110));
        }
        // Barrels stacked on both sides, nearer ones bigger.
        for (int i = 5; i >= 0; i--)
        {
            // Runs from 0.25 for the farthest pair to 1 for the nearest, which is painted last.
            float s = 1 - i * 0.15f;
            float r = 90 * s;
            foreach (int side in new[] { -1, 1 })
            {
                // Squaring s bunches the far barrels together. The distance from the middle goes
                // from about 186 to 580, while y goes from 487.5 to 750.
                float x = vx + side * (160 + 420 * s * s);
                float y = vy + 90 + 280 * s * s;
                var wood = Mix(Hex("#9A6238"), Hex("#1E120C"), i * 0.12f);
                p.Barrel(x, y, r, wood);
                // The upper barrel is slightly smaller, moved outwards by 0.2 r and raised by 1.9
                // r; it comes second so that it lies over the lower one.
                p.Barrel(x + side * r * 0.2f, y - r * 1.9f, r * 0.95f, Darker(wood, 0.05f));
            }
        }
        p.Vignette(0.5f);
    }

    static void WineTasting(Painter p)
    {
        // A tasting room: arched window onto the vineyards, a table with bottles and glasses.
        p.Rect(0, 0, 1200, 800, Vertical(0, 800, Hex("#E8D6B8"), Hex("#C9AE86")));
        using (var win = new SKPath())
        {
            win.AddRect(new SKRect(340, 200, 860, 560));
            // The radius is half the width of the rectangle, so the round top continues straight
            // from the window's sides.
            win.AddCircle(600, 200, 260);
            using var clip = new SKPath();
            clip.AddRect(new SKRect(340, -100, 860, 560));
            // Besides limiting the shape, the operation merges rectangle and circle into one
            // outline. Stroking the two separately would draw their inner edges across the glass.
            using var shape = win.Op(clip, SKPathOp.Intersect);
            p.C.Save();
            p.C.ClipPath(shape, SKClipOperation.Intersect, true);
            p.Rect(340, -60, 860, 560, Vertical(-60, 400, Hex("#6FA8DA"), Hex("#F4E2B8")));
            p.Sun(720, 300, 22, Hex("#FFF6D0"), Hex("#FFC46B"));
            // The farther hill comes first. Both hills reach beyond the window and rely on the
            // clip to trim them.
            using (var h1 = p.HillPath(200, 900, 480, 330, 600)) { p.Fill(h1, Hex("#A8C27A")); p.VineRows(h1, 8, Hex("#6F9A4A"), Hex("#9C8A5A")); }
            using (var h2 = p.HillPath(500, 1100, 800, 380, 600)) { p.Fill(h2, Hex("#8CB85A")); p.VineRows(h2, 8, Hex("#5E8E3E"), Hex("#A08C5C")); }
            p.Cypress(420, 420, 110, Hex("#3E6B45"));
            // The clip ends before the frame is stroked, since it would cut away the outer half of
            // the 18 wide line.
            p.C.Restore();
            using var frame = StrokeP(Hex("#6A4A2E"), 18);
            p.C.DrawPath(shape, frame);
            p.Line(600, -60, 600, 560, Hex("#6A4A2E"), 10);
            p.Line(340, 340, 860, 340, Hex("#6A4A2E"), 10);
        }
        p.Glow(600, 350, 500, A(Hex("#FFF0C8"), 80));
        // Table.
        p.Poly(Vertical(560, 800, Hex("#8A5A36"), Hex("#4A2E1C")), 80, 800, 1120, 800, 980, 580, 220, 580);
        // Covers the far edge of the table top at y = 580 over the same span, 220 to 980.
        p.Rect(220, 570, 980, 584, Hex("#A06C42"));
        // Bottles.
        var glass = new[] { Hex("#2E4A2E"), Hex("#4A1E28"), Hex("#3A2A18") };
        for (int i = 0; i < 3; i++)
        {
            float x = 420 + i * 90, y = 600;
            var c = glass[i];
            using var b = new SKPath();
            b.AddRoundRect(new SKRect(x - 26, y - 170, x + 26, y), 12, 12);
            // The neck extends 10 into the body, so the two parts join; one gradient then shades
            // the bottle as a whole.
            b.AddRect(new SKRect(x - 9, y - 240, x + 9, y - 160));
            p.Fill(b, Horizontal(x - 26, x + 26, Lighter(c, 0.25f), c, Darker(c, 0.4f)));
            p.Rect(x - 24, y - 120, x + 24, y - 60, Hex("#F1E6CC"));
            p.Rect(x - 24, y - 104, x + 24, y - 98, i == 1 ? Hex("#8E3B2B") : Hex("#C9A24A"));
            p.Rect(x - 10, y - 250, x + 10, y - 236, Hex("#6E2A2A"));
        }
        // Glasses with wine.
        foreach (var (x, wine) in new[] { (720f, Hex("#7A1E2E")), (820f, Hex("#E8C46A")), (900f, Hex("#9A2A3A")) })
        {
            float y = 640;
            p.Line(x, y - 70, x, y, A(SKColors.White, 170), 4);
            p.Oval(x - 30, y - 6, x + 30, y + 6, A(SKColors.White, 150));
            using var bowl = new SKPath();
            // The bowl ends where the stem begins, at y - 70. The wine shape below follows the
            // same curves slightly inside and starts lower, at y - 118, so the glass looks partly
            // filled.
            bowl.MoveTo(x - 34, y - 150); bowl.CubicTo(x - 38, y - 90, x - 20, y - 70, x, y - 70); bowl.CubicTo(x + 20, y - 70, x + 38, y - 90, x + 34, y - 150); bowl.Close();
            p.Fill(bowl, A(SKColors.White, 60));
            using var w = new SKPath();
            w.MoveTo(x - 33, y - 118); w.CubicTo(x - 34, y - 88, x - 18, y - 72, x, y - 72); w.CubicTo(x + 18, y - 72, x + 34, y - 88, x + 33, y - 118); w.Close();
            p.Fill(w, A(wine, 220));
            using var rim = StrokeP(A(SKColors.White, 150), 2);
            // Drawn after the wine so that the outline of the glass stays visible over it.
            p.C.DrawPath(bowl, rim);
        }
        // Bread and grapes.
        p.Oval(240, 600, 360, 650, Hex("#C98A4A"));
        // Each grape takes three random draws, for x, y and shade, so changing the count shifts
        // the stream.
        for (int k = 0; k < 14; k++) p.Circle(300 + p.Rand(-40, 40), 680 + p.Rand(-10, 30), 12, Mix(Hex("#5A2A5E"), Hex("#8E3B66"), p.Rand(0, 1)));
        p.Vignette(0.35f);
    }

    static void CathedralNave(Painter p)
    {
        float vx = 600, vy = 470;
        p.Rect(0, 0, 1200, 800, Vertical(0, 800, Hex("#3A3446"), Hex("#1E1A26")));
        var stone = Hex("#C9B79C");
        // Receding pairs of piers with pointed arches.
        for (int i = 9; i >= 0; i--)
        {
            // Scales from 0.1 for the farthest bay to 1 for the nearest, with about 0.59 at i = 3.
            // The loop counts down so that near piers cover far ones.
            float t = i / 9f, s = MathF.Pow(1 - t, 1.5f) * 0.9f + 0.1f;
            var c = Mix(stone, Hex("#2A2434"), t * 0.75f);
            // At full scale the piers are centred on x = 40 and 1160 and stand on y = 800, so the
            // nearest bay frames the picture.
            float hw = 560 * s, pierW = 60 * s, top = vy - 520 * s, bottom = vy + 330 * s;
            foreach (int side in new[] { -1, 1 })
            {
                float x = vx + side * hw;
                p.Rect(x - pierW / 2, top + 140 * s, x + pierW / 2, bottom, Horizontal(x - pierW / 2, x + pierW / 2, Lighter(c, 0.1f), Darker(c, 0.25f)));
            }
            using var arch = new SKPath();
            // The arch starts 10 s below the pier tops, which hides the joint. Its two curves are
            // still rising where they meet, and that gives the pointed crown.
            arch.MoveTo(vx - hw, top + 150 * s);
            arch.QuadTo(vx - hw, top - 60 * s, vx, top - 120 * s);
            arch.QuadTo(vx + hw, top - 60 * s, vx + hw, top + 150 * s);
            using var ap = StrokeP(c, 30 * s);
            ap.StrokeCap = SKStrokeCap.Butt;
            p.C.DrawPath(arch, ap);
        }
        // Stained glass at the far end.
        using (var win = p.PointedArch(vx - 70, vy - 230, vx + 70, vy + 40))
        {
            p.C.Save();
            // The grid of glass is larger than the window by 10 on each side, and the clip gives
            // it the arched edge.
            p.C.ClipPath(win, SKClipOperation.Intersect, true);
            var cols = new[] { Hex("#C0392B"), Hex("#2E5FA8"), Hex("#F2C14E"), Hex("#2E8B57"), Hex("#8E44AD"), Hex("#E67E22") };
            // The cells form 14 rows of 8, so the window takes 112 random draws. The dark bars
            // below repeat the same limits and step; change them together or the bars leave the
            // cell edges.
            for (float y = vy - 240; y < vy + 50; y += 22)
                for (float x = vx - 80; x < vx + 80; x += 22)
                    p.Rect(x, y, x + 22, y + 22, cols[p.RandInt(0, cols.Length)]);
            for (float y = vy - 240; y < vy + 50; y += 22) p.Line(vx - 80, y, vx + 80, y, Hex("#1A1420"), 3);
            for (float x = vx - 80; x < vx + 80; x += 22) p.Line(x, vy - 240, x, vy + 50, Hex("#1A1420"), 3);
            p.C.Restore();
            // Comes after the clip is lifted so that the light spills over the surrounding stone.
            p.Glow(vx, vy - 100, 380, A(Hex("#FFE2B0"), 110));
        }
        // Floor and pews.
        p.Poly(Vertical(vy + 40, 800, Hex("#4A4050"), Hex("#8A7A6A")), vx - 60, vy + 40, vx + 60, vy + 40, 1200, 800, 0, 800);
        for (int i = 0; i < 9; i++)
        {
            // Pews stand closer together in the distance. They go from y = 540 to about 763, and
            // the nearest are painted last.
            float t = MathF.Pow(i / 9f, 1.3f);
            float y = vy + 70 + (800 - vy - 70) * t;
            // The first pew is 60 long and 8 high beside an aisle of 40; length, height and aisle
            // all widen with t, so the rows point to the far end.
            float len = 60 + 360 * t, gap = 20 + 70 * t, h = 8 + 40 * t;
            var wood = Mix(Hex("#3A2418"), Hex("#7A4A2E"), t);
            p.Rect(vx - gap - len, y - h, vx - gap, y, wood);
            p.Rect(vx + gap, y - h, vx + gap + len, y, wood);
        }
        // Light falling across the nave.
        using var beam = Linear(new SKPoint(vx, vy - 150), new SKPoint(vx, 800), A(Hex("#FFE8C0"), 70), A(Hex("#FFE8C0"), 0));
        // The beam widens from 120 to 600 and fades to nothing at the floor's front edge. It lies
        // over the pews so that they are lit too.
        p.Poly(beam, vx - 60, vy - 150, vx + 60, vy - 150, vx + 300, 800, vx - 300, 800);
        p.Vignette(0.5f);
    }
}
