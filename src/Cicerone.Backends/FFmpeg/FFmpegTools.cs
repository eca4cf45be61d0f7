using Cicerone.Platform;

namespace Cicerone.Backends;

/// <summary>
/// Finds the machine's <c>ffmpeg</c> and <c>ffprobe</c> programs, which decode every video: in the
/// folder a back end names (<see cref="FFmpegVideoBackend"/>) or the environment variable
/// <see cref="FolderVariable"/>, otherwise on the PATH.
/// </summary>
public static class FFmpegTools
{
    /// <summary>Environment variable naming the folder that holds ffmpeg and ffprobe.</summary>
    public const string FolderVariable = "CICERONE_FFMPEG";

    public const string MissingMessage =
        "Videos need the programs ffmpeg and ffprobe: install the package \"ffmpeg\" (apt-get install ffmpeg), " +
        "or name the folder that holds them with " + FolderVariable;

    public static string FFmpeg => Find("ffmpeg");
    public static string FFprobe => Find("ffprobe");

    /// <summary>True when both programs are there.</summary>
    public static bool Available => FFmpeg != null && FFprobe != null;

    /// <summary>The program in <paramref name="folder"/> (null: the folder of <see cref="FolderVariable"/>, else the PATH), or null.</summary>
    public static string Find(string program, string folder = null)
    {
        folder ??= Environment.GetEnvironmentVariable(FolderVariable);
        if (!string.IsNullOrEmpty(folder))
        {
            var f = Path.Combine(folder, program);
            return IsProgram(f) ? f : null;
        }
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var f = Path.Combine(dir, program);
            if (IsProgram(f)) return f;
        }
        return null;
    }

    static bool IsProgram(string file)
    {
        try
        {
            if (!File.Exists(file)) return false;
            if (OperatingSystem.IsWindows()) return true;
            return (File.GetUnixFileMode(file) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
