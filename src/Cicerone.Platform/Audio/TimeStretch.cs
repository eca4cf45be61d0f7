using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// Plays decoded sound faster or slower with its pitch kept: WSOLA (waveform-similarity
/// overlap-add). The input is cut into windowed segments of <see cref="SegmentFrames"/> laid down
/// every half segment; at speed s the next segment is taken s half-segments further on in the
/// input, moved by up to <see cref="SearchFrames"/> to where it best continues the sound already
/// laid down (normalised cross-correlation over the overlap), so the waveform goes on without a
/// seam and the period of every tone stays what it was.
///
/// Streaming and allocation-free: all buffers are made once; <see cref="Write"/> takes interleaved
/// float frames (as many as there is room for), <see cref="Read"/> gives what is ready. Samples that
/// are not finite are read as silence and samples beyond full scale are clipped, so nothing but
/// finite values in [-1, 1] comes out. A speed change applies from the next segment. At speed 1 the
/// output is the input frame for frame (the windows sum to one), but for a fade-in over the first
/// half segment after a start or <see cref="Reset"/> (so a seek never clicks).
/// </summary>
public sealed class TimeStretch
{
    public const double MinSpeed = 0.5, MaxSpeed = 2.0;
    /// <summary>Segment length and search radius in seconds.</summary>
    public const double SegmentSeconds = 0.030, SearchSeconds = 0.010;

    readonly int channels, n, half, search;
    readonly float[] window;
    readonly float[] input;   // interleaved frames, input[0] is absolute frame inStart
    readonly float[] mono;    // the channels' sum per frame, for the search
    readonly float[] overlap; // the laid-down output still open to the next segment (n frames)
    readonly float[] ready;   // finished output (half frames)
    readonly int capacity;

    long inStart;         // absolute input frame of input[0]
    int inCount;          // frames held
    long written;         // absolute frame after the last one written
    bool ended;
    double position;      // nominal input frame of the next segment
    long previousTake = -1;
    int readyCount, readyAt;
    double readySource, readySpeed = 1;
    double speed = 1;

