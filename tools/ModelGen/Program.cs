/*
 * Writes 3D models as GLB files, all textured from one palette PNG that is made before the mode is
 * chosen. With --bench a single model is built to the requested size, its real triangle count is
 * printed, and the run ends without touching the output folder. Otherwise each landmark is built,
 * fitted and written in turn. The exit code is 2 for an unknown argument or when no output folder
 * is found.
 */
using ModelGen;

// Builds the sample guide's 3D landmarks as GLB files with the palette texture. Everything is
// computed from fixed numbers and seeds, so a re-run writes byte-identical files.
string outDir = null;
int benchTriangles = 0;
string benchFile = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out": outDir = args[++i]; break;
        case "--bench": benchTriangles = int.Parse(args[++i]); benchFile = args[++i]; break;
        case "-h":
        case "--help":
            Console.WriteLine("modelgen [--out MODELS_DIR] [--bench TRIANGLES FILE.glb]");
            return 0;
        default:
            Console.Error.WriteLine($"Unknown argument \"{args[i]}\"");
            return 2;
    }
}
var png = Palette.Png();
if (benchFile != null)
{
    var parts = BenchModel.Build(benchTriangles);
    File.WriteAllBytes(benchFile, GlbWriter.Write("bench", parts, png));
    Console.WriteLine($"{benchFile}: {parts.Sum(p => p.Triangles)} triangles");
    return 0;
}
outDir ??= FindModels();
if (outDir == null)
{
    Console.Error.WriteLine("Could not find the repository root (Cicerone.slnx); pass --out");
    return 2;
}
Directory.CreateDirectory(outDir);
foreach (var (name, build) in new (string, Func<List<MeshBuilder>>)[] { ("cathedral", Landmarks.Cathedral), ("fortress", Landmarks.Fortress), ("lighthouse", Landmarks.Lighthouse) })
{
    var parts = build();
    Landmarks.Fit(parts, 120);
    var bytes = GlbWriter.Write(name, parts, png);
    var file = Path.Combine(outDir, name + ".glb");
    File.WriteAllBytes(file, bytes);
    Console.WriteLine($"{file}: {parts.Sum(p => p.Triangles)} triangles, {bytes.Length / 1024} KB");
}
return 0;

// Climbs from the current directory towards the root until a folder holds the solution file;
// Parent is null above the root, which ends the loop with null. The returned folder need not
// exist, as the caller creates it.
static string FindModels()
{
    var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
    while (dir != null)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Cicerone.slnx")))
            return Path.Combine(dir.FullName, "src", "Cicerone", "resources", "models");
        dir = dir.Parent;
    }
    return null;
}
