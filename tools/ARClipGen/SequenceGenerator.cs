using OpenCvSharp;

namespace ARClipGen;

/// <summary>One target's appearance in a stretch of the sequence: where it is at the start and end of the stretch.</summary>
public sealed record Appearance(string Target, double From, double To, Placement Start, Placement End);

/// <summary>Centre (fractions of the frame), width in pixels, in-plane turn and tilts about the picture's x and y axes (degrees).</summary>
public sealed record Placement(double X, double Y, double Width, double Turn = 0, double TiltX = 0, double TiltY = 0);

/// <summary>What a sequence shows: its size, rate, length, targets (name to picture file), clutter pictures and appearances.</summary>
public sealed class SequencePlan
{
    public int Width = 540, Height = 720;
    public double Fps = 30, Seconds = 20;
    public int Seed = 7;
    public Dictionary<string, string> Targets = new();
    public List<string> Clutter = new();
    public List<Appearance> Appearances = new();
    /// <summary>Scales blur, noise and light changes (0 gives clean frames).</summary>
    public double Degradation = 1;
    public int FrameCount => (int)Math.Round(Fps * Seconds);
}

/// <summary>
/// Renders a camera's view of printed pictures on a cluttered museum wall, frame by frame and
/// deterministically from the seed: the targets move, turn, tilt and scale under perspective, the
/// camera pans, and blur, noise and changing light degrade the picture. Every frame comes with
/// its truth: the four corners of each target picture in view.
/// </summary>
public sealed class SequenceGenerator : IDisposable
{
    readonly SequencePlan plan;
    readonly Mat wall;
    readonly Dictionary<string, Mat> posters = new();
    readonly Dictionary<string, Size> pictureSizes = new();
    const int Margin = 24;

    public SequenceGenerator(SequencePlan plan)
    {
        this.plan = plan;
        wall = BuildWall();
        foreach (var (name, file) in plan.Targets)
        {
            using var pic = Cv2.ImRead(file, ImreadModes.Color);
            if (pic.Empty()) throw new IOException($"cannot read target picture {file}");
            // Printed at most 800 px across; a white margin like a poster's.
            double f = Math.Min(1, 800.0 / pic.Width);
            using var scaled = pic.Resize(new Size((int)(pic.Width * f), (int)(pic.Height * f)), 0, 0, InterpolationFlags.Area);
            var poster = new Mat();
            Cv2.CopyMakeBorder(scaled, poster, Margin, Margin, Margin, Margin, BorderTypes.Constant, new Scalar(245, 245, 242));
            posters[name] = poster;
            pictureSizes[name] = scaled.Size();
        }
    }

    Mat BuildWall()
    {
        var rng = new Random(plan.Seed);
        int w = (int)(plan.Width * 1.6), h = (int)(plan.Height * 1.4);
        var m = new Mat(h, w, MatType.CV_8UC3, new Scalar(150, 178, 196));
        // Plaster texture: low-frequency blotches and fine grain.
        using (var blot = new Mat(h / 16 + 1, w / 16 + 1, MatType.CV_8UC3))
        {
            Cv2.Randu(blot, Scalar.All(0), Scalar.All(40));
            using var up = blot.Resize(new Size(w, h), 0, 0, InterpolationFlags.Cubic);
            Cv2.AddWeighted(m, 1, up, 0.6, -12, m);
        }
        Cv2.Rectangle(m, new Rect(0, (int)(h * 0.86), w, h), new Scalar(60, 80, 100), -1);
        Cv2.Line(m, new Point(0, (int)(h * 0.86)), new Point(w, (int)(h * 0.86)), new Scalar(40, 50, 60), 6);
        // Framed paintings (pictures that are not targets) and their plaques.
        foreach (var file in plan.Clutter)
        {
            using var pic = Cv2.ImRead(file, ImreadModes.Color);
            if (pic.Empty()) continue;
            int pw = rng.Next(w / 6, w / 3);
            int ph = (int)(pw * pic.Height / (double)pic.Width);
            int x = rng.Next(10, Math.Max(11, w - pw - 10)), y = rng.Next(10, Math.Max(11, (int)(h * 0.8) - ph));
            using var s = pic.Resize(new Size(pw, ph), 0, 0, InterpolationFlags.Area);
            Cv2.Rectangle(m, new Rect(x - 10, y - 10, pw + 20, ph + 20), new Scalar(30 + rng.Next(40), 50 + rng.Next(40), 70 + rng.Next(50)), -1);
            s.CopyTo(new Mat(m, new Rect(x, y, pw, ph)));
            int py = Math.Min(h - 30, y + ph + 24);
            // The plaque names the painting after its picture ("lake_morning": "Lake morning"). The
            // random draw of the old made-up word is kept, so the wall's layout stays as it was.
            Word(rng);
            var caption = Caption(file);
            var textSize = Cv2.GetTextSize(caption, HersheyFonts.HersheySimplex, 0.45, 1, out _);
            Cv2.Rectangle(m, new Rect(x, py, textSize.Width + 12, 26), new Scalar(230, 232, 235), -1);
            Cv2.PutText(m, caption, new Point(x + 6, py + 18), HersheyFonts.HersheySimplex, 0.45, new Scalar(40, 40, 40), 1, LineTypes.AntiAlias);
        }
        return m;
    }

