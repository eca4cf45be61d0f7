using System.Globalization;
using System.Threading.Channels;
using Cicerone.Platform;

namespace Cicerone.Backends;

/// <summary>
/// Decodes a video's pictures from a start time with one <c>ffmpeg</c> child that writes raw RGBA
/// frames of a fixed size at a constant rate to its output pipe. A reader thread fills a bounded
/// queue; when the queue is full the thread waits, and so does the child, so decoding runs only a
/// few frames ahead of the picture. Frame n is due at start + n / rate. Pictures come turned as the
/// stream's display matrix asks (ffmpeg's own rotation), so their size is the displayed one.
/// </summary>
public sealed class FrameDecoder : IFrameDecoder
{
    /// <summary>Decoded frames held ahead of the one shown.</summary>
    public const int QueueLength = 4;

    readonly Channel<VideoFrame> queue = Channel.CreateBounded<VideoFrame>(new BoundedChannelOptions(QueueLength) { SingleReader = true, SingleWriter = true });
    readonly CancellationTokenSource cancel = new();
    readonly FramePool pool;
    readonly Thread thread;
    readonly ChildProcess child;
    volatile bool finished;
    volatile string failure;
    int framesRead;

    double start;
    readonly bool waitsForPosition;
    int begun;

    /// <summary>The time of the first frame (for a waiting decoder, the one it was given by <see cref="Begin"/>).</summary>
    public double Start => Volatile.Read(ref start);
    public int FramesRead => Volatile.Read(ref framesRead);
    /// <summary>The child has ended and every frame it wrote has been taken.</summary>
    public bool Finished => finished && queue.Reader.Count == 0;
    /// <summary>A frame is there to take, or the child has ended (asked from any thread).</summary>
    public bool HasPictureOrEnded => finished || queue.Reader.Count > 0;
    /// <summary>Why not even one frame came (null while frames come or may still come).</summary>
    public string Failure => failure;
    /// <summary>The child ended by a signal or with an error code (killed, crashed) rather than at the end of the video; null while it runs or after a clean end.</summary>
    public string EndedBadly => finished && !cancel.IsCancellationRequested && child?.ExitCode is int code && code != 0 ? $"ended unexpectedly (exit code {code})" : null;
    /// <summary>The process id of the child (tests stop or kill it to play a hung or dead decoder).</summary>
    internal int ChildId => child?.Id ?? 0;
    /// <summary>A decoder started ahead that has not been given its position yet.</summary>
    public bool IsWaiting => waitsForPosition && Volatile.Read(ref begun) == 0;
    /// <summary>A waiting decoder whose child still runs, so <see cref="Begin"/> can start it.</summary>
    public bool CanBegin => IsWaiting && !finished && child != null && !child.HasExited;

    /// <summary>Decoder threads: a few decode forward to a seek's exact frame quicker than one per core on a busy machine, and still keep well ahead of playback.</summary>
    public const int DecodeThreads = 4;

    /// <summary>Starts decoding at <paramref name="start"/> at once.</summary>
    /// <param name="program">the ffmpeg program (null: where <see cref="FFmpegTools"/> finds it)</param>
    public FrameDecoder(VideoInput input, int width, int height, double rate, double start, FramePool pool, bool scale, string program = null)
        : this(input, width, height, rate, start, pool, scale, false, program) { }

