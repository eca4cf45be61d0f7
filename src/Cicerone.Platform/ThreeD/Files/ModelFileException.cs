namespace Cicerone.Platform;

/// <summary>A model file that is refused; the message is the reason, written for the log.</summary>
public sealed class ModelFileException(string reason) : Exception(reason);

/// <summary>
/// Bounds on what one model file may ask for, checked before anything is allocated for it. The
/// defaults hold the sample models many times over and keep a hostile file from taking gigabytes.
/// </summary>
public static class ModelLimits
{
    public static long MaxFileBytes = 256L << 20;
    public static int MaxVertices = 4_000_000;
    public static int MaxTriangles = 4_000_000;
    public static int MaxNodes = 20_000;
    public static int MaxMeshes = 20_000;
    public static int MaxTextures = 64;
    /// <summary>Largest texture side in pixels.</summary>
    public static int MaxTextureSize = 8192;
    public static int MaxJsonBytes = 64 << 20;
}
