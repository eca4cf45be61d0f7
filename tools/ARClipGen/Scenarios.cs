namespace ARClipGen;

/// <summary>The sequences this tool makes: the stand-in camera clip of the sample guide and the benchmark's test sequences.</summary>
public static class Scenarios
{
    public static readonly string[] TargetNames = { "market", "harbour", "museum" };
    static readonly string[] TargetPictures = { "market_square", "harbour_boats", "museum_facade" };
    static readonly string[] ClutterPictures = { "cathedral_night", "fortress_day", "vineyard_hills", "forest_trail", "lake_morning", "wine_cellar", "library_hall" };

    public static Dictionary<string, string> Targets(string imageFolder) =>
        TargetNames.Select((n, i) => (n, Path.Combine(imageFolder, TargetPictures[i] + ".jpg"))).ToDictionary(p => p.n, p => p.Item2);

    /// <summary>The stand-in camera: a visitor walks past the three posters in turn, with empty wall between them.</summary>
    public static SequencePlan StandIn(string imageFolder) => new()
    {
        Width = 540, Height = 720, Fps = 30, Seconds = 21, Seed = 11,
        Targets = Targets(imageFolder),
        Clutter = ClutterPictures.Select(c => Path.Combine(imageFolder, c + ".jpg")).ToList(),
        Appearances =
        {
            new("market", 1.0, 7.0, new(0.25, 0.45, 300, -4, 15, -20), new(0.52, 0.42, 420, 3, -10, 12)),
            new("harbour", 8.0, 14.0, new(0.75, 0.55, 240, 6, -18, 22), new(0.48, 0.45, 440, -5, 12, -8)),
            new("museum", 15.0, 20.0, new(0.5, 0.35, 460, 2, 20, 10), new(0.46, 0.5, 300, -8, -12, -25)),
        },
    };

    /// <summary>A test sequence at a given size: every target in turn, near and far, tilted, with empty stretches between.</summary>
    public static SequencePlan Bench(string imageFolder, int width, int height, double seconds = 24, int seed = 3)
    {
        var plan = new SequencePlan
        {
            Width = width, Height = height, Fps = 30, Seconds = seconds, Seed = seed,
            Targets = Targets(imageFolder),
            Clutter = ClutterPictures.Select(c => Path.Combine(imageFolder, c + ".jpg")).ToList(),
        };
        double slot = seconds / TargetNames.Length;
        double scale = width / 640.0;
        for (int i = 0; i < TargetNames.Length; i++)
        {
            double from = i * slot + 1, to = (i + 1) * slot - 1;
            double near = Math.Min(width * 0.7, 480 * scale), far = 150;
            plan.Appearances.Add(new(TargetNames[i], from, to,
                new(0.3 + 0.1 * i, 0.45, near, -6 + 4 * i, 20 - 10 * i, -25 + 15 * i),
                new(0.6 - 0.1 * i, 0.55, far, 8 - 5 * i, -15 + 8 * i, 20 - 12 * i)));
        }
        return plan;
    }
}
