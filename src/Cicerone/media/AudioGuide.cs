using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The "audio" action: starts a narration clip with a fresh audio bar, or stops the one that plays
/// (the same clip again) or is paused under a bar. The dispatcher restores the page identity
/// afterwards; an audio action is not a page change.
/// </summary>
public static partial class AudioGuide
{
    public const string SoundView = "Sound";
    public const string PlayingCallerPicture = "ui/AudioStop";

    public static void Toggle(string clipPath, View caller)
    {
        var source = Views.FindComponent<AudioSource>();
        if (source == null)
        {
            var carrier = Views.Find(SoundView);
            if (carrier == null)
            {
                carrier = Views.Create(SoundView);
                carrier.tag = DontDestroy.SoundTag;
            }
            source = carrier.AddComponent<AudioSource>();
        }

        var clip = Resources.LoadAudioClip(clipPath);
        if (clip == null) Log.Warn($"No audio clip \"{clipPath}\"");

        var bar = LoadData.audioControl;
        bool barExists = bar != null && bar.IsAlive;
        bool sameClipPlaying = source.isPlaying && SameClip(source.clip, clip);
        bool pausedUnderBar = !source.isPlaying && source.time != 0 && barExists;

        if (sameClipPlaying || pausedUnderBar)
        {
            source.Stop();
            if (barExists)
            {
                bar.SetActive(false);
                Views.Destroy(bar);
            }
            LoadData.SetCallerIcon(caller, AudioControl.IdleCallerPicture);
        }
        else
        {
            if (barExists) Views.Destroy(bar);
            LoadData.audioControl = Views.Instantiate(LoadData.AudioBarTemplate);
            var body = Views.Find("body");
            if (LoadData.audioControl != null && body != null) LoadData.audioControl.SetParent(body, worldPositionStays: true);
            source.time = 0;
            source.clip = clip;
            source.Play();
            LoadData.SetCallerIcon(caller, PlayingCallerPicture);
        }

        var sound = Views.Find(SoundView);
        if (sound != null && sound.GetComponent<DontDestroy>() == null) sound.AddComponent<DontDestroy>();
    }

    /// <summary>Clips are loaded anew for every action, so "the same clip" means the same resource.</summary>
    static bool SameClip(AudioClip a, AudioClip b) => a != null && b != null && a.Path == b.Path;
}
