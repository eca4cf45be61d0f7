/*
 * Holds the table of input kinds and the state a run passes through them. A caller makes one
 * FuzzRun with the repository path, seed and scale, picks entries from Kinds.All or by Find, and
 * invokes their Run on it. The entries return nothing: they leave their results on the FuzzRun,
 * most as tallies, the folders kind as Rows and the monkey also as Marks. WriteHelp prints the
 * same table, so a kind added there shows up in the help as well.
 */
namespace Cicerone.Fuzz;

/// <summary>What one run of the fuzzer works with, and what its kinds gather.</summary>
sealed class FuzzRun(string repo, int seed, double scale)
{
    public string Repo { get; } = repo;
    /// <summary>
    /// Both content paths are built from Repo without checking that they exist; a wrong repository
    /// shows only when a kind opens its samples.
    /// </summary>
    public string Bundled => Path.Combine(Repo, "src", "Cicerone", "resources");
    public string AudioFixtures => Path.Combine(Repo, "tests", "Cicerone.Platform.Tests", "Audio", "fixtures");
    /// <summary>
    /// Handed unchanged to the kinds that take a seed, so a kind run alone gets the same seed as in
    /// a run of all. The folders kind takes none.
    /// </summary>
    public int Seed { get; } = seed;
    /// <summary>A kind's count of inputs at this run's scale, at least one.</summary>
    public int N(int n) => Math.Max(1, (int)(n * scale));
    /// <summary>
    /// Grows in the order the kinds run. An entry may add one tally, two (captions) or none
    /// (folders), so positions here do not match positions in All.
    /// </summary>
    public List<Tally> Tallies { get; } = new();
    /// <summary>
    /// Null until the folders kind has run; running it again replaces the rows.
    /// </summary>
    public List<HostileFolders.Row> Rows { get; set; }
    /// <summary>
    /// Null until the monkey kind has run, so a reader must allow for that.
    /// </summary>
    public List<Monkey.Mark> Marks { get; set; }
}

/// <summary>
/// Every kind of input the fuzzer has, in the order a run of all takes them: the one table that
/// --help lists and that a run looks a named kind up in.
/// </summary>
static class Kinds
{
    /// <summary>
    /// Inputs is wording for the help alone. The number that counts is the one given to N inside
    /// Run, so change both together.
    /// </summary>
    public sealed record Kind(string Name, string Inputs, Action<FuzzRun> Run);

