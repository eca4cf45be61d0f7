namespace Cicerone.Tools;

/// <summary>
/// "cicerone check [--content DIR] [--json]": checks a content folder and lists what is wrong, each
/// finding with its file and line. Exit code 1 when there is an error, 2 when the check could not run,
/// 0 otherwise (warnings alone pass).
/// </summary>
public static class CheckCommand
{
    public const string Usage = "usage: cicerone check [--content DIR] [--json]";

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
                case "--help": case "-h": output.WriteLine(Usage); return 0;
                default:
                    output.WriteLine($"check: unknown argument \"{args[i]}\"");
                    output.WriteLine(Usage);
                    return 2;
            }
        }
        content ??= GuideOptions.BundledContentDir;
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
