namespace Cicerone.Platform;

/// <summary>A video clip resource: a video file of the content folder, found by resource path.</summary>
public sealed class VideoClip
{
    public string Path { get; }
    public string File { get; }

    public VideoClip(string path, string file)
    {
        Path = path;
        File = file;
    }

    /// <summary>The clip at resource path <paramref name="path"/> (".mp4", ".webm", ".mkv", ".mov", ".avi", ".ogv"), or null.</summary>
    public static VideoClip Load(string path)
    {
        var file = Resources.ResolveVideo(path);
        return file == null ? null : new VideoClip(path, file);
    }
}
