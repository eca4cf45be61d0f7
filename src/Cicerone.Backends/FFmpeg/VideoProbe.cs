using Cicerone.Platform;

namespace Cicerone.Backends;

/// <summary>Asks <c>ffprobe</c> for a video's container, length and streams.</summary>
public static class VideoProbe
{
    /// <summary>Probes <paramref name="input"/>; the error says why when it is not a playable video.</summary>
    /// <param name="ffprobe">the program (null: where <see cref="FFmpegTools"/> finds it)</param>
    public static (VideoInfo info, string error) Run(VideoInput input, int timeoutMs = 20000, CancellationToken cancel = default, string ffprobe = null)
    {
        ffprobe ??= FFmpegTools.FFprobe;
        if (ffprobe == null) return (null, FFmpegTools.MissingMessage);
        var args = new List<string> { "-v", "error", "-hide_banner", "-print_format", "json", "-show_format", "-show_streams", ScaleFilter.ProbeArgument };
        args.AddRange(input.Arguments());
        using var child = ChildProcess.Start(ffprobe, args, "ffprobe", pipeBytes: 0);
        if (child == null) return (null, "ffprobe could not be started");
        var read = Task.Run(() =>
        {
            using var reader = new StreamReader(child.Output);
            var buffer = new char[1 << 16];
            var text = new System.Text.StringBuilder();
            int n;
            // A probe answer is a few kilobytes; a flood is not one.
            while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
                if (text.Length < 4 << 20) text.Append(buffer, 0, n);
            return text.ToString();
        });
        try
        {
            if (!read.Wait(timeoutMs, cancel))
            {
                child.Dispose();
                return (null, $"ffprobe gave no answer within {timeoutMs / 1000} s");
            }
        }
        catch (OperationCanceledException)
        {
            child.Dispose();
            return (null, "cancelled");
        }
        child.WaitForExit(2000);
        if (child.ExitCode is int code && code != 0)
        {
            var why = child.ErrorText;
            return (null, string.IsNullOrEmpty(why) ? $"ffprobe failed (exit code {code})" : why);
        }
        ScaleFilter.Learn(ffprobe, read.Result);
        return VideoInfo.Parse(read.Result, input.Name);
    }
}
