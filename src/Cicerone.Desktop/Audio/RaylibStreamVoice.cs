using System.Diagnostics;
using Cicerone.Platform;
using Raylib_cs;

namespace Cicerone.Desktop.Audio;

/// <summary>
/// Plays a <see cref="PcmStreamClip"/> (a video's sound) through a raylib audio stream, refilled
/// from the clip on every update. Its position is the wall clock since play, kept from running ahead
/// of the samples actually handed to the device, so a decoder that falls behind holds the clock
/// (and the pictures that follow it) back instead of letting them run away from the sound.
/// </summary>
internal sealed class RaylibStreamVoice : IAudioVoice
{
    /// <summary>Frames per device buffer (raylib keeps two).</summary>
    public const int BufferFrames = 4096;

    PcmStreamClip clip;
    AudioStream stream;
    bool hasStream, playing, stopped, disposed;
    double start;
    long framesFed;
    readonly Stopwatch played = new();
    short[] buffer = Array.Empty<short>();

    public void Play(AudioClip c, float fromSeconds)
    {
        if (disposed || c is not PcmStreamClip pcm) return;
        if (clip != pcm || !hasStream) Open(pcm);
        Seek(fromSeconds);
        if (!hasStream) return;
        playing = true;
        Feed();
        Raylib.PlayAudioStream(stream);
        stopped = false;
        played.Start();
    }

    void Open(PcmStreamClip pcm)
    {
        Close();
        clip = pcm;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream((uint)pcm.SampleRate, 16, (uint)pcm.Channels);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        hasStream = Raylib.IsAudioStreamValid(stream);
        if (!hasStream) Log.Error($"Could not open a sound stream for \"{pcm.Path}\"");
        buffer = new short[BufferFrames * pcm.Channels];
    }

    void Seek(float seconds)
    {
        start = Math.Max(0, float.IsNaN(seconds) ? 0 : seconds);
        if (clip != null && clip.length > 0) start = Math.Min(start, clip.length);
        framesFed = 0;
        played.Reset();
        clip?.Begin(start);
        if (!hasStream) return;
        // Drop what the device still holds from the old position.
        Raylib.StopAudioStream(stream);
        stopped = true;
        if (playing)
        {
            Feed();
            Raylib.PlayAudioStream(stream);
            stopped = false;
            played.Start();
        }
    }

    public void Stop()
    {
        playing = false;
        played.Reset();
        framesFed = 0;
        start = 0;
        if (hasStream) Raylib.StopAudioStream(stream);
        stopped = true;
        clip?.End();
    }

    public void Pause()
    {
        if (!playing) return;
        playing = false;
        played.Stop();
        if (hasStream) Raylib.PauseAudioStream(stream);
    }

    public void Resume()
    {
        if (playing || clip == null) return;
        playing = true;
        played.Start();
        if (!hasStream) return;
        if (stopped)
        {
            Feed();
            Raylib.PlayAudioStream(stream);
            stopped = false;
        }
        else Raylib.ResumeAudioStream(stream);
    }

    public bool IsPlaying => playing;

    public float Position
    {
        get
        {
            if (clip == null) return 0;
            double fed = clip.SampleRate > 0 ? (double)framesFed / clip.SampleRate : 0;
            // In seconds of the media: a sound stretched to a playback speed covers more of it per second.
            return (float)(start + Math.Min(played.Elapsed.TotalSeconds, fed) * PcmStreamClip.TempoOf(clip));
        }
        set => Seek(value);
    }

    /// <summary>Refills the device's free buffers from the clip; a clip read to its end ends the voice.</summary>
    internal void Update()
    {
        if (!playing || !hasStream) return;
        Feed();
        // Every sample read and played (the end, or a sound track that could not be decoded).
        if (clip.AtEnd && played.Elapsed.TotalSeconds >= (double)framesFed / clip.SampleRate) { playing = false; played.Stop(); }
    }

    unsafe void Feed()
    {
        if (!hasStream || clip == null) return;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            // Not enough decoded yet: hand over nothing now rather than a buffer padded with silence.
            if (clip.Buffered < buffer.Length && !clip.Complete) return;
            int n = clip.Read(buffer);
            if (n == 0) return;
            fixed (short* p = buffer) Raylib.UpdateAudioStream(stream, p, n / clip.Channels);
            framesFed += n / clip.Channels;
        }
    }

    void Close()
    {
        if (!hasStream) return;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        hasStream = false;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        playing = false;
        clip?.End();
        Close();
    }
}
