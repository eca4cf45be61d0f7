namespace Cicerone.Platform;

/// <summary>
/// A decoder that hangs (no picture for <see cref="stallSeconds"/> while one is wanted) or dies
/// before the end of the video (killed, crashed) is replaced by a new one after the last picture shown, and the
/// log says why; after <see cref="MaxRestarts"/> for one video the player gives up with the reason in
/// <see cref="Error"/>, so the page can say the film cannot be played. A decoder that is only slow
/// on a busy machine delivers within the time and is left alone.
/// </summary>
public sealed partial class VideoPlayer
{
    /// <summary>Real seconds without a picture, while one is wanted, after which a decoder counts as hung.</summary>
    public double stallSeconds = 10;
    /// <summary>New decoders tried for one video before the player gives up.</summary>
    public const int MaxRestarts = 3;

    int restarts;
    long starvedSince;
    /// <summary>Decoders replaced because they hung or died (tests and the log read it).</summary>
    public int Restarts => restarts;
    /// <summary>The picture decoder in use (tests stop or kill its process).</summary>
    internal IFrameDecoder CurrentDecoder => decoder;

    /// <summary>
    /// Looks at the decoder while a picture is wanted (preparing, seeking, playing); true when it was
    /// replaced or the player gave up, so this frame takes nothing more from it.
    /// </summary>
    bool ReplaceFailedDecoder()
    {
        if (decoder == null || decoder.TryPeek(out _)) { starvedSince = 0; return false; }
        string why = null;
        if (decoder.EndedBadly is string bad && FrameTime + 1.0 / DecodeRate < length - 0.5) why = bad;
        // A stream's first picture may take its network time; a file's does not.
        else if (!decoder.Finished && !decoder.IsWaiting && (isPrepared || !input.IsNetwork))
        {
            long now = Environment.TickCount64;
            if (starvedSince == 0) starvedSince = now;
            else if (now - starvedSince > stallSeconds * 1000) why = $"gave no picture for {stallSeconds:0} s";
        }
        if (why == null) return false;
        starvedSince = 0;
        if (++restarts > MaxRestarts)
        {
            Log.Warn($"Video \"{Name}\": ffmpeg {why}, for the {MaxRestarts + 1}th time: the player gives up");
            Stop();
            Fail($"its decoder failed again and again (ffmpeg {why})");
            return true;
        }
        // The film goes on after the last picture shown (the clock ran on while none came), or at the seek's target.
        double at = !isPrepared || seeking ? clock : Math.Min(length, FrameTime + 1.0 / DecodeRate);
        Log.Warn($"Video \"{Name}\": ffmpeg {why}; a new decoder starts at {at:0.0} s");
        if (!isPrepared) { StartDecoder(at); return true; }
        Seek(at);
        return true;
    }

    double heldClock = -1;
    long heldSince;

    /// <summary>
    /// While the sound leads the clock and the clock stands still for <see cref="stallSeconds"/> (its
    /// decoder hung: the device is handed no samples), both decoders start again at the clock.
    /// </summary>
    bool ReplaceHungSound(bool soundLeads)
    {
        long now = Environment.TickCount64;
        if (!soundLeads || clock != heldClock) { heldClock = clock; heldSince = now; return false; }
        if (now - heldSince <= stallSeconds * 1000 || clock >= length) return false;
        heldSince = now;
        if (++restarts > MaxRestarts)
        {
            Log.Warn($"Video \"{Name}\": its sound gave nothing for {stallSeconds:0} s, for the {MaxRestarts + 1}th time: the player gives up");
            Stop();
            Fail("its sound decoder failed again and again");
            return true;
        }
        Log.Warn($"Video \"{Name}\": its sound gave nothing for {stallSeconds:0} s; new decoders start at {clock:0.0} s");
        Seek(clock);
        return true;
    }
}
