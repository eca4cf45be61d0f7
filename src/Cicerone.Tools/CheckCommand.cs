namespace Cicerone.Tools;

/// <summary>
/// "cicerone check [--content DIR] [--json]": checks a content folder and lists what is wrong, each
/// finding with its file and line. Exit codes as <see cref="ExitCodes"/>: 1 when there is an error,
/// 2 when the check could not run, 0 otherwise (warnings alone pass).
/// </summary>
public static class CheckCommand
{
    public const string Usage = "usage: cicerone check [--content DIR] [--json]";

    public static readonly string Help = Usage + """


        Checks a content folder the way the guide meets it: from the start page "main" of every
        language, every page a tile, button, list entry, picture or marker opens, then the documents
        nothing opens. It reports what a visitor would meet: missing documents, pictures, sounds and
        layouts, unreadable documents, wrong button counts, links that go nowhere, a walking-path
        network (maps/paths.geojson) the route finder cannot read, and what a folder lacks for the
        guide to show anything at all (settings, a default language, a start page).

        Options:
          --content DIR    the content folder to check (default: $CICERONE_CONTENT, else the bundled
                           sample content)
          --json           write the findings as JSON (an object with "errors", "warnings",
                           "documents", "languages" and "findings": severity, file, line, message)
          --help           show this text

        Output: one line per finding, "error: FILE:LINE: message" or "warning: ...", then a summary
        line "checked N documents in N languages: N errors, N warnings".
        """ + "\n" + ExitCodes.Help(findings: "at least one error", couldNotRun: "no such folder, a mistake on the command line");

    public static int Run(string[] args, TextWriter output)
    {
        string content = null;
        bool json = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "check" when i == 0: break;
                case "--json": json = true; break;
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "--help": case "-h": output.WriteLine(Help); return 0;
                default:
                    output.WriteLine($"check: unknown argument \"{args[i]}\"");
                    output.WriteLine(Usage);
                    return 2;
            }
        }
        content ??= Environment.GetEnvironmentVariable("CICERONE_CONTENT");
        if (string.IsNullOrEmpty(content)) content = GuideOptions.BundledContentDir;
        if (!Directory.Exists(content))
        {
            output.WriteLine($"check: there is no content folder \"{content}\"");
            return 2;
        }
        var report = new ContentChecker(content).Run();
        if (json) report.WriteJson(output); else report.WritePlain(output);
        return report.Errors > 0 ? 1 : 0;
    }
}
