using System.Collections.Concurrent;

namespace Cicerone.Platform;

/// <summary>One decoded picture and the time in the video at which it is due.</summary>
public sealed class VideoFrame(double time, byte[] pixels)
{
    public double Time { get; } = time;
    public byte[] Pixels { get; } = pixels;
}

/// <summary>
/// Buffers of one frame size, reused so playing a video does not churn the garbage collector; with
/// <paramref name="planar"/> the decoder fills them with I420 planes instead of RGBA (see <see cref="Picture.IsPlanar"/>).
/// </summary>
public sealed class FramePool(int bytes, bool planar = false)
{
    readonly ConcurrentBag<byte[]> free = new();
    public int Bytes { get; } = bytes;
    public bool Planar { get; } = planar;
    public byte[] Rent() => free.TryTake(out var b) ? b : new byte[Bytes];
    public void Return(byte[] b) { if (b != null && b.Length == Bytes && free.Count < 8) free.Add(b); }
}
