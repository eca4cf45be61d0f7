/*
 * Decodes a looping video on a background thread and publishes its pictures, paced by a stopwatch,
 * as the current frame. The source must be set before preparing, which starts the decode loop;
 * that loop posts each picture to the main thread, where the frame is replaced and the first one
 * raises the prepared event. Play, pause and seek never touch the decoder: they change clock
 * fields under a shared lock, and the loop reads these on its next pass. Without play, the loop
 * stops after the first picture and waits.
 */
using System.Diagnostics;
using Cicerone.Platform;
using OpenCvSharp;

namespace Cicerone.Vision;

/// <summary>
/// A surface video decoded by OpenCV's FFmpeg on a thread of its own, looped, without sound. The
/// source is a packaged clip (resource path) or an http(s) address; prepare opens it and decodes the
/// first picture, then reports prepare-completed on the UI thread.
/// </summary>
public sealed class CaptureSurfaceVideo : ISurfaceVideo
{
    /// <summary>Surface pictures wider than this are scaled down: a surface is a part of the screen.</summary>
    const int MaxWidth = 640;
    string source;
    Thread thread;
    /// <summary>
    /// Guards the position, the pending seek and the clock with its base; pulsing it wakes a decode
    /// loop that waits while paused.
    /// </summary>
    readonly object gate = new();
    volatile bool stopping, playing, prepared;
    /// <summary>
    /// The position counts only while paused; a negative seekTo means no seek is pending.
    /// </summary>
    double position, seekTo = -1;
    readonly Stopwatch clock = new();
    /// <summary>
    /// Media time in seconds at which the stopwatch read zero, so the playing position is this plus
    /// the elapsed time.
    /// </summary>
    double clockBase;

    public Picture Frame { get; private set; }
    public bool IsPrepared => prepared;
    public bool IsPlaying => playing;
    public event Action<ISurfaceVideo> PrepareCompleted;

    public double Position
    {
        get { lock (gate) return playing ? clockBase + clock.Elapsed.TotalSeconds : position; }
        set { lock (gate) { seekTo = Math.Max(0, value); position = seekTo; clockBase = seekTo; clock.Restart(); Monitor.PulseAll(gate); } }
    }

    public void SetSource(string url)
    {
        url = url?.Trim() ?? "";
        if (Network.IsWebAddress(url)) source = url;
        else
        {
            source = Platform.Resources.ResolveVideo(url);
            if (source == null) Log.Warn($"No video clip \"{url}\"");
        }
    }

    public void Prepare()
    {
        // The thread field is never cleared, so a second call does nothing, even after decoding
        // has ended.
        if (thread != null || source == null) return;
        thread = new Thread(Run) { IsBackground = true, Name = "surface video" };
        thread.Start();
    }

    public void Play()
    {
        lock (gate)
        {
            if (playing) return;
            playing = true;
            clockBase = position;
            clock.Restart();
            Monitor.PulseAll(gate);
        }
    }

    public void Pause()
    {
        lock (gate)
        {
            if (!playing) return;
            position = clockBase + clock.Elapsed.TotalSeconds;
            playing = false;
        }
    }

    void Run()
    {
        // A local copy keeps the running loop on one source if SetSource is called later.
        string file = source;
        if (!Network.IsWebAddress(file))
        {
            var problem = VideoFiles.Check(file);
            if (problem != null) { Log.Warn($"Surface video: {problem}"); return; }
        }
        VideoCapture capture = null;
        try
        {
            capture = new VideoCapture(file, VideoCaptureAPIs.FFMPEG);
            if (!capture.IsOpened()) { Log.Warn($"Surface video {file}: not a readable video"); return; }
            if (PictureLimit.Video.Refusal(capture.FrameWidth, capture.FrameHeight) is string tooLarge) { Log.Warn($"Surface video {file}: its picture {tooLarge}"); return; }
            // A reported rate outside 1 to 240 would spoil the pacing, so 25 stands in.
            double fps = capture.Fps is > 1 and < 240 ? capture.Fps : 25;
            using var frame = new Mat();
            using var rgba = new Mat();
            // Media time of the next picture to decode, advanced by 1/fps per picture.
            double frameTime = 0;
            bool first = true;
            while (!stopping)
            {
                double want;
                lock (gate)
                {
                    if (seekTo >= 0)
                    {
                        capture.Set(VideoCaptureProperties.PosMsec, seekTo * 1000);
                        frameTime = seekTo;
                        seekTo = -1;
                    }
                    // Paused (after the first picture): wait for play.
                    while (!first && !playing && !stopping && seekTo < 0) Monitor.Wait(gate, 200);
                    want = playing ? clockBase + clock.Elapsed.TotalSeconds : frameTime;
                }
                if (stopping) break;
                if (!first && frameTime > want)
                {
                    // Sleeps at most 50 ms so that a seek, pause or stop is noticed soon: a
                    // picture due in 0.5 s takes several short sleeps. A late picture skips this
                    // and is decoded at once.
                    Thread.Sleep(Math.Clamp((int)((frameTime - want) * 1000), 1, 50));
                    continue;
                }
                if (!capture.Read(frame) || frame.Empty())
                {
                    if (first) { Log.Warn($"Surface video {file}: no picture could be decoded"); return; }
                    // The end: loop from the start, keeping the playing clock in step.
                    capture.Set(VideoCaptureProperties.PosFrames, 0);
                    if (!capture.Read(frame) || frame.Empty()) { Log.Warn($"Surface video {file}: it cannot be played again from the start"); return; }
                    // For a 10 s clip the base drops from 0 to -10, so a clock reading 10 s gives
                    // position 0 again.
                    lock (gate) { clockBase -= frameTime; frameTime = 0; }
                }
                frameTime += 1 / fps;
                // Keeps the proportions: 1920x1080 becomes 640x360.
                if (frame.Width > MaxWidth) Cv2.Resize(frame, frame, new Size(MaxWidth, Math.Max(1, frame.Height * MaxWidth / frame.Width)), 0, 0, InterpolationFlags.Area);
                Cv2.CvtColor(frame, rgba, ColorConversionCodes.BGR2RGBA);
                // A new array per picture, because the posted action may read it after the loop
                // has overwritten rgba.
                var bytes = new byte[rgba.Width * rgba.Height * 4];
                System.Runtime.InteropServices.Marshal.Copy(rgba.Data, bytes, 0, bytes.Length);
                int w = rgba.Width, h = rgba.Height;
                // The action captures this copy, since first is cleared before it may run.
                bool announce = first;
                first = false;
                MainThread.Post(() =>
                {
                    if (Frame == null || Frame.Width != w || Frame.Height != h) Frame = new Picture("video", w, h, bytes);
                    else Frame.SetPixels(bytes);
                    if (announce)
                    {
                        prepared = true;
                        PrepareCompleted?.Invoke(this);
                    }
                });
            }
        }
        catch (Exception e) { Log.Warn($"Surface video {file} failed: {e.Message}"); }
        finally { capture?.Dispose(); }
    }

    public void Dispose()
    {
        // Set before the pulse, so the woken loop sees it and ends.
        stopping = true;
        lock (gate) Monitor.PulseAll(gate);
        PrepareCompleted = null;
    }
}
