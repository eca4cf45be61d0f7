namespace Cicerone.Platform;

/// <summary>
/// A clip backed by a file. Its length is read from the file's headers (<see cref="AudioLength"/>),
/// in the background unless asked otherwise; until then <see cref="IsLoaded"/> is false. Both back
/// ends use this clip, so a file has the same length whichever of them plays it.
/// </summary>
public sealed class FileAudioClip : AudioClip
{
    float seconds;
    volatile bool loaded, failed;

    public string File { get; }
    public override float length => loaded ? seconds : 0f;
    public override bool IsLoaded => loaded;
    public override bool Failed => failed;

    FileAudioClip(string resourcePath, string file)
    {
        Path = resourcePath;
        File = file;
    }

    /// <summary>Opens a clip; with <paramref name="inBackground"/> the length arrives through the main-thread queue.</summary>
    public static FileAudioClip Load(string resourcePath, string file, bool inBackground)
    {
        var clip = new FileAudioClip(resourcePath, file);
        if (!inBackground)
        {
            clip.Finish(ReadLength(file));
            return clip;
        }
        MainThread.RunInBackground(() => ReadLength(file), clip.Finish);
        return clip;
    }

    static (double seconds, string error) ReadLength(string file) =>
        AudioLength.TryRead(file, out var s, out var error) ? (s, null) : (0, error);

    void Finish((double seconds, string error) result)
    {
        if (result.error != null)
        {
            failed = true;
            Log.Error($"Could not read audio clip \"{Path}\": {result.error}");
            return;
        }
        seconds = (float)result.seconds;
        loaded = true;
    }
}
