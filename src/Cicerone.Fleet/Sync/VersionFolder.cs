using System.Security.Cryptography;
using System.Text;

namespace Cicerone.Fleet;

/// <summary>Names of version folders: the content version made safe for a file name and the manifest's hash.</summary>
public static class VersionFolder
{
    public static string NameOf(Manifest manifest, byte[] manifestBytes)
    {
        var sb = new StringBuilder();
        foreach (char c in manifest.Version.Take(48))
            sb.Append(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_');
        if (sb.Length == 0 || sb[0] == '.') sb.Insert(0, 'v');
        return $"{sb}-{HashOf(manifestBytes)[..12]}";
    }

    public static string HashOf(byte[] manifestBytes) => Convert.ToHexStringLower(SHA256.HashData(manifestBytes));

    /// <summary>True for names this program gives (and so may remove).</summary>
    public static bool IsName(string name)
    {
        if (name.Length < 14 || name.Length > 61 || name[0] == '.') return false;
        if (!name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_')) return false;
        var tail = name[^13..];
        return tail[0] == '-' && tail[1..].All(char.IsAsciiHexDigitLower);
    }
}
