using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Keeps the sound carrier view alive across page loads, so the narration plays on. A second
/// carrier (two views tagged "Sound") removes itself instead.
/// </summary>
public class DontDestroy : Component
{
    public const string SoundTag = "Sound";

    protected override void Awake()
    {
        if (Views.FindAllWithTag(SoundTag).Count >= 2) Views.Destroy(view);
        Views.DontDestroyOnLoad(view);
    }

    protected override void Start() => Log.Debug("Not Destroying");
}
