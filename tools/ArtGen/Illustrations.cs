using SkiaSharp;

namespace ArtGen;

/// <summary>
/// The illustrations of Varenta: each is a named scene drawn at its design size with a seed taken
/// from its name, saved as JPEG, plus a square crop for tiles and list entries.
/// </summary>
static partial class Illustrations
{
    sealed record Scene(string Name, int W, int H, Action<Painter> Draw, float Focus = 0.5f);

    static readonly List<Scene> scenes = new();

    static void Add(string name, int w, int h, Action<Painter> draw, float focus = 0.5f) => scenes.Add(new Scene(name, w, h, draw, focus));

    public static int WriteAll(string dir, string only)
    {
        if (scenes.Count == 0) Register();
        Directory.CreateDirectory(dir);
        Directory.CreateDirectory(Path.Combine(dir, "thumbs"));
        int n = 0;
        foreach (var s in scenes)
        {
            if (only != null && only != s.Name) continue;
            using var surface = SKSurface.Create(new SKImageInfo(s.W, s.H, SKColorType.Rgba8888, SKAlphaType.Premul));
            var painter = new Painter(surface.Canvas, s.W, s.H, Seed(s.Name));
            surface.Canvas.Clear(SKColors.Black);
            s.Draw(painter);
            using var image = surface.Snapshot();
            Save(image, Path.Combine(dir, s.Name + ".jpg"));
            // Square crop around the scene's focus, for tiles and list entries.
            int side = Math.Min(s.W, s.H);
            int x = (int)Math.Clamp(s.W * s.Focus - side / 2f, 0, s.W - side);
            int y = (int)Math.Clamp(s.H * s.Focus - side / 2f, 0, s.H - side);
            using var crop = image.Subset(new SKRectI(x, y, x + side, y + side));
            using var thumbSurface = SKSurface.Create(new SKImageInfo(480, 480, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var paint = new SKPaint { IsAntialias = true })
                thumbSurface.Canvas.DrawImage(crop, new SKRect(0, 0, 480, 480), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
            using var thumb = thumbSurface.Snapshot();
            Save(thumb, Path.Combine(dir, "thumbs", s.Name + ".jpg"));
            n += 2;
        }
        if (only != null && n == 0) Console.Error.WriteLine($"No illustration named \"{only}\"");
        return n;
    }

    static void Save(SKImage image, string file)
    {
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 88);
        File.WriteAllBytes(file, data.ToArray());
        Console.WriteLine("  " + file);
    }

    /// <summary>FNV-1a of the name: stable across runs and platforms, unlike string.GetHashCode.</summary>
    static int Seed(string name)
    {
        uint h = 2166136261;
        foreach (char ch in name) { h ^= ch; h *= 16777619; }
        return (int)(h & 0x7fffffff);
    }

    static partial void RegisterTown();
    static partial void RegisterNature();
    static partial void RegisterInteriors();

    static void Register()
    {
        RegisterTown();
        RegisterNature();
        RegisterInteriors();
    }
}
