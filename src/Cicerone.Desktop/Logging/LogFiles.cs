using Cicerone.Platform;

namespace Cicerone.Desktop;

/// <summary>
/// Sends the diagnostic log to standard error and to a log file. The previous run's file is kept
/// as "NAME.1" so a kiosk that restarted after a fault still has the log of the run that failed.
/// </summary>
public sealed class LogFiles : IDisposable
{
    StreamWriter file;
    readonly object gate = new();
    readonly Action<string> fileSink, errSink;

    public string FilePath { get; }

    public LogFiles(string path)
    {
        FilePath = path ?? DefaultPath();
        errSink = line => { lock (gate) Console.Error.WriteLine(line); };
        fileSink = line => { lock (gate) file?.WriteLine(line); };
        Log.AddSink(errSink);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            if (File.Exists(FilePath)) File.Move(FilePath, FilePath + ".1", overwrite: true);
            file = new StreamWriter(new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            Log.AddSink(fileSink);
        }
        catch (Exception e)
        {
            Log.Warn($"Log file \"{FilePath}\" cannot be written ({e.Message}); logging to standard error only");
        }
    }

    /// <summary>$XDG_STATE_HOME/cicerone/cicerone.log, else ~/.local/state/cicerone/cicerone.log (the local application data folder elsewhere).</summary>
    public static string DefaultPath()
    {
        var dir = System.Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(dir))
        {
            var home = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);
            dir = OperatingSystem.IsLinux() && !string.IsNullOrEmpty(home)
                ? Path.Combine(home, ".local", "state")
                : System.Environment.GetFolderPath(System.Environment.SpecialFolder.LocalApplicationData);
        }
        if (string.IsNullOrEmpty(dir)) dir = Path.GetTempPath();
        return Path.Combine(dir, "cicerone", "cicerone.log");
    }

    public void Dispose()
    {
        Log.RemoveSink(fileSink);
        Log.RemoveSink(errSink);
        lock (gate) { file?.Dispose(); file = null; }
    }
}
