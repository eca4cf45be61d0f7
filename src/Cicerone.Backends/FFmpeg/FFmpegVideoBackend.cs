using Cicerone.Platform;

namespace Cicerone.Backends;

/// <summary>Videos decoded by the machine's FFmpeg programs, run as child processes.</summary>
public sealed class FFmpegVideoBackend : IVideoBackend
{
    public string Problem => FFmpegTools.Available ? null : FFmpegTools.MissingMessage;

    public (VideoInfo info, string error) Probe(VideoInput input, int timeoutMs = 20000, CancellationToken cancel = default) =>
        VideoProbe.Run(input, timeoutMs, cancel);

    public IFrameDecoder Decode(VideoInput input, int width, int height, double rate, double start, FramePool pool, bool scale) =>
        new FrameDecoder(input, width, height, rate, start, pool, scale);

    public IFrameDecoder StartWaiting(VideoInput input, int width, int height, double rate, FramePool pool, bool scale) =>
        FrameDecoder.StartWaiting(input, width, height, rate, pool, scale);

    public VideoSound SoundTrack(VideoInput input, double seconds, string name) => new VideoSoundTrack(input, seconds, name);
}
