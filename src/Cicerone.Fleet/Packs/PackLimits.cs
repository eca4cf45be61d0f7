namespace Cicerone.Fleet;

/// <summary>What a manifest may ask of a screen before it is refused.</summary>
public sealed record PackLimits
{
    public const long DefaultMaxBytes = 4L << 30;
    public const int DefaultMaxFiles = 100_000;
    public const int MaxManifestBytes = 32 << 20;
    public const int MaxPathLength = 1024;

    public long MaxTotalBytes { get; init; } = DefaultMaxBytes;
    public int MaxFiles { get; init; } = DefaultMaxFiles;
}
