using System.Diagnostics;
using Cicerone.Platform;
using static Cicerone.Desktop.Tests.Pixels;
using Cicerone.Backends;

namespace Cicerone.Desktop.Tests;

/// <summary>A video's picture in the real window, letterboxed on black; and the window's turn between portrait and landscape.</summary>
[Collection(WindowCollection.Name)]
public sealed class VideoWindowTests(WindowFixture window)
{
    /// <summary>
    /// Frames handed to the window as I420 planes (the film page) come out in their colours, as RGBA
    /// frames do: a swapped or misread chroma plane shows as another colour.
    /// </summary>
    [SkippableTheory]
    [InlineData(true, 0x3366cc)]
    [InlineData(true, 0xcc3322)]
    [InlineData(true, 0x22aa44)]
    [InlineData(true, 0x808080)]
    [InlineData(false, 0x3366cc)]
    public void A_playing_video_is_drawn_letterboxed_on_black(bool planes, int rgb)
    {
        Skip.IfNot(window.Available, window.Reason);
        var colour = (rgb >> 16, (rgb >> 8) & 0xff, rgb & 0xff);
        using var content = new ContentFolder().Layout("v", ContentFolder.Canvas(
            "<view name=\"Screen\" stretch=\"\"><Image color=\"#000000\" preserveAspect=\"true\"/><VideoPlayer playOnAwake=\"false\" targetImage=\".\"/></view>"));
        var clip = System.IO.Path.Combine(content.Path, "clip.mp4");
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in new[] { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", $"color=c=0x{rgb:x6}:s=160x90:r=10:d=1", "-c:v", "libx264", "-pix_fmt", "yuv444p", clip })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!) { p.StandardError.ReadToEnd(); p.WaitForExit(); }

        using var host = WindowFixture.Load(content, "v");
        host.Core.Services.DrawsPlanarPictures = planes;
        var player = host.Core.Graph.FindComponent<VideoPlayer>();
        player.clip = new VideoClip("clip", clip);
        try
        {
            player.Play();
            var sw = Stopwatch.StartNew();
            while ((!player.isPrepared || player.texture?.IsPlanar != planes) && sw.Elapsed.TotalSeconds < 10) { host.Frame(); Thread.Sleep(2); }
            Assert.True(player.isPrepared, player.Error);
            Assert.Equal(planes, player.texture.IsPlanar);
            var frame = WindowFixture.Capture(host);
            // 16:9 across a 540 px wide window: 304 px high, centred (rows 328 to 632 from the bottom).
            AssertColor(frame, 270, 480, colour, tolerance: 10, what: "the picture");
            AssertColor(frame, 270, 300, (0, 0, 0), what: "below the picture");
            AssertColor(frame, 270, 660, (0, 0, 0), what: "above the picture");
        }
        finally
        {
            // Also after a failure, so no decoder is left to the next case.
            host.Core.Graph.Destroy(player.view);
            host.Frame();
        }
        Assert.True(ChildProcess.WaitUntilNoneRun(20_000), $"{ChildProcess.LiveCount} decoders still run");
    }

    [SkippableFact]
    public void The_turn_key_turns_the_window_while_free_rotation_is_on()
    {
        Skip.IfNot(window.Available, window.Reason);
        using var content = new ContentFolder().Layout("v", ContentFolder.Canvas(""));
        using var host = WindowFixture.Load(content, "v");
        try
        {
            ScreenRotation.AllowFreeRotation();
            ScreenRotation.Turn();
            for (int i = 0; i < 5; i++) host.Frame();
            Assert.True(DesktopWindow.RenderWidth > DesktopWindow.RenderHeight, $"{DesktopWindow.RenderWidth}x{DesktopWindow.RenderHeight}");
            ScreenRotation.FixPortrait();
            for (int i = 0; i < 5; i++) host.Frame();
            Assert.Equal((WindowFixture.Width, WindowFixture.Height), (DesktopWindow.RenderWidth, DesktopWindow.RenderHeight));
        }
        finally
        {
            ScreenRotation.FixPortrait();
            host.Frame();
            ScreenRotation.Reset();
        }
    }
}
