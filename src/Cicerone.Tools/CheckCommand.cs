/*
 * Takes a content check from command-line arguments to an exit code. Run settles the options and
 * the folder first and turns down unusable combinations before the check starts. A single
 * ContentChecker report then feeds the chosen output form, the optional graph and the exit code.
 * ReadContentFile serves only the diff, which needs the files' texts as well as the findings.
 */
using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// "cicerone check [--content DIR] [--json]": checks a content folder and lists what is wrong, each
/// finding with its file and line. Exit codes as <see cref="ExitCodes"/>: 1 when there is an error,
/// 2 when the check could not run, 0 otherwise (warnings alone pass).
/// </summary>
public static class CheckCommand
{
    public const string Usage = "usage: cicerone check [--content DIR] [--json | --fix-suggestions] [--graph OUT.svg|OUT.dot]";

    /// <summary>
    /// Built at run time because ExitCodes.Help is a method call, which a const cannot hold.
    /// </summary>
    public static readonly string Help = Usage + """


        Checks a content folder the way the guide meets it: from the start page "main" of every
        language, every page a tile, button, list entry, picture or marker opens, then the documents
        nothing opens. It reports what a visitor would meet: missing documents, pictures, sounds and
        layouts, unreadable documents, wrong button counts, links that go nowhere, a walking-path
        network (maps/paths.geojson) the route finder cannot read, what a folder lacks for the
        guide to show anything at all (settings, a default language, a start page), and what
        visitors who cannot see or hear well would miss: pictures without a description, buttons
        without a name, text below 4.5:1 contrast, films without captions and narrations without a
        transcript in each language, and faults in the caption files that are there.

        Options:
          --content DIR    the content folder to check (default: $CICERONE_CONTENT, else the bundled
                           sample content)
          --json           write the findings as JSON (an object with "errors", "warnings",
                           "documents", "languages" and "findings": severity, file, line, message)
          --fix-suggestions
                           write only the edits the findings suggest (a misspelt element, a page
                           type, a document or file name, an extension to drop) as a unified diff
                           of the content folder's files; nothing is changed: look it over, then
                           apply it with "patch -p1 -d DIR < FILE"
          --graph OUT      also draw the pages as boxes and their links as arrows, the pages
                           nothing reaches and the links to missing pages in red: OUT.dot is
                           Graphviz text, OUT.svg a picture drawn by Graphviz's "dot" (needs the
                           package graphviz); a file already at OUT is replaced only when it is
                           such a graph
          --help           show this text

        Output: one line per finding, "error: FILE:LINE: message" or "warning: ...", then a summary
        line "checked N documents in N languages: N errors, N warnings"; with --graph then
        "graph: N pages, N links in OUT". With --fix-suggestions only the diff ("--- a/FILE",
        "+++ b/FILE", "@@ -L,N +L,N @@" hunks), nothing when there is nothing to suggest.
        """ + "\n" + ExitCodes.Help(findings: "at least one error", couldNotRun: "no such folder, a mistake on the command line");

    /// <param name="host">the program's back ends (video clips are read with its video decoding)</param>
    public static int Run(string[] args, TextWriter output, ToolHost host = null)
    {
        string content = null, graph = null;
        bool json = false, fixes = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The command's own name is skipped only in first place, so Run works with or
                // without it; a later "check" is an unknown argument.
                case "check" when i == 0: break;
                case "--json": json = true; break;
                case "--fix-suggestions": fixes = true; break;
                // The guard needs a following argument, which is taken as the value whatever it
                // looks like. As the last argument, "--graph" falls through to the default case
                // and is reported as unknown.
                case "--graph" when i + 1 < args.Length: graph = args[++i]; break;
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                // Arguments are handled in order: "--help --bad" prints the help and returns 0,
                // "--bad --help" stops at the unknown argument with 2.
                case "--help": case "-h": output.WriteLine(Help); return 0;
                default:
                    output.WriteLine($"check: unknown argument \"{args[i]}\"");
                    output.WriteLine(Usage);
                    return 2;
            }
        }
        // Only null is replaced here, so an empty --content value skips the environment variable
        // and gets the bundled folder from the next step.
        content ??= Environment.GetEnvironmentVariable("CICERONE_CONTENT");
        if (string.IsNullOrEmpty(content)) content = GuideOptions.BundledContentDir;
        if (!Directory.Exists(content))
        {
            output.WriteLine($"check: there is no content folder \"{content}\"");
            return 2;
        }
        if (json && fixes)
        {
            output.WriteLine("check: --json and --fix-suggestions are two forms of output; choose one");
            return ExitCodes.CouldNotRun;
        }
        // Refusal gives a reason, or null when the path will do. Asking now spares the user a
        // whole check before hearing of it.
        if (graph != null && GraphFile.Refusal(graph) is string refused)
        {
            output.WriteLine($"check: {refused}");
            return ExitCodes.CouldNotRun;
        }
        // Without a host, ToolHost.Plain supplies the services the video decoding comes from.
        var report = new ContentChecker(content) { Video = (host ?? ToolHost.Plain).Services().Media.Video }.Run();
        // The edits name files relative to the content folder, so the callback binds that folder
        // for the diff writer.
        if (fixes) SuggestedEdits.WriteDiff(report.Edits, file => ReadContentFile(content, file), output);
        else if (json) report.WriteJson(output);
        else report.WritePlain(output);
        if (graph != null)
        {
            // Write returns null on success and a message otherwise. The report is already written
            // by now, so a failure adds a line after it, and its exit code replaces the one the
            // findings would give.
            if (GraphFile.Write(report.Links, graph, GraphFile.FindDot()) is string failed)
            {
                output.WriteLine($"check: {failed}");
                return ExitCodes.CouldNotRun;
            }
            // Kept out of JSON and diff output, where an extra line would break what a program
            // parses.
            if (!fixes && !json) output.WriteLine($"graph: {report.Links.Pages} pages, {report.Links.Links} links in {graph}");
        }
        // Errors count in every output form, so --fix-suggestions can print an empty diff and
        // still return Findings.
        return report.Errors > 0 ? ExitCodes.Findings : ExitCodes.Ok;
    }

    /// <summary>A content file's text for the diff, read as the check reads it; null when it cannot be.</summary>
    static string ReadContentFile(string content, string relative)
    {
        var file = Path.Combine(Path.GetFullPath(content), relative);
        // Path.Combine drops the folder when the second part is absolute, so the combined path is
        // tested before anything is read.
        if (!ResourceStore.IsInside(Path.GetFullPath(content), file)) return null;
        // Only input/output and access failures become null; other exceptions reach the caller.
        try { return ResourceStore.ReadTextBounded(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
