using System.Runtime.InteropServices;

namespace Cicerone.Fleet;

/// <summary>
/// The two file operations .NET does not offer on a link itself: renaming a symbolic link over
/// another (File.Move follows the link) and making a hard link. Both are the C library's.
/// </summary>
static partial class FileLinks
{
    [LibraryImport("libc", EntryPoint = "rename", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int rename(string from, string to);

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int link(string existing, string created);

    /// <summary>Renames <paramref name="from"/> to <paramref name="to"/> in one step, replacing what was there (a link is replaced, never followed).</summary>
    public static void Rename(string from, string to)
    {
        if (rename(from, to) != 0) throw new IOException($"could not rename \"{from}\" to \"{to}\": {Marshal.GetLastPInvokeErrorMessage()}");
    }

    /// <summary>A second name for a file, or false when the file system has none to give (then copy).</summary>
    public static bool TryHardLink(string existing, string created) => link(existing, created) == 0;
}
