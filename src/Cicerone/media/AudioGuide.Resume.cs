using Cicerone.Platform;

namespace Cicerone;

/// <summary>The narration's speed and where it resumes (<see cref="NarrationSpeed"/>, <see cref="NarrationResume"/>).</summary>
public static partial class AudioGuide
{
    /// <summary>The second a narration started at from a stored position, checked again once its length is known.</summary>
    static double resumedFrom
    {
        get => NarrationState.Current.ResumedFrom;
        set => NarrationState.Current.ResumedFrom = value;
    }

    /// <summary>Starts <paramref name="clip"/> where the visitor last stopped it, at the visitor's speed.</summary>
    static void StartPlaying(AudioSource source, AudioClip clip, string clipPath)
    {
        double at = NarrationResume.StartAt(clipPath, clip is { IsLoaded: true } ? clip.length : 0);
        resumedFrom = at;
        source.clip = clip;
        source.speed = NarrationSpeed.Current;
        source.Play((float)at);
        if (at > 0) Log.Info($"audio: \"{clipPath}\" resumes at {MediaTime.Format(at)}");
    }

    /// <summary>The bar learnt the clip's length: a resumed start past it, or within the last seconds, goes back to the beginning.</summary>
    public static void LengthKnown(AudioSource player)
    {
        double at = resumedFrom;
        resumedFrom = 0;
        if (at <= 0 || player == null || !player.IsClipLoaded || NarrationResume.Usable(at, player.clipLength)) return;
        player.time = 0;
        if (current != null) NarrationResume.Ended(current.Clip);
    }

    /// <summary>The visitor stopped or paused the narration: where it stands is kept for the next start.</summary>
    public static void Remember(AudioSource player)
    {
        if (current == null || player == null || !player.IsAlive || player.clip == null) return;
        NarrationResume.Stopped(current.Clip, player.time, player.IsClipLoaded ? player.clipLength : 0);
    }

    /// <summary>The narration ran to its end: it starts from the beginning next time.</summary>
    public static void RanToEnd()
    {
        if (current != null) NarrationResume.Ended(current.Clip);
    }
}
