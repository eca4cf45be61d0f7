using Cicerone.Platform;

namespace Cicerone.Backends;

/// <summary>
/// Videos decoded by the machine's FFmpeg programs, run as child processes: those in
/// <paramref name="folder"/>, or where <see cref="FFmpegTools"/> finds them (null).
/// </summary>
public sealed class FFmpegVideoBackend(string folder = null) : IVideoBackend
{
    string FFmpeg => FFmpegTools.Find("ffmpeg", folder);
    string FFprobe => FFmpegTools.Find("ffprobe", folder);

    public string Problem => FFmpeg != null && FFprobe != null ? null : FFmpegTools.MissingMessage;

    public (VideoInfo info, string error) Probe(VideoInput input, int timeoutMs = 20000, CancellationToken cancel = default) =>
        VideoProbe.Run(input, timeoutMs, cancel, FFprobe);

    public IFrameDecoder Decode(VideoInput input, int width, int height, double rate, double start, FramePool pool, bool scale) =>
        new FrameDecoder(input, width, height, rate, start, pool, scale, program: FFmpeg);

    public IFrameDecoder StartWaiting(VideoInput input, int width, int height, double rate, FramePool pool, bool scale) =>
        FrameDecoder.StartWaiting(input, width, height, rate, pool, scale, FFmpeg);

    public VideoSound SoundTrack(VideoInput input, double seconds, string name) => new VideoSoundTrack(input, seconds, name, FFmpeg);
}
