using Cicerone.Platform.Captions;

namespace Cicerone.Platform;

/// <summary>The playback speed: the clock runs at it, pictures follow the clock, the sound is stretched to it.</summary>
public sealed partial class VideoPlayer
{
    double speed = PlaybackSpeed.Normal;

    /// <summary>
    /// How fast the film plays, one of <see cref="PlaybackSpeed.Steps"/> (other values go to the
    /// nearest). The clock advances this many seconds of the video per second, the pictures come at
    /// their times on it and the back end stretches the sound with its pitch kept. A change while
    /// the film plays or stands goes on from the same position (the decoders start again there).
    /// </summary>
    public double playbackSpeed
    {
        get => speed;
        set
        {
            double s = PlaybackSpeed.Nearest(value);
            if (s == speed) return;
            double rateBefore = Info?.Video != null ? DecodeRate : 0;
            speed = s;
            if (sound != null) sound.Speed = s;
            if (!isPrepared || ended) return;
            // A decoder loaded ahead decodes at the rate it was started with.
            if (DecodeRate != rateBefore) EndReadyDecoder();
            Seek(clock);
        }
    }
}