    /// <param name="sampleRate">frames per second (1 to a million; the buffers grow with it)</param>
    /// <param name="channels">interleaved channels (1 to 8)</param>
    public TimeStretch(int sampleRate, int channels)
    {
        if (sampleRate is < 1 or > 1_000_000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels));
        this.channels = channels;
        SampleRate = sampleRate;
        half = Math.Max(2, (int)Math.Round(sampleRate * SegmentSeconds / 2));
        n = 2 * half;
        search = Math.Max(1, (int)Math.Round(sampleRate * SearchSeconds));
        window = new float[n];
        for (int i = 0; i < n; i++)
        {
            double s = Math.Sin(Math.PI * i / n);
            window[i] = (float)(s * s); // periodic Hann: two halves overlapping sum to one
        }
        capacity = 4 * n + 2 * search;
        input = new float[capacity * channels];
        mono = new float[capacity];
        overlap = new float[n * channels];
        ready = new float[half * channels];
    }

    public int SampleRate { get; }
    public int Channels => channels;
    public int SegmentFrames => n;
    public int SearchFrames => search;

    /// <summary>Input frames per output frame, from the next segment on; NaN and infinities mean 1.</summary>
    public double Speed
    {
        get => speed;
        set => speed = ClampSpeed(value);
    }

    /// <summary>A speed the stretch can play: within <see cref="MinSpeed"/> and <see cref="MaxSpeed"/>, and 1 for NaN and infinities.</summary>
    public static double ClampSpeed(double value) => double.IsFinite(value) ? Math.Clamp(value, MinSpeed, MaxSpeed) : 1;

    /// <summary>The input frame (of the stream as written, counted from the last <see cref="Reset"/>'s
    /// frame) that the next frame <see cref="Read"/> gives corresponds to: what a player shows as the position.</summary>
    public double SourceFrame => readyAt < readyCount ? readySource + readyAt * readySpeed : position;

    /// <summary>True once <see cref="EndOfInput"/> was called and every output frame was read.</summary>
    public bool Finished => ended && readyAt >= readyCount && position >= written;

    /// <summary>Forgets everything; the next frame written is input frame <paramref name="sourceFrame"/>.</summary>
    public void Reset(long sourceFrame = 0)
    {
        inStart = written = Math.Max(0, sourceFrame);
        inCount = 0;
        ended = false;
        position = inStart;
        previousTake = -1;
        readyCount = readyAt = 0;
        readySource = position;
        Array.Clear(overlap);
    }

    /// <summary>No more input comes: what is held is played out (silence stands in past its end).</summary>
    public void EndOfInput() => ended = true;

    /// <summary>Takes interleaved frames; returns how many frames it took (fewer when full).</summary>
    public int Write(ReadOnlySpan<float> interleaved)
    {
        if (ended) return 0;
        int frames = interleaved.Length / channels;
        Compact();
        int take = Math.Min(frames, capacity - inCount);
        for (int f = 0; f < take; f++)
        {
            float sum = 0;
            int dst = (inCount + f) * channels, src = f * channels;
            for (int c = 0; c < channels; c++)
            {
                float v = interleaved[src + c];
                v = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
                input[dst + c] = v;
                sum += v;
            }
            mono[inCount + f] = sum;
        }
        inCount += take;
        written += take;
        return take;
    }

    /// <summary>Fills <paramref name="interleaved"/> with ready output; returns the frames given (0 when
    /// more input is needed, or at the end).</summary>
    public int Read(Span<float> interleaved)
    {
        int want = interleaved.Length / channels, given = 0;
        while (given < want)
        {
            if (readyAt >= readyCount && !NextSegment()) break;
            int k = Math.Min(want - given, readyCount - readyAt);
            ready.AsSpan(readyAt * channels, k * channels).CopyTo(interleaved[(given * channels)..]);
            readyAt += k;
            given += k;
        }
        return given;
    }

    long KeepFrom()
    {
        long keep = (long)Math.Floor(position) - search;
        if (previousTake >= 0) keep = Math.Min(keep, previousTake + half);
        return Math.Max(keep, inStart);
    }

    void Compact()
    {
        int drop = (int)Math.Clamp(KeepFrom() - inStart, 0, inCount);
        if (drop == 0) return;
        input.AsSpan(drop * channels, (inCount - drop) * channels).CopyTo(input);
        mono.AsSpan(drop, inCount - drop).CopyTo(mono);
        inStart += drop;
        inCount -= drop;
    }

    /// <summary>Lays down the next segment and makes its first half ready; false when input is short.</summary>
    bool NextSegment()
    {
        if (ended && position >= written) return false;
        long nominal = (long)Math.Floor(position);
        long needed = nominal + search + n;
        if (inStart + inCount < needed)
        {
            if (!ended) return false;
            Compact();
            // Past the end the input is silence.
            int pad = (int)Math.Min(needed - (inStart + inCount), capacity - inCount);
            input.AsSpan(inCount * channels, pad * channels).Clear();
            mono.AsSpan(inCount, pad).Clear();
            inCount += pad;
        }
        long take = Choose(nominal);
        int at = (int)(take - inStart);
        for (int i = 0; i < n; i++)
        {
            float w = window[i];
            int o = i * channels, s = (at + i) * channels;
            for (int c = 0; c < channels; c++) overlap[o + c] += w * input[s + c];
        }
        overlap.AsSpan(0, half * channels).CopyTo(ready);
        overlap.AsSpan(half * channels).CopyTo(overlap);
        overlap.AsSpan(half * channels).Clear();
        readyCount = half;
        // The last segment gives only as much as the input had left.
        if (ended && position + half * speed > written) readyCount = (int)Math.Clamp(Math.Ceiling((written - position) / speed), 0, half);
        readyAt = 0;
        readySource = position;
        readySpeed = speed;
        previousTake = take;
        position += half * speed;
        if (ended && position > written) position = written;
        return true;
    }

    /// <summary>Where the segment near <paramref name="nominal"/> continues the sound laid down best.</summary>
    long Choose(long nominal)
    {
        if (previousTake < 0) return Math.Max(nominal, inStart);
        long natural = previousTake + half;
        long lo = Math.Max(nominal - search, inStart), hi = Math.Min(nominal + search, inStart + inCount - n);
        if (natural >= lo && natural <= hi && Math.Abs(speed - 1) < 1e-9) return natural; // the plain continuation
        if (hi < lo) return Math.Clamp(nominal, inStart, Math.Max(inStart, inStart + inCount - n));
        var template = mono.AsSpan((int)(natural - inStart), half);
        // A coarse pass over every second offset, then the neighbours of the best one.
        long best = Best(template, lo, hi, 2, nominal);
        return Best(template, Math.Max(lo, best - 1), Math.Min(hi, best + 1), 1, best);
    }

    long Best(ReadOnlySpan<float> template, long lo, long hi, int step, long prefer)
    {
        long best = Math.Clamp(prefer, lo, hi);
        double bestScore = double.NegativeInfinity;
        for (long d = lo; d <= hi; d += step)
        {
            var candidate = mono.AsSpan((int)(d - inStart), half);
            var (dot, energy) = DotAndEnergy(template, candidate);
            double score = dot / Math.Sqrt(energy + 1e-9);
            // Ties (silence) keep the offset nearest the nominal place.
            if (score > bestScore + 1e-12 || (Math.Abs(score - bestScore) <= 1e-12 && Math.Abs(d - prefer) < Math.Abs(best - prefer)))
            {
                bestScore = score;
                best = d;
            }
        }
        return best;
    }

    static (double dot, double energy) DotAndEnergy(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        int i = 0;
        var vd = Vector<float>.Zero;
        var ve = Vector<float>.Zero;
        int w = Vector<float>.Count;
        for (; i + w <= a.Length; i += w)
        {
            var vb = new Vector<float>(b[i..]);
            vd += new Vector<float>(a[i..]) * vb;
            ve += vb * vb;
        }
        double dot = Vector.Dot(vd, Vector<float>.One), energy = Vector.Dot(ve, Vector<float>.One);
        for (; i < a.Length; i++)
        {
            dot += a[i] * b[i];
            energy += b[i] * b[i];
        }
        return (dot, energy);
    }
}