    /// <summary>
    /// The order here is the order of the help, and names must be unique because Find stops at the
    /// first match. The delegates run nothing while the table is built. N cuts fractions off but
    /// keeps at least one input: at scale 0.001, 20,000 becomes 20, while 200 gives 0.2 and so 1.
    /// </summary>
    public static readonly Kind[] All =
    [
        new("documents", "20,000 page and settings documents", r => r.Tallies.Add(InProcess.Documents(r.Bundled, r.N(20_000), r.Seed))),
        new("pictures", "5,000 pictures", r => r.Tallies.Add(InProcess.Pictures(r.Bundled, r.N(5_000), r.Seed))),
        new("audio", "5,000 audio files", r => r.Tallies.Add(InProcess.Audio(r.AudioFixtures, r.N(5_000), r.Seed))),
        new("layouts", "2,000 layouts", r => r.Tallies.Add(InProcess.Layouts(r.Bundled, r.N(2_000), r.Seed))),
        new("paths", "10,000 path networks", r => r.Tallies.Add(Routes.PathNetworks(r.Bundled, r.N(10_000), r.Seed))),
        new("directions", "10,000 directions answers", r => r.Tallies.Add(Routes.DirectionsAnswers(r.Bundled, r.N(10_000), r.Seed))),
        new("tools", "200 check and inspect processes", r => r.Tallies.Add(Processes.Tools(r.Bundled, r.N(200), r.Seed))),
        new("folders", "the hostile content folders, each as child processes", r => r.Rows = HostileFolders.RunAll(r.Bundled)),
        new("monkey", "20,000 monkey steps", r =>
        {
            // Marks are taken at 10, 100 and 1,000 page changes, so a run at a small scale may
            // leave an empty list, which is not the same as null.
            var (tally, marks) = Monkey.Run(r.N(20_000), r.Seed);
            r.Tallies.Add(tally);
            r.Marks = marks;
        }),
        new("packs", "10,000 tile packs", r => r.Tallies.Add(TileInputs.Packs(r.Bundled, r.N(10_000), r.Seed))),
        new("answers", "10,000 tile server answers", r => r.Tallies.Add(TileInputs.Answers(r.Bundled, r.N(10_000), r.Seed))),
        new("coordinates", "10,000 map coordinates", r => r.Tallies.Add(CoordinateInputs.Run(r.Bundled, r.N(10_000), r.Seed))),
        new("camera", "10,000 camera inputs", r => r.Tallies.Add(CameraInputs.Run(r.N(10_000), r.Seed))),
        new("manifests", "20,000 content-pack manifests", r => r.Tallies.Add(ContentPacks.Manifests(r.N(20_000), r.Seed))),
        new("labels", "5,000 map labels files", r => r.Tallies.Add(LabelInputs.Run(r.Bundled, r.N(5_000), r.Seed))),
        new("captions", "5,000 caption files, 1,000 films' caption files found beside them", r =>
        {
            // Two separate tallies, each scaled by itself: at scale 0.1 they try 500 caption files
            // and 100 films.
            r.Tallies.Add(CaptionInputs.Run(r.N(5_000), r.Seed));
            r.Tallies.Add(FilmCaptionInputs.Run(r.N(1_000), r.Seed));
        }),
        new("tours", "5,000 tours, stop numbers and walks", r => r.Tallies.Add(TourInputs.Run(r.Bundled, r.N(5_000), r.Seed))),
        new("translations", "2,000 translation files", r => r.Tallies.Add(TranslationInputs.Run(r.Bundled, r.N(2_000), r.Seed))),
        new("display", "5,000 display choices", r => r.Tallies.Add(DisplayInputs.Run(r.N(5_000), r.Seed))),
        new("texts", "2,000 label texts", r => r.Tallies.Add(TextInputs.Texts(r.N(2_000), r.Seed))),
        new("fonts", "2,000 font files", r => r.Tallies.Add(TextInputs.Fonts(r.N(2_000), r.Seed))),
        new("turns", "10,000 ffprobe answers with turns", r => r.Tallies.Add(VideoInputs.TurnedAnswers(r.N(10_000), r.Seed))),
        new("killed", "200 guides killed while decoding", r => r.Tallies.Add(VideoInputs.KilledGuides(r.N(200), r.Seed))),
        new("checker", "300 checker runs", r => r.Tallies.Add(CheckerInputs.Run(r.Bundled, r.N(300), r.Seed))),
        new("bus", "5,000 accessibility bus calls", r => r.Tallies.Add(BusInputs.Run(r.N(5_000), r.Seed))),
        new("touches", "10,000 touch device streams", r => r.Tallies.Add(TouchInputs.Run(r.N(10_000), r.Seed,
            Path.Combine(r.Repo, "tests", "Cicerone.Tests", "Touch", "Recordings", "pinch-apart.evemu")))),
    ];

    /// <summary>
    /// The match is exact and case-sensitive. An unknown name gives null, which the caller must
    /// check before using Run.
    /// </summary>
    public static Kind Find(string name) => All.FirstOrDefault(k => k.Name == name);

    public static void WriteHelp(TextWriter to)
    {
        to.WriteLine("Usage: cicerone-fuzz [--seed N] [--scale F] [--markdown] [KIND ...]");
        to.WriteLine("  --seed N    picks another sequence of inputs (default 1)");
        to.WriteLine("  --scale F   multiplies each kind's number of inputs (the numbers below are at 1)");
        to.WriteLine("  --markdown  prints the tables as Markdown");
        to.WriteLine("Kinds (all, in this order, when none is named):");
        // Names are padded to 13 characters to line up the second column; the longest now,
        // "translations", has 12. A name over 13 would push its text out of line.
        foreach (var k in All) to.WriteLine($"  {k.Name,-13} {k.Inputs}");
        to.WriteLine("Output: a table of inputs tried, crashes, hangs and wrong outcomes a kind, then the first faults.");
        // These codes are only described here, so this text must be kept in step with the code
        // that sets them.
        to.WriteLine("Exit codes: 0 all inputs ended as they should, 1 a crash, hang or wrong outcome, 2 usage or no repository.");
    }
}
