namespace Cicerone.Platform;

/// <summary>A model file that is refused; the message is the reason, written for the log.</summary>
public sealed class ModelFileException(string reason) : Exception(reason);

/// <summary>
/// Bounds on what one model file may ask for, checked before anything is allocated for it. The
/// defaults hold the sample models many times over and keep a hostile file from taking gigabytes;
/// a host may give others (<see cref="HostServices.Models"/>).
/// </summary>
public sealed record ModelLimits
{
    public static readonly ModelLimits Default = new();

    public long MaxFileBytes { get; init; } = 256L << 20;
    public int MaxVertices { get; init; } = 4_000_000;
    public int MaxTriangles { get; init; } = 4_000_000;
    public int MaxNodes { get; init; } = 20_000;
    public int MaxMeshes { get; init; } = 20_000;
    public int MaxTextures { get; init; } = 64;
    /// <summary>Largest texture side in pixels.</summary>
    public int MaxTextureSize { get; init; } = 8192;
    public int MaxJsonBytes { get; init; } = 64 << 20;
}