    FrameDecoder(VideoInput input, int width, int height, double rate, double start, FramePool pool, bool scale, bool waiting, string program)
    {
        this.start = start;
        this.pool = pool;
        waitsForPosition = waiting;
        var args = new List<string> { "-v", "error", "-nostdin", "-hide_banner", "-threads", DecodeThreads.ToString(CultureInfo.InvariantCulture) };
        var filters = new List<string>();
        if (!waiting) args.AddRange(input.Arguments(start));
        else
        {
            // The list names the position; the frames decoded from the key frame before it come out
            // before 0 and are cut first thing, before any conversion.
            args.AddRange(VideoInput.ListArguments());
            filters.Add("trim=start=0");
        }
        args.AddRange(new[] { "-map", "0:v:0", "-an", "-sn", "-dn" });
        var ffmpeg = program ?? FFmpegTools.FFmpeg;
        if (scale) filters.Add(ScaleFilter.For(width, height, pool.Planar, ffmpeg));
        if (filters.Count > 0) args.AddRange(new[] { "-vf", string.Join(",", filters) });
        args.AddRange(new[] { "-r", rate.ToString("0.######", CultureInfo.InvariantCulture), "-pix_fmt", pool.Planar ? "yuv420p" : "rgba", "-f", "rawvideo", "pipe:1" });

        child = ffmpeg == null ? null : ChildProcess.Start(ffmpeg, args, "ffmpeg video", new ChildOptions { KeepInput = waiting });
        if (child == null)
        {
            failure = ffmpeg == null ? FFmpegTools.MissingMessage : "ffmpeg could not be started";
            finished = true;
            return;
        }
        thread = new Thread(() => Read(rate)) { IsBackground = true, Name = "video frames" };
        thread.Start();
    }

    /// <summary>
    /// Starts a decoder before its position is known (its program loads and waits, reading its
    /// standard input), so a seek does not wait for a program to start; <see cref="Begin"/> gives it
    /// the position. Null where that cannot be done (addresses).
    /// </summary>
    public static FrameDecoder StartWaiting(VideoInput input, int width, int height, double rate, FramePool pool, bool scale, string program = null)
    {
        program ??= FFmpegTools.FFmpeg;
        if (!input.CanStartWithoutPosition || program == null) return null;
        return new FrameDecoder(input, width, height, rate, 0, pool, scale, true, program);
    }

    /// <summary>Gives a waiting decoder its position; its frames then come as from a decoder started there. False when it cannot (already begun, or its child ended).</summary>
    public bool Begin(VideoInput input, double at)
    {
        if (!CanBegin || Interlocked.Exchange(ref begun, 1) != 0) return false;
        Volatile.Write(ref start, at);
        var list = System.Text.Encoding.UTF8.GetBytes(input.PositionList(at));
        // A few hundred bytes fit the pipe whether or not the child reads yet: the write does not wait.
        try
        {
            child.Input.Write(list);
            child.Input.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            failure = "ffmpeg did not take its position";
            child.Dispose();
        }
        return true;
    }

    void Read(double rate)
    {
        try
        {
            for (long n = 0; !cancel.IsCancellationRequested; n++)
            {
                var buffer = pool.Rent();
                if (!ReadFully(child.Output, buffer)) { pool.Return(buffer); break; }
                var frame = new VideoFrame(Start + n / rate, buffer);
                while (!queue.Writer.TryWrite(frame))
                    if (!queue.Writer.WaitToWriteAsync(cancel.Token).AsTask().GetAwaiter().GetResult()) return;
                Interlocked.Increment(ref framesRead);
                Redraw.Request();
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is IOException or ObjectDisposedException or ChannelClosedException) { }
        finally
        {
            // The end of the output is known as a clean end or a death only once the child's exit is: wait for it.
            if (!cancel.IsCancellationRequested) child.WaitForExit(2000);
            if (!cancel.IsCancellationRequested && FramesRead == 0)
            {
                var why = child.ErrorText;
                failure = string.IsNullOrEmpty(why) ? $"ffmpeg decoded no picture (exit code {child.ExitCode?.ToString() ?? "none"})" : why;
            }
            finished = true;
            Redraw.Request();
        }
    }

    static bool ReadFully(Stream s, byte[] buffer)
    {
        int got = 0;
        while (got < buffer.Length)
        {
            int n = s.Read(buffer, got, buffer.Length - got);
            if (n <= 0) return false;
            got += n;
        }
        return true;
    }

    public bool TryPeek(out VideoFrame frame) => queue.Reader.TryPeek(out frame);
    public bool TryTake(out VideoFrame frame) => queue.Reader.TryRead(out frame);

    /// <summary>Kills the child, joins the reader and gives the queued buffers back.</summary>
    public void Dispose()
    {
        cancel.Cancel();
        child?.Dispose();
        thread?.Join(3000);
        while (queue.Reader.TryRead(out var f)) pool.Return(f.Pixels);
        cancel.Dispose();
    }
}
