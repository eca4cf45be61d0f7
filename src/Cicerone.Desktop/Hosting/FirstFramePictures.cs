using System.Diagnostics;
using Cicerone.Platform;

namespace Cicerone.Desktop;

/// <summary>
/// The first frame shown is the whole page: before it is presented, the pictures its draw list uses
/// are decoded (all at once, in the background), for at most a bounded time, so the window does
/// not open on a page whose photos and icons pop in a moment later.
/// </summary>
public static class FirstFramePictures
{
    public readonly record struct Outcome(int Pictures, int Missing, long WaitedMs, int BoundMs)
    {
        /// <summary>The start-up log's account of the wait.</summary>
        public string Describe() =>
            Pictures == 0 ? "no pictures to wait for"
            : Missing == 0 ? $"waited {WaitedMs} ms for its {Pictures} picture{(Pictures == 1 ? "" : "s")}"
            : $"{Missing} of {Pictures} pictures still decoding after the {BoundMs} ms wait";
    }

    public static Outcome Wait(DrawList list, int boundMs)
    {
        var watch = Stopwatch.StartNew();
        var pictures = new HashSet<Picture>(ReferenceEqualityComparer.Instance);
        if (list != null)
            foreach (ref readonly var c in list.Commands)
                if (c.picture is { } p && p.Width > 0 && p.Height > 0 && !p.Failed) pictures.Add(p);
        // Every decode starts before the first wait, so they run side by side.
        foreach (var p in pictures) p.TryGetPixels();
        int missing = 0;
        foreach (var p in pictures)
        {
            int left = (int)Math.Max(0, boundMs - watch.ElapsedMilliseconds);
            if (!p.WaitForPixels(left)) missing++;
        }
        return new Outcome(pictures.Count, missing, watch.ElapsedMilliseconds, boundMs);
    }
}
