using Cicerone.Platform;

namespace Cicerone.Desktop.Audio;

/// <summary>
/// A voice of the sound device that plays either kind of clip: files as streamed music
/// (<see cref="RaylibVoice"/>), a video's decoded sound as a sample stream (<see cref="RaylibStreamVoice"/>).
/// The kind of the clip last played decides which one answers.
/// </summary>
internal sealed class DeviceVoice(RaylibVoice music, RaylibAudioBackend owner) : IAudioVoice
{
    RaylibStreamVoice stream;
    bool streaming;

    IAudioVoice Current => streaming ? stream : music;

    public void Play(AudioClip clip, float fromSeconds)
    {
        bool pcm = clip is PcmStreamClip;
        if (pcm != streaming) Current.Stop();
        streaming = pcm;
        if (pcm && stream == null) owner.Add(stream = new RaylibStreamVoice());
        Current.Play(clip, fromSeconds);
    }

    public void Stop() => Current.Stop();
    public void Pause() => Current.Pause();
    public void Resume() => Current.Resume();
    public bool IsPlaying => Current.IsPlaying;
    public float Position { get => Current.Position; set => Current.Position = value; }

    public void Dispose()
    {
        music.Dispose();
        if (stream != null)
        {
            stream.Dispose();
            owner.Remove(stream);
        }
    }
}
