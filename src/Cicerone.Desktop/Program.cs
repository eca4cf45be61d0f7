/*
 * Starts the program: the first argument either names a tool, which runs and ends the process with
 * its own code, or the arguments are parsed as options for a guide run. Checks that can fail come
 * before the log is opened, so those errors go straight to standard error with exit code 2. The
 * log then stays open around GuideRun, whose result becomes the exit code.
 */
using System.Diagnostics;
using Cicerone.Backends;
using Cicerone.Platform;
using Cicerone.Tools;

namespace Cicerone.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var tools = Tools();
        if (args.Length > 0 && tools.IsTool(args[0]))
            return tools.Run(args[0], args[1..], Console.Out, Console.Error);

        DesktopOptions options;
        try { options = OptionParser.Parse(args); }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"cicerone: {e.Message}");
            Console.Error.WriteLine("Try \"cicerone --help\".");
            return 2;
        }
        if (options.Help)
        {
            Console.Out.Write(OptionParser.HelpText());
            return 0;
        }
        // A missing folder is accepted when a sync URL is given; without one the run stops here.
        if (options.ContentDir != null && !Directory.Exists(options.ContentDir) && options.SyncUrl == null)
        {
            Console.Error.WriteLine($"cicerone: content folder \"{options.ContentDir}\" does not exist");
            return 2;
        }

        foreach (var warning in options.Warnings) Console.Error.WriteLine($"cicerone: {warning}");
        // The content folder is passed so that LogFiles refuses a log path inside it. Disposal
        // comes after Run has returned.
        using var logs = new LogFiles(options.LogFile, options.ContentDir ?? GuideOptions.BundledContentDir);
        // Needs the sinks that the LogFiles constructor adds, hence after it.
        foreach (var warning in options.Warnings) Log.Warn(warning);
        return new GuideRun(options).Run();
    }

    /// <summary>Where "cicerone sync" fetches a pack from: a web server, a bucket, a file:// address or a folder.</summary>
    public static Cicerone.Fleet.IPackSource PackSource(string from, TimeSpan stall) => FolderPackSource.For(from, stall);

    /// <summary>The commands of "cicerone", with the ones that need the desktop's back ends.</summary>
    public static ToolCommands Tools() => new(DesktopServices.Tools, new Dictionary<string, Func<string[], TextWriter, int>>
    {
        ["sync"] = (args, output) => SyncCommand.Run(args, output, PackSource),
        ["kiosk"] = (args, output) => KioskCli.Run(args, output, DesktopServices.Tools),
    });
}
