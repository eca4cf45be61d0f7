namespace Cicerone.Fleet;

/// <summary>One file of a pack: its path inside the content folder, its size and its SHA-256 (lower-case hex).</summary>
public sealed record PackFile(string Path, long Size, string Sha256)
{
    /// <summary>Where the file's bytes lie in a pack or an object store: "objects/ab/abcdef...".</summary>
    public string ObjectName => ObjectNameOf(Sha256);

    public static string ObjectNameOf(string sha256) => $"objects/{sha256[..2]}/{sha256}";
}

/// <summary>
/// The signed list of a pack's files. <see cref="Version"/> is the deployer's content version (by
/// default the time of packing); <see cref="Created"/> is when the pack was made.
/// </summary>
public sealed record Manifest(int Format, string Version, DateTimeOffset Created, IReadOnlyList<PackFile> Files)
{
    public const int CurrentFormat = 1;
    public const string FileName = "manifest.json";
    public const string SignatureName = "manifest.json.minisig";

    public long TotalBytes => Files.Sum(f => f.Size);

    /// <summary>The distinct objects the files need (two equal files share one).</summary>
    public IEnumerable<PackFile> Objects => Files.DistinctBy(f => f.Sha256);
}
