using System.Globalization;

namespace Cicerone.Desktop;

/// <summary>Counts the guide's starts on this machine in "$XDG_STATE_HOME/cicerone/starts" (for the restarts metric).</summary>
public static class StartCounter
{
    /// <summary>Records this start and returns how many came before it (0 when the file cannot be kept).</summary>
    public static long Next(string stateDir = null)
    {
        try
        {
            stateDir ??= Platform.XdgPaths.FromEnvironment().State;
            Directory.CreateDirectory(stateDir);
            var file = Path.Combine(stateDir, "starts");
            long before = 0;
            if (Platform.FileNodes.Stat(file).Kind == Platform.NodeKind.Regular && new FileInfo(file).Length < 64)
                long.TryParse(File.ReadAllText(file).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out before);
            File.WriteAllText(file + ".new", (before + 1).ToString(CultureInfo.InvariantCulture) + "\n");
            File.Move(file + ".new", file, true);
            return before;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }
}
