namespace Cicerone.Platform;

/// <summary>
/// A sound file decoded and played at a speed with its pitch kept: decoder → <see cref="TimeStretch"/>
/// → what a device is fed. Positions are in the file's own time (content seconds), so a 60 s clip
/// is 60 s long at every speed and a seek goes to the same words. A decoder fault ends the sound
/// (reported once in <see cref="Error"/>), never throws out of <see cref="Read"/>.
/// </summary>
public sealed class StretchedSound : IDisposable
{
    const int DecodeFrames = 1024;
    readonly IPcmDecoder decoder;
    readonly TimeStretch stretch;
    readonly float[] decoded;
    int pendingAt, pendingCount;
    bool inputEnded;

    public StretchedSound(IPcmDecoder decoder)
    {
        this.decoder = decoder;
        stretch = new TimeStretch(decoder.SampleRate, decoder.Channels);
        decoded = new float[DecodeFrames * decoder.Channels];
    }

    public int SampleRate => decoder.SampleRate;
    public int Channels => decoder.Channels;
    public double LengthSeconds => decoder.LengthFrames / (double)decoder.SampleRate;

    /// <summary>What went wrong while decoding (the sound then ended), or null.</summary>
    public string Error { get; private set; }

    public double Speed { get => stretch.Speed; set => stretch.Speed = value; }

    /// <summary>Content seconds of the next frame <see cref="Read"/> gives.</summary>
    public double Position => stretch.SourceFrame / decoder.SampleRate;

    /// <summary>Every frame up to the end has been read.</summary>
    public bool AtEnd => stretch.Finished;

    /// <summary>Goes to <paramref name="seconds"/> of the file (kept within it).</summary>
    public void Seek(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) seconds = 0;
        long frame = (long)Math.Min(seconds * decoder.SampleRate, decoder.LengthFrames);
        pendingAt = pendingCount = 0;
        inputEnded = false;
        try { frame = decoder.Seek(frame); }
        catch (Exception e) when (e is InvalidDataException or IOException) { Fail(e); }
        stretch.Reset(frame);
        if (inputEnded) stretch.EndOfInput();
    }

    /// <summary>Fills <paramref name="interleaved"/> as far as the sound goes; returns the frames given (fewer only at the end).</summary>
    public int Read(Span<float> interleaved)
    {
        int want = interleaved.Length / Channels, given = 0;
        while (given < want)
        {
            int got = stretch.Read(interleaved[(given * Channels)..(want * Channels)]);
            given += got;
            if (given >= want || stretch.Finished) break;
            if (got == 0 && !Feed()) break;
        }
        return given;
    }

    /// <summary>Hands decoded frames to the stretch; false when nothing more can go in.</summary>
    bool Feed()
    {
        if (inputEnded) return false;
        if (pendingAt >= pendingCount)
        {
            int n;
            try { n = decoder.Read(decoded); }
            catch (Exception e) when (e is InvalidDataException or IOException) { Fail(e); n = 0; }
            if (n <= 0)
            {
                inputEnded = true;
                stretch.EndOfInput();
                return true;
            }
            pendingAt = 0;
            pendingCount = n;
        }
        int taken = stretch.Write(decoded.AsSpan(pendingAt * Channels, (pendingCount - pendingAt) * Channels));
        pendingAt += taken;
        return taken > 0;
    }

    void Fail(Exception e)
    {
        Error ??= e.Message;
        inputEnded = true;
    }

    public void Dispose() => decoder.Dispose();
}

/// <summary>
/// Which content second a device is sounding: the frames fed are marked with the content time and
/// speed they started at, and the frames played so far are looked up among the marks.
/// </summary>
public sealed class PlayedClock
{
    readonly long[] outputStart = new long[32];
    readonly double[] contentStart = new double[32], speed = new double[32];
    readonly int rate;
    int count, first;
    long fed;
    double origin;

    public PlayedClock(int sampleRate) => rate = Math.Max(1, sampleRate);

    public long FramesFed => fed;

    /// <summary>Starts over at <paramref name="contentSeconds"/> with nothing fed (a seek, a new start).</summary>
    public void Reset(double contentSeconds)
    {
        count = first = 0;
        fed = 0;
        origin = contentSeconds;
    }

    /// <summary><paramref name="frames"/> were fed, the first of them content second <paramref name="content"/>, at <paramref name="atSpeed"/>.</summary>
    public void Fed(int frames, double content, double atSpeed)
    {
        if (frames <= 0) return;
        int slot = (first + count) % outputStart.Length;
        if (count == outputStart.Length) { first = (first + 1) % outputStart.Length; count--; }
        outputStart[slot] = fed;
        contentStart[slot] = content;
        speed[slot] = atSpeed;
        count++;
        fed += frames;
    }

    /// <summary>The content second being heard once <paramref name="playedFrames"/> of the fed frames have sounded.</summary>
    public double ContentAt(long playedFrames)
    {
        if (count == 0) return origin;
        playedFrames = Math.Clamp(playedFrames, 0, fed);
        for (int i = count - 1; i >= 0; i--)
        {
            int s = (first + i) % outputStart.Length;
            if (outputStart[s] <= playedFrames || i == 0)
                return contentStart[s] + Math.Max(0, playedFrames - outputStart[s]) * speed[s] / rate;
        }
        return origin;
    }
}
