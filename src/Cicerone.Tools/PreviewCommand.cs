/*
 * Checks a command line against a content folder, then has the guide's pages drawn and one HTML
 * sheet written over them. Run settles each refusal that needs no drawing first, so a mistake ends
 * before the output folder is written to. After that the order is fixed: GuidePages lists the
 * pages, ContentChecker gathers findings, PreviewRun draws the shots, and ContactSheet joins
 * pages, shots and findings into index.html. No state is kept between calls, and once drawing has
 * begun the returned exit code depends on the shots alone, not on the findings.
 */
using System.Diagnostics;
using Cicerone.Platform;
using Cicerone.Tools.Preview;

namespace Cicerone.Tools;

/// <summary>"cicerone preview": every page of the guide in every language and size as pictures, with a contact sheet.</summary>
public static class PreviewCommand
{
    public const string Usage = "usage: cicerone preview [--content DIR] [--lang all|CODE,CODE] [--size WxH,WxH] --out DIR";

    public static readonly string Help = Usage + """


        Draws every page of the guide (every document reachable from the start page "main", then the
        documents nothing opens) in every language and at every size, in one window, and writes a
        contact sheet: OUT/index.html shows a grid per size, a row per page and a column per
        language, each picture linked to its file, with the findings of "cicerone check" for the
        page beside it. Pages that cannot be shown are marked red and the others still drawn.

        Options:
          --content DIR    the content folder (default: $CICERONE_CONTENT, else the bundled sample)
          --lang LIST      "all" (default) or languages separated by commas
          --size LIST      window sizes separated by commas (default 540x960,1280x800)
          --out DIR        the folder for the pictures and index.html (made if missing; pictures
                           already in it are replaced, nothing else is touched)
          --help           show this text

        Output: a progress bar while it draws, then "wrote OUT/index.html: N pictures of N pages in
        N languages at N sizes (N could not be drawn) in N s"; the pictures are OUT/WxH/LANG/PAGE.png.
        """ + "\n" + ExitCodes.Help(ok: "every page was drawn", findings: "some pages could not be drawn (they are marked on the sheet)",
                                    couldNotRun: "no window, no such content folder, a mistake on the command line");

    /// <param name="host">the program's window (<see cref="ToolHost.Window"/>), without which nothing can be drawn</param>
    public static int Run(string[] args, TextWriter output, ToolHost host = null)
    {
        var window = (host ?? ToolHost.Plain).Window;
        string content = null, langs = "all", sizesText = "540x960,1280x800", outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The command word itself may come first and is skipped; anywhere else it is an
                // unknown argument. An option that stands last without its value fails its guard
                // and ends in the default case too.
                case "preview" when i == 0: break;
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "--lang" when i + 1 < args.Length: langs = args[++i]; break;
                case "--size" when i + 1 < args.Length: sizesText = args[++i]; break;
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--help": case "-h": output.WriteLine(Help); return ExitCodes.Ok;
                default: return Bad(output, $"unknown argument \"{args[i]}\"");
            }
        }
        if (outDir == null) return Bad(output, "say where the pictures go (--out DIR)");
        content ??= Environment.GetEnvironmentVariable("CICERONE_CONTENT");
        // The order is --content, then the environment variable, then the bundled sample; an empty
        // string counts as not given.
        if (string.IsNullOrEmpty(content)) content = GuideOptions.BundledContentDir;
        if (!Directory.Exists(Path.Combine(content, "data"))) { output.WriteLine($"preview: \"{content}\" is no content folder (it has no data/)"); return ExitCodes.CouldNotRun; }
        var sizes = new List<(int W, int H)>();
        foreach (var s in sizesText.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // ParseSize reports a bad size by throwing, and the first one ends the run with its
            // message and the usage.
            try { sizes.Add(OptionParser.ParseSize(s, "--size")); }
            catch (UsageException e) { return Bad(output, e.Message); }
        }
        var all = GuidePages.Languages(content);
        var languages = langs == "all" ? all : langs.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        // Codes must match the content's own exactly, since one it does not hold would have no
        // pages to draw.
        var unknown = languages.Where(l => !all.Contains(l)).ToList();
        if (unknown.Count > 0) return Bad(output, $"the content has no language {string.Join(", ", unknown)} (it has {string.Join(", ", all)})");
        // Reached when a list holds nothing but separators, such as "--lang ,": the split drops
        // empty entries, so no language is unknown and yet none is left.
        if (languages.Count == 0 || sizes.Count == 0) return Bad(output, "no language or no size to draw");
        // Tested after the arguments, so that a mistake on the command line is reported even where
        // there is no window.
        if (window == null) { output.WriteLine("preview: drawing pages needs the desktop program's window"); return ExitCodes.CouldNotRun; }
        // A path that is a link is refused as well as a plain file; a missing path passes.
        if (File.Exists(outDir) || FileNodes.Stat(outDir).Kind == NodeKind.Link) { output.WriteLine($"preview: \"{outDir}\" is not a folder"); return ExitCodes.CouldNotRun; }

        var pages = GuidePages.Of(content, languages);
        IReadOnlyList<Finding> findings;
        // The findings only add to the sheet, so a check stopped by a file error leaves them empty
        // and the pages are still drawn. Other exceptions leave Run.
        try { findings = new ContentChecker(content) { Video = (host ?? ToolHost.Plain).Services().Media.Video }.Run().Findings; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { findings = Array.Empty<Finding>(); output.WriteLine($"preview: the check could not run: {e.Message}"); }

        // Started after the check, so the reported seconds cover drawing and writing the sheet
        // only.
        var clock = Stopwatch.StartNew();
        var shots = new PreviewRun(content, outDir, output, window).Draw(pages, languages, sizes);
        var sheet = ContactSheet.Html($"{GuideTitle(content)}: every page", pages, languages,
                                      sizes.Select(s => $"{s.W}x{s.H}").ToList(), shots, findings);
        var index = Path.Combine(outDir, "index.html");
        // WriteAllText makes no folders, so it has to come after Draw, when outDir is in place.
        File.WriteAllText(index, sheet);
        // A shot without a file was not drawn. With 40 shots of which 2 have no file, the line
        // below says 38 pictures and 2 that could not be drawn.
        int failed = shots.Count(s => s.File == null);
        output.WriteLine($"wrote {index}: {shots.Count - failed} pictures of {pages.Count} pages in {languages.Count} languages at {sizes.Count} sizes ({failed} could not be drawn) in {clock.Elapsed.TotalSeconds:0} s");
        // A shot can have a picture and still carry a problem: it counts as drawn in the line
        // above, but turns the exit code to Findings.
        return failed == 0 && shots.All(s => s.Problem == null) ? ExitCodes.Ok : ExitCodes.Findings;
    }

    /// <summary>The settings' title, else the content folder's name.</summary>
    static string GuideTitle(string content) =>
        SettingsDocument.Read(new ResourceStore(content))?.Value?.title is { Length: > 0 } title
            ? title.Trim() : Path.GetFileName(Path.GetFullPath(content).TrimEnd('/'));

    static int Bad(TextWriter output, string why)
    {
        output.WriteLine($"preview: {why}");
        output.WriteLine(Usage);
        return ExitCodes.CouldNotRun;
    }
}
