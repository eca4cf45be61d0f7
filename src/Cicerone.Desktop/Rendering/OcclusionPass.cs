using System.Numerics;
using Cicerone.Platform;

namespace Cicerone.Desktop;

/// <summary>
/// Less fill for a software rasteriser, with the same pixels: before a frame is drawn, this pass
/// finds the opaque, axis-aligned quads (solid fills and fully opaque photos) and, for everything
/// drawn before them, skips what they hide entirely and cuts solid fills around them (a page's
/// background under its pictures and bars). Large opaque quads are marked so the renderer draws
/// them without blending, and a screen that opaque quads cover entirely needs no clearing.
/// Occluders are rounded inward and what they cover outward to whole pixels, so no pixel that
/// shows changes.
/// </summary>
public sealed class OcclusionPass
{
    public enum Fate : byte { Draw, Skip, Pieces }

    /// <summary>Occluders smaller than this (in square pixels) are not worth checking against.</summary>
    const float MinOccluderArea = 64 * 64;
    /// <summary>Opaque quads at least this large are drawn without blending (a state change is dearer than a small quad's blending).</summary>
    const float MinUnblendedArea = 128 * 128;
    const int MaxOccluders = 64;
    const int MaxPiecesPerQuad = 16;

    readonly struct Box(float x0, float y0, float x1, float y1)
    {
        public readonly float X0 = x0, Y0 = y0, X1 = x1, Y1 = y1;
        public bool IsEmpty => !(X1 > X0 && Y1 > Y0);
        public bool Inside(in Box o) => X0 >= o.X0 && X1 <= o.X1 && Y0 >= o.Y0 && Y1 <= o.Y1;
        public bool Overlaps(in Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
        public Box Intersect(in Box o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
        public Box Outward() => new(MathF.Floor(X0), MathF.Floor(Y0), MathF.Ceiling(X1), MathF.Ceiling(Y1));
        public Box Inward() => new(MathF.Ceiling(X0), MathF.Ceiling(Y0), MathF.Floor(X1), MathF.Floor(Y1));
        public float Area => IsEmpty ? 0 : (X1 - X0) * (Y1 - Y0);
    }

    Fate[] fates = new Fate[256];
    bool[] unblended = new bool[256];
    int[] pieceStart = new int[256];
    readonly List<Rect> pieces = new();
    readonly List<(int index, Box box)> occluders = new();
    readonly List<Box> work = new(), next = new();

    public bool CoversScreen { get; private set; }
    /// <summary>Commands skipped and pieces drawn in the last frame (for measurements).</summary>
    public int Skipped { get; private set; }

    public Fate FateOf(int i) => fates[i];
    public bool Unblended(int i) => unblended[i];

    /// <summary>The rectangles (render pixels) a cut solid fill is drawn as.</summary>
    public ReadOnlySpan<Rect> PiecesOf(int i)
    {
        int start = pieceStart[i], end = i + 1 < pieceStartCount ? pieceStart[i + 1] : pieces.Count;
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pieces)[start..end];
    }
    int pieceStartCount;

    /// <param name="willDraw">whether a picture's texture is there to draw this frame</param>
    public void Run(ReadOnlySpan<DrawCommand> commands, int width, int height, Func<Picture, bool> willDraw)
    {
        int n = commands.Length;
        if (fates.Length < n)
        {
            int size = Math.Max(n, fates.Length * 2);
            fates = new Fate[size]; unblended = new bool[size]; pieceStart = new int[size];
        }
        pieces.Clear();
        occluders.Clear();
        Skipped = 0;
        pieceStartCount = n;

        // Each command's clip as the scissor applies it: what it may let through (rounded outward)
        // and what it surely lets through (rounded inward).
        var screen = new Box(0, 0, width, height);
        Box mayShow = screen, sureShow = screen;
        Span<Box> clips = n <= 1024 ? stackalloc Box[n] : new Box[n];
        int depth = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.kind == DrawKind.PushClip || c.kind == DrawKind.PopClip)
            {
                depth = c.kind == DrawKind.PushClip ? depth + 1 : Math.Max(0, depth - 1);
                var exact = depth > 0 ? ToBox(c.clip) : screen;
                mayShow = exact.Outward().Intersect(screen);
                sureShow = exact.Inward().Intersect(screen);
            }
            clips[i] = mayShow;
            fates[i] = Fate.Draw;
            unblended[i] = false;
            if (c.kind != DrawKind.Quad || !IsAxisAligned(c) || !IsOpaque(c, willDraw)) continue;
            var own = Bounds(c);
            unblended[i] = own.Area >= MinUnblendedArea;
            if (occluders.Count < MaxOccluders)
            {
                var covered = own.Inward().Intersect(sureShow);
                if (covered.Area >= MinOccluderArea) occluders.Add((i, covered));
            }
        }

