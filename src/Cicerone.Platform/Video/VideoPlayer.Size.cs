namespace Cicerone.Platform;

/// <summary>The size a video is decoded at: the size it is shown at, followed when the window turns or is resized.</summary>
public sealed partial class VideoPlayer
{
    /// <summary>The picture size: the video's own, or scaled into <paramref name="maxSide"/> (even sides, as encoders like).</summary>
    public static (int w, int h) FitSize(int w, int h, int maxSide)
    {
        if (maxSide <= 0 || (w <= maxSide && h <= maxSide)) return (w, h);
        double f = (double)maxSide / Math.Max(w, h);
        return (Math.Max(2, (int)(w * f) & ~1), Math.Max(2, (int)(h * f) & ~1));
    }

    /// <summary>
    /// The picture size for a video of <paramref name="w"/> x <paramref name="h"/> shown with its
    /// aspect kept in a rect of <paramref name="shownW"/> x <paramref name="shownH"/> pixels: no larger
    /// than it shows (decoding and converting pixels nobody sees costs the most), than
    /// <paramref name="maxSide"/> or than the video; even sides. An unknown rect (0) leaves the size to <see cref="FitSize"/>.
    /// </summary>
    public static (int w, int h) DecodeSize(int w, int h, int maxSide, float shownW, float shownH)
    {
        var (fw, fh) = FitSize(w, h, maxSide);
        if (!(shownW >= 2 && shownH >= 2) || float.IsInfinity(shownW) || float.IsInfinity(shownH)) return (fw, fh);
        double f = Math.Min(shownW / fw, shownH / fh);
        if (f >= 1) return (fw, fh);
        return (Math.Clamp((int)Math.Round(fw * f / 2) * 2, 2, fw), Math.Clamp((int)Math.Round(fh * f / 2) * 2, 2, fh));
    }

    (int w, int h) WantedSize()
    {
        var shown = targetImage != null && targetImage.IsAlive ? targetImage.view.WorldRect : default;
        return DecodeSize(Info.Video.Width, Info.Video.Height, maxFrameSide, shown.width, shown.height);
    }

    /// <summary>
    /// Buffers for frames of the current size: I420 planes when the picture goes to an image on a
    /// window that draws planes (the film page; the conversion to colour then runs where the picture
    /// is drawn, and a frame is 1.5 bytes a pixel instead of 4), RGBA otherwise.
    /// </summary>
    FramePool NewPool()
    {
        bool planar = targetImage != null && Services.DrawsPlanarPictures && ((width | height) & 1) == 0;
        return new FramePool(Picture.BytesFor(width, height, planar), planar);
    }

    /// <summary>Frames between looks at the size the picture is shown at (the window turned or was resized).</summary>
    const int SizeCheckFrames = 20;
    int sizeCheck;

    /// <summary>
    /// Decodes at a new size when the picture shows much larger than decoded (it would look soft) or
    /// much smaller (pixels decoded for nothing); the picture shown stays until the first one of the new size.
    /// </summary>
    void FollowShownSize()
    {
        if (++sizeCheck < SizeCheckFrames || seeking) return;
        sizeCheck = 0;
        var (w, h) = WantedSize();
        if (w <= width * 1.1 && w * 1.5 >= width) return;
        Log.Info($"Video \"{Name}\": decoding at {w}x{h} instead of {width}x{height}, the size it is shown at");
        (width, height) = (w, h);
        pool = NewPool();
        EndReadyDecoder();
        Seek(clock);
    }
}
