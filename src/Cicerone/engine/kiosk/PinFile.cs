namespace Cicerone;

/// <summary>
/// Where the exit PIN's hash is kept, and reading it safely: a file anyone may write (or in a
/// folder anyone may write) could give a visitor's own PIN, so it is refused, as is one that is not
/// a regular file or does not hold a hash line. Writing goes through a fresh file moved into place, mode 0600.
/// </summary>
public static class PinFile
{
    public const int MaxBytes = 4096;

    /// <summary>"kiosk-pin" next to the preferences file ($XDG_CONFIG_HOME/cicerone/).</summary>
    public static string DefaultPath(Platform.XdgPaths paths) => Path.Combine(paths.Config, "kiosk-pin");

    /// <summary>The stored hash, or null and why it cannot be used ("missing" when there is no file).</summary>
    public static (PinHash.Stored stored, string error) Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return (null, Directory.Exists(path) ? "it is a folder" : "missing");
            if (info.LinkTarget != null) return (null, "it is a symbolic link");
            if (!OperatingSystem.IsWindows())
            {
                if ((info.UnixFileMode & UnixFileMode.OtherWrite) != 0)
                    return (null, "others may write it (run \"chmod 600\" on it, or set the PIN again)");
                var dir = info.Directory;
                if (dir != null && (dir.UnixFileMode & UnixFileMode.OtherWrite) != 0 && (dir.UnixFileMode & UnixFileMode.StickyBit) == 0)
                    return (null, $"anyone may write its folder \"{dir.FullName}\"");
            }
            if (info.Length > MaxBytes) return (null, $"it is larger than {MaxBytes} bytes");
            var (stored, error) = PinHash.Parse(File.ReadAllText(path));
            return stored == null ? (null, "it is corrupt: " + error) : (stored, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, "it cannot be read: " + e.Message);
        }
    }

    /// <summary>Writes the hash line for <paramref name="pin"/>; the folder is made (0700) when missing.</summary>
    public static void Write(string path, string pin)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
            else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        if (Directory.Exists(full)) throw new IOException($"\"{full}\" is a folder");
        var temp = Path.Combine(dir, $".kiosk-pin-{Guid.NewGuid():N}");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream))
                writer.WriteLine(PinHash.Create(pin));
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