        for (int i = 0; i < n; i++)
        {
            pieceStart[i] = pieces.Count;
            ref readonly var c = ref commands[i];
            if (c.kind != DrawKind.Quad && c.kind != DrawKind.RoundedRect) continue;
            var drawn = Bounds(c).Outward().Intersect(clips[i]);
            if (drawn.IsEmpty) continue; // the scissor hides it anyway
            if (HiddenLater(drawn, i)) { fates[i] = Fate.Skip; Skipped++; continue; }
            if (c.kind == DrawKind.Quad && c.picture == null && IsAxisAligned(c)) Cut(c, i, clips[i]);
        }

        CoversScreen = Covers(screen);
    }

    bool HiddenLater(in Box drawn, int i)
    {
        foreach (var (index, box) in occluders)
            if (index > i && drawn.Inside(box)) return true;
        return false;
    }

    /// <summary>Cuts a solid fill around the opaque quads drawn after it.</summary>
    void Cut(in DrawCommand c, int i, Box clip)
    {
        work.Clear();
        work.Add(Bounds(c));
        bool cut = false;
        foreach (var (index, box) in occluders)
        {
            if (index <= i) continue;
            next.Clear();
            foreach (var piece in work)
            {
                if (!piece.Overlaps(box)) { next.Add(piece); continue; }
                cut = true;
                // the parts of the piece above, below, left and right of the occluder
                var mid = new Box(piece.X0, MathF.Max(piece.Y0, box.Y0), piece.X1, MathF.Min(piece.Y1, box.Y1));
                AddIfAny(next, new Box(piece.X0, piece.Y0, piece.X1, box.Y0).Intersect(piece));
                AddIfAny(next, new Box(piece.X0, box.Y1, piece.X1, piece.Y1).Intersect(piece));
                AddIfAny(next, new Box(mid.X0, mid.Y0, box.X0, mid.Y1).Intersect(mid));
                AddIfAny(next, new Box(box.X1, mid.Y0, mid.X1, mid.Y1).Intersect(mid));
            }
            if (next.Count > MaxPiecesPerQuad) return; // too fragmented: drawn whole
            work.Clear();
            work.AddRange(next);
        }
        if (!cut) return;
        fates[i] = Fate.Pieces;
        foreach (var p in work)
            if (!p.Outward().Intersect(clip).IsEmpty) pieces.Add(new Rect(p.X0, p.Y0, p.X1 - p.X0, p.Y1 - p.Y0));
    }

    static void AddIfAny(List<Box> list, Box b) { if (!b.IsEmpty) list.Add(b); }

    /// <summary>True when full-width occluders stack up to cover every row of the screen.</summary>
    bool Covers(Box screen)
    {
        Span<(float y0, float y1)> bands = stackalloc (float, float)[occluders.Count];
        int count = 0;
        foreach (var (_, box) in occluders)
            if (box.X0 <= screen.X0 && box.X1 >= screen.X1) bands[count++] = (box.Y0, box.Y1);
        bands = bands[..count];
        bands.Sort((a, b) => a.y0.CompareTo(b.y0));
        float reached = screen.Y0;
        foreach (var (y0, y1) in bands)
        {
            if (y0 > reached) return false;
            reached = MathF.Max(reached, y1);
        }
        return reached >= screen.Y1;
    }

    static bool IsAxisAligned(in DrawCommand c) =>
        c.bl.X == c.tl.X && c.br.X == c.tr.X && c.bl.Y == c.br.Y && c.tl.Y == c.tr.Y;

    static bool IsOpaque(in DrawCommand c, Func<Picture, bool> willDraw)
    {
        if (c.color.ToBytes().a != 255) return false;
        if (c.picture == null) return true;
        return c.picture.IsOpaque && willDraw(c.picture);
    }

    static Box Bounds(in DrawCommand c)
    {
        var min = Vector2.Min(Vector2.Min(c.bl, c.tl), Vector2.Min(c.tr, c.br));
        var max = Vector2.Max(Vector2.Max(c.bl, c.tl), Vector2.Max(c.tr, c.br));
        return new Box(min.X, min.Y, max.X, max.Y);
    }

    static Box ToBox(Rect r) => new(r.x, r.y, r.xMax, r.yMax);
}
