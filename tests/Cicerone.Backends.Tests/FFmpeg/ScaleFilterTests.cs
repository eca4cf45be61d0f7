/*
 * Checks how the resizing filter is chosen and what comes out of it, in three steps. The first
 * reads the zimg switch out of a configuration text, the second feeds ffprobe reports to Learn and
 * looks at the filter text For then gives, and the third decodes a real film and inspects its
 * planes. What Learn takes in is kept between calls and goes by the programs' folder, so the
 * second test uses a folder of its own, and the third probes its film before it creates the
 * decoder.
 */
using System.Diagnostics;
using Xunit;
using Cicerone.Platform;
using Cicerone.Backends;

namespace Cicerone.Backends.Tests.FFmpeg;

/// <summary>
/// Which filter resizes a film's pictures, and that the planes it gives keep their colours on the
/// sides they were on, whatever the source's pixel format.
/// </summary>
[Collection("video decoders")]
public sealed class ScaleFilterTests : IClassFixture<VideoFiles>
{
    readonly VideoFiles files;

    public ScaleFilterTests(VideoFiles files)
    {
        this.files = files;
    }

    /// <summary>
    /// The switch has to match as a whole word: neither "--disable-libzimg" nor the longer
    /// "--enable-libzimgx" counts. An empty or null configuration means no zimg and must not throw.
    /// </summary>
    [Theory]
    [InlineData("--prefix=/usr --enable-gpl --enable-libzimg --enable-libx264", true)]
    [InlineData("--enable-libzimg", true)]
    [InlineData("--prefix=/usr --enable-gpl --enable-libx264", false)]
    [InlineData("--disable-libzimg --enable-libzimgx", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Zimg_is_read_from_the_build_configuration(string configuration, bool zimg) =>
        Assert.Equal(zimg, ScaleFilter.HasZimg(configuration));

    [Fact]
    public void Zscale_is_taken_for_planes_only_from_a_build_known_to_have_zimg()
    {
        // No programs are put in this folder. The two paths serve as keys, and a fresh name keeps
        // them apart from the real ffmpeg of other tests.
        var dir = Directory.CreateTempSubdirectory("cicerone-scale-").FullName;
        try
        {
            string ffprobe = Path.Combine(dir, "ffprobe"), ffmpeg = Path.Combine(dir, "ffmpeg");
            Assert.StartsWith("scale=", ScaleFilter.For(32, 24, true, ffmpeg)); // not known yet
            // Each report breaks at a different depth: no text, cut JSON, an array as the root, a
            // number for the object, a number for the string. None may throw or count as
            // knowledge.
            foreach (var broken in new[] { "", "{", "[]", "{\"program_version\": 3}", "{\"program_version\": {\"configuration\": 7}}" })
                ScaleFilter.Learn(ffprobe, broken);
            Assert.StartsWith("scale=", ScaleFilter.For(32, 24, true, ffmpeg));

            ScaleFilter.Learn(ffprobe, "{\"program_version\": {\"configuration\": \"--enable-gpl --enable-libzimg\"}}");
            // The conversion to yuv420p stands before the resize, so zscale meets one pixel format
            // whatever the source has.
            Assert.Equal("format=yuv420p,zscale=w=32:h=24:filter=bilinear", ScaleFilter.For(32, 24, true, ffmpeg));
            Assert.Equal("scale=32:24:flags=bilinear", ScaleFilter.For(32, 24, false, ffmpeg)); // RGBA pictures
            // The same program name in another folder has learned nothing.
            Assert.StartsWith("scale=", ScaleFilter.For(32, 24, true, Path.Combine(dir, "other", "ffmpeg")));

            // A later report for the same program replaces the earlier one.
            ScaleFilter.Learn(ffprobe, "{\"program_version\": {\"configuration\": \"--enable-gpl\"}}");
            Assert.StartsWith("scale=", ScaleFilter.For(32, 24, true, ffmpeg));
        }
        finally { Directory.Delete(dir, true); }
    }

    public static TheoryData<string, string[]> Sources => new()
    {
        // red on the left, blue on the right, in three pixel formats
        { "halves-444.mp4", new[] { "-c:v", "libx264", "-pix_fmt", "yuv444p" } },
        { "halves-420.mp4", new[] { "-c:v", "libx264", "-pix_fmt", "yuv420p" } },
        { "halves-rgb.mkv", new[] { "-c:v", "png", "-pix_fmt", "rgb24" } },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void Planes_resized_by_the_machines_filter_keep_their_colours(string name, string[] encode)
    {
        if (!OperatingSystem.IsLinux()) return;
        var file = Path.Combine(files.Dir, name);
        // The two 64x48 halves are stacked side by side to 128x48, with the seam in the middle.
        if (!File.Exists(file))
            VideoFiles.Make(file, new[] { "-f", "lavfi", "-i", "color=red:s=64x48:r=10:d=1[a];color=blue:s=64x48:r=10:d=1[b];[a][b]hstack" }.Concat(encode).ToArray());
        var input = VideoInput.File(file);
        var (info, error) = VideoProbe.Run(input); // learns the build's filters
        Assert.True(info != null, error);

        // A quarter of the film each way, and even, so the chroma planes are exactly 16x6.
        const int w = 32, h = 12;
        var pool = new FramePool(Picture.BytesFor(w, h, true), planar: true);
        using var decoder = new FrameDecoder(input, w, h, VideoFiles.Rate, 0, pool, scale: true);
        var sw = Stopwatch.StartNew();
        VideoFrame frame;
        // A decoder that finishes without a picture fails the test at once with its own reason,
        // not after the 20 seconds.
        while (!decoder.TryTake(out frame))
        {
            Assert.True(sw.Elapsed.TotalSeconds < 20 && !decoder.Finished, decoder.Failure ?? "no frame in time");
            Thread.Sleep(5);
        }
        var p = frame.Pixels;
        // The planes lie one after another: 384 bytes of Y, 96 of U, 96 of V. The left sample (8,
        // 6) is Y at 200, U at 384 + 48 + 4 = 436 and V at 532. The samples at x 8 and 24 stay
        // clear of the seam at 16, where the resize mixes the colours.
        int cw = w / 2, ch = h / 2;
        (int y, int u, int v) At(int x, int row) => (p[row * w + x], p[w * h + row / 2 * cw + x / 2], p[w * h + cw * ch + row / 2 * cw + x / 2]);
        // BT.601 limited range: red is Y 81, U 90, V 240; blue is Y 41, U 240, V 110.
        foreach (var ((y, u, v), want) in new[] { (At(w / 4, h / 2), (81, 90, 240)), (At(w * 3 / 4, h / 2), (41, 240, 110)) })
        {
            Assert.InRange(y, want.Item1 - 6, want.Item1 + 6);
            // Swapped chroma planes would miss by 130 or more, far outside this tolerance.
            Assert.InRange(u, want.Item2 - 8, want.Item2 + 8);
            Assert.InRange(v, want.Item3 - 8, want.Item3 + 8);
        }
    }
}