    /// <summary>A plaque's caption from a picture's file name: its words, the first capitalised.</summary>
    internal static string Caption(string file)
    {
        var words = Path.GetFileNameWithoutExtension(file).Replace('-', '_').Split('_', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return "";
        var text = string.Join(' ', words).ToLowerInvariant();
        return char.ToUpperInvariant(text[0]) + text[1..];
    }

    static string Word(Random rng)
    {
        const string letters = "abcdefghijklmnoprstuvz";
        var c = new char[rng.Next(5, 10)];
        for (int i = 0; i < c.Length; i++) c[i] = letters[rng.Next(letters.Length)];
        c[0] = char.ToUpperInvariant(c[0]);
        return new string(c);
    }

    public double Focal => plan.Width / 2.0 / Math.Tan(30 * Math.PI / 180);

    /// <summary>Renders frame <paramref name="index"/>; the truth maps target names to their picture corners (TL, TR, BR, BL) in view.</summary>
    public Mat Render(int index, out Dictionary<string, Point2f[]> truth)
    {
        double t = index / plan.Fps;
        truth = new Dictionary<string, Point2f[]>();
        var frame = new Mat(plan.Height, plan.Width, MatType.CV_8UC3);
        // A slow hand-held pan over the wall.
        double px = (wall.Width - plan.Width) * (0.5 + 0.4 * Math.Sin(t * 0.31));
        double py = (wall.Height - plan.Height) * (0.5 + 0.4 * Math.Sin(t * 0.23 + 1));
        using (var crop = new Mat(wall, new Rect((int)px, (int)py, plan.Width, plan.Height))) crop.CopyTo(frame);

        foreach (var a in plan.Appearances)
        {
            if (t < a.From || t >= a.To || !posters.TryGetValue(a.Target, out var poster)) continue;
            double u = (t - a.From) / Math.Max(1e-6, a.To - a.From);
            u = u * u * (3 - 2 * u);
            var p = Lerp(a.Start, a.End, u);
            // A little shake on top of the path.
            p = p with { X = p.X + 0.004 * Math.Sin(t * 7.1), Y = p.Y + 0.004 * Math.Cos(t * 6.3) };
            var size = pictureSizes[a.Target];
            var corners = ProjectPoster(p, poster.Width, poster.Height);
            using var h = Cv2.GetPerspectiveTransform(new[] { new Point2f(0, 0), new Point2f(poster.Width, 0), new Point2f(poster.Width, poster.Height), new Point2f(0, poster.Height) }, corners);
            using var warped = new Mat();
            using var mask = new Mat();
            Cv2.WarpPerspective(poster, warped, h, frame.Size(), InterpolationFlags.Linear, BorderTypes.Constant);
            using (var ones = new Mat(poster.Size(), MatType.CV_8UC1, Scalar.All(255))) Cv2.WarpPerspective(ones, mask, h, frame.Size(), InterpolationFlags.Linear, BorderTypes.Constant);
            Cv2.Erode(mask, mask, null);
            warped.CopyTo(frame, mask);
            var pictureCorners = Cv2.PerspectiveTransform(new[] { new Point2f(Margin, Margin), new Point2f(Margin + size.Width, Margin), new Point2f(Margin + size.Width, Margin + size.Height), new Point2f(Margin, Margin + size.Height) }, h);
            truth[a.Target] = pictureCorners;
        }
        Degrade(frame, index, t);
        return frame;
    }

    static Placement Lerp(Placement a, Placement b, double u) => new(
        a.X + (b.X - a.X) * u, a.Y + (b.Y - a.Y) * u, a.Width + (b.Width - a.Width) * u,
        a.Turn + (b.Turn - a.Turn) * u, a.TiltX + (b.TiltX - a.TiltX) * u, a.TiltY + (b.TiltY - a.TiltY) * u);

    /// <summary>Corners of a poster of the given pixel size placed in 3D and seen through the camera.</summary>
    Point2f[] ProjectPoster(Placement p, int w, int h)
    {
        double f = Focal;
        double objW = 1.0, objH = (double)h / w;
        double z = f * objW / p.Width;
        double cx = (p.X - 0.5) * plan.Width * z / f, cy = (p.Y - 0.5) * plan.Height * z / f;
        double rz = p.Turn * Math.PI / 180, rx = p.TiltX * Math.PI / 180, ry = p.TiltY * Math.PI / 180;
        var result = new Point2f[4];
        var local = new[] { (-objW / 2, -objH / 2), (objW / 2, -objH / 2), (objW / 2, objH / 2), (-objW / 2, objH / 2) };
        for (int i = 0; i < 4; i++)
        {
            var (x, y) = local[i];
            double x1 = x * Math.Cos(rz) - y * Math.Sin(rz), y1 = x * Math.Sin(rz) + y * Math.Cos(rz), z1 = 0;
            double y2 = y1 * Math.Cos(rx) - z1 * Math.Sin(rx), z2 = y1 * Math.Sin(rx) + z1 * Math.Cos(rx);
            double x3 = x1 * Math.Cos(ry) + z2 * Math.Sin(ry), z3 = -x1 * Math.Sin(ry) + z2 * Math.Cos(ry);
            double X = x3 + cx, Y = y2 + cy, Z = z3 + z;
            result[i] = new Point2f((float)(f * X / Z + plan.Width / 2.0), (float)(f * Y / Z + plan.Height / 2.0));
        }
        return result;
    }

    void Degrade(Mat frame, int index, double t)
    {
        double d = plan.Degradation;
        if (d <= 0) return;
        // Changing light: gain and offset drift, now and then a dim stretch.
        double gain = 1 + d * (0.18 * Math.Sin(t * 0.9) - (Math.Sin(t * 0.37) > 0.8 ? 0.25 : 0));
        double offset = d * 14 * Math.Sin(t * 1.3);
        frame.ConvertTo(frame, -1, gain, offset);
        // Blur: focus that breathes, and motion blur in some stretches.
        double sigma = d * (0.4 + 0.8 * Math.Abs(Math.Sin(t * 0.7)));
        if (sigma > 0.3) Cv2.GaussianBlur(frame, frame, new Size(0, 0), sigma);
        if (d > 0 && Math.Sin(t * 1.7) > 0.75)
        {
            int len = (int)(3 + 4 * d);
            using var k = new Mat(1, len, MatType.CV_32FC1, Scalar.All(1.0 / len));
            Cv2.Filter2D(frame, frame, -1, k);
        }
        // Sensor noise, seeded per frame so every run gives the same clip.
        using var noise = new Mat(frame.Size(), MatType.CV_16SC3);
        var rng = new RNG((ulong)(plan.Seed * 100003 + index + 1));
        rng.Fill(noise, DistributionType.Normal, Scalar.All(0), Scalar.All(5 * d));
        using var wide = new Mat();
        frame.ConvertTo(wide, MatType.CV_16SC3);
        Cv2.Add(wide, noise, wide);
        wide.ConvertTo(frame, MatType.CV_8UC3);
    }

    public void Dispose()
    {
        wall.Dispose();
        foreach (var p in posters.Values) p.Dispose();
    }
}
