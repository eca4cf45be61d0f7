/*
 * Parses the command line, settles the output folder and writes the icons, the illustrations or a
 * single named picture. It returns 0 after writing and 2 for an unknown argument or when no folder
 * can be found.
 */
using ArtGen;

// Draws the guide's interface icons and illustrations and writes them into the resource folder.
// Every picture comes from a fixed seed, so a re-run rewrites byte-identical files.
string outDir = null;
string only = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out": outDir = args[++i]; break;
        case "--only": only = args[++i]; break;
        case "-h":
        case "--help":
            Console.WriteLine("artgen [--out RESOURCES_DIR] [--only icons|img|NAME]");
            return 0;
        default:
            Console.Error.WriteLine($"Unknown argument \"{args[i]}\"");
            return 2;
    }
}
outDir ??= FindResources();
if (outDir == null)
{
    Console.Error.WriteLine("Could not find the repository root (Cicerone.slnx); pass --out");
    return 2;
}

int written = 0;
if (only == null || only == "icons")
    written += Icons.WriteAll(Path.Combine(outDir, "ui"));
// The word img selects the whole set, and any other word except icons is passed on as the picture
// to write.
if (only == null || only == "img")
    written += Illustrations.WriteAll(Path.Combine(outDir, "img"), null);
else if (only != "icons")
    written += Illustrations.WriteAll(Path.Combine(outDir, "img"), only);
Console.WriteLine($"{written} pictures written under {outDir}");
return 0;

// Climbs from the current directory, not from the program's own folder, and returns null once it
// has passed the root.
static string FindResources()
{
    var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
    while (dir != null)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Cicerone.slnx")))
            return Path.Combine(dir.FullName, "src", "Cicerone", "resources");
        dir = dir.Parent;
    }
    return null;
}
