using Cicerone.Platform;

namespace Cicerone.Desktop.Audio;

/// <summary>
/// A voice of the sound device that plays every kind of clip: Ogg Vorbis and WAV files through the
/// guide's own decoder and time-stretch (<see cref="RaylibStretchVoice"/>, any speed), other files
/// (MP3, FLAC) as raylib's streamed music (normal speed only), a video's decoded sound as a sample
/// stream (<see cref="RaylibStreamVoice"/>). The kind of the clip last played decides which one answers.
/// </summary>
internal sealed class DeviceVoice(RaylibVoice music, RaylibAudioBackend owner) : IAudioVoice, IVariableSpeedVoice
{
    RaylibStreamVoice stream;
    RaylibStretchVoice stretched;
    IAudioVoice current = music;
    double speed = 1;
    string warnedSpeedFor;

    public double Speed
    {
        get => speed;
        set
        {
            speed = value;
            if (stretched != null) stretched.Speed = value;
            WarnSpeed();
        }
    }

    public void Play(AudioClip clip, float fromSeconds)
    {
        IAudioVoice next;
        if (clip is PcmStreamClip)
        {
            if (stream == null) owner.Add(stream = new RaylibStreamVoice());
            next = stream;
        }
        else if (clip is FileAudioClip fc && PcmDecoders.Decodes(fc.File))
        {
            if (stretched == null) owner.Add(stretched = new RaylibStretchVoice { Speed = speed });
            next = stretched;
        }
        else next = music;
        if (next != current) current.Stop();
        current = next;
        current.Play(clip, fromSeconds);
        WarnSpeed(clip);
    }

    /// <summary>One line per clip that cannot follow a speed other than normal.</summary>
    void WarnSpeed(AudioClip clip = null)
    {
        if (current != music || Math.Abs(speed - 1) < 1e-9) return;
        var path = clip?.Path ?? "";
        if (warnedSpeedFor == path) return;
        warnedSpeedFor = path;
        Log.Warn($"audio: \"{path}\" plays at normal speed: a speed of its own needs an Ogg Vorbis or WAV clip");
    }

    public void Stop() => current.Stop();
    public void Pause() => current.Pause();
    public void Resume() => current.Resume();
    public bool IsPlaying => current.IsPlaying;
    public float Position { get => current.Position; set => current.Position = value; }

    public void Dispose()
    {
        music.Dispose();
        if (stream != null)
        {
            stream.Dispose();
            owner.Remove(stream);
        }
        if (stretched != null)
        {
            stretched.Dispose();
            owner.Remove(stretched);
        }
    }
}
