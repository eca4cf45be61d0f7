/*
 * Routes the kiosk tool's arguments: a first word of exactly "stopped" records the end of a
 * service run from environment variables and the local time, and anything else goes to
 * KioskCommand with its arguments unchanged.
 */
using Cicerone.Tools;

namespace Cicerone.Desktop;

/// <summary>"cicerone kiosk ...": set-pin (the application's tool) and stopped (the service unit's ExecStopPost).</summary>
public static class KioskCli
{
    public static int Run(string[] args, TextWriter output, ToolHost host)
    {
        if (args.Length > 0 && args[0] == "stopped")
        {
            if (args.Length > 1) { output.WriteLine("cicerone kiosk stopped: takes no arguments (it reads SERVICE_RESULT, EXIT_CODE and EXIT_STATUS)"); return 2; }
            new RunRecord(RunRecord.DefaultDir(Platform.XdgPaths.FromEnvironment())).Stopped(Environment.GetEnvironmentVariable, DateTime.Now);
            return 0;
        }
        return KioskCommand.Run(args, output, host);
    }
}
