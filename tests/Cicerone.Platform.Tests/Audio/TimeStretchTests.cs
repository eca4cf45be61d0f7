using Xunit;

namespace Cicerone.Platform.Tests.Audio;

public class TimeStretchTests
{
    const int Rate = 22050;

    static float[] Sine(double hz, double seconds, int rate = Rate, int channels = 1, float amplitude = 0.5f)
    {
        int frames = (int)(seconds * rate);
        var s = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) s[i * channels + c] = amplitude * (float)Math.Sin(2 * Math.PI * hz * i / rate + c * 0.7);
        return s;
    }

    /// <summary>Runs the whole input through in blocks of <paramref name="block"/> frames; <paramref name="speedAt"/>
    /// may change the speed by the input frame reached.</summary>
    static float[] Run(TimeStretch ts, float[] input, int block, Func<long, double> speedAt = null)
    {
        int ch = ts.Channels;
        var output = new List<float>();
        var scratch = new float[Math.Max(1, block) * ch];
        int at = 0, frames = input.Length / ch;
        while (true)
        {
            if (speedAt != null) ts.Speed = speedAt(at);
            if (at < frames)
            {
                int k = Math.Min(block, frames - at);
                at += ts.Write(input.AsSpan(at * ch, k * ch));
                if (at >= frames) ts.EndOfInput();
            }
            else if (frames == 0) ts.EndOfInput();
            int got;
            while ((got = ts.Read(scratch)) > 0) output.AddRange(scratch.AsSpan(0, got * ch).ToArray());
            if (ts.Finished) break;
        }
        return output.ToArray();
    }

    /// <summary>Upward zero crossings per second of channel 0, away from the edges.</summary>
    static double Frequency(float[] s, int channels, int rate)
    {
        int frames = s.Length / channels, from = frames / 10, to = frames - frames / 10, crossings = 0;
        int first = -1, last = -1;
        for (int i = from + 1; i < to; i++)
        {
            if (s[(i - 1) * channels] < 0 && s[i * channels] >= 0)
            {
                if (first < 0) first = i;
                last = i;
                crossings++;
            }
        }
        return (crossings - 1) / ((last - first) / (double)rate);
    }

    /// <summary>The largest sample-to-sample change, up to the last segments: the test sine stops
    /// dead at its end, a step of its own that the last segment carries.</summary>
    static float LargestStep(float[] s, int channels)
    {
        float largest = 0;
        int end = s.Length - 2 * (int)(TimeStretch.SegmentSeconds * 48000) * channels;
        for (int i = channels; i < end; i++) largest = Math.Max(largest, Math.Abs(s[i] - s[i - channels]));
        return largest;
    }

    [Theory]
    [InlineData(0.75, 1, 22050, 220.0)]
    [InlineData(1.0, 1, 22050, 220.0)]
    [InlineData(1.25, 1, 22050, 220.0)]
    [InlineData(1.5, 1, 22050, 220.0)]
    [InlineData(1.5, 2, 48000, 440.0)]
    [InlineData(0.75, 2, 44100, 130.0)]
    [InlineData(1.25, 1, 8000, 300.0)]
    public void The_pitch_stays_and_the_length_changes_by_the_factor(double speed, int channels, int rate, double hz)
    {
        var input = Sine(hz, 3.0, rate, channels);
        var ts = new TimeStretch(rate, channels) { Speed = speed };
        var output = Run(ts, input, 1024);

        double expected = input.Length / channels / speed, got = output.Length / channels;
        Assert.InRange(got / expected, 0.98, 1.02);
        Assert.InRange(Frequency(output, channels, rate) / hz, 0.98, 1.02);
        // No seams: the sine's own largest step, with room for the overlap's blend.
        float natural = (float)(0.5 * 2 * Math.PI * hz / rate);
        Assert.True(LargestStep(output, channels) < 2.5f * natural, $"largest step {LargestStep(output, channels)} against {natural}");
    }

    [Fact]
    public void At_normal_speed_the_sound_comes_out_unchanged_after_the_fade_in()
    {
        var input = Sine(330, 1.0);
        var ts = new TimeStretch(Rate, 1);
        var output = Run(ts, input, 700);
        Assert.Equal(input.Length, output.Length);
        int half = ts.SegmentFrames / 2;
        for (int i = half; i < input.Length; i++) Assert.Equal(input[i], output[i], 5);
    }

    [Fact]
    public void A_speed_change_mid_stream_has_no_click_and_the_position_follows_the_input()
    {
        var input = Sine(220, 4.0);
        var ts = new TimeStretch(Rate, 1);
        double[] speeds = { 1.0, 1.5, 0.75, 1.25, 1.0 };
        var output = Run(ts, input, 512, at => speeds[Math.Min(speeds.Length - 1, (int)(at / (Rate * 0.8)))]);
        float natural = (float)(0.5 * 2 * Math.PI * 220 / Rate);
        Assert.True(LargestStep(output, 1) < 2.5f * natural, $"largest step {LargestStep(output, 1)}");
        Assert.True(ts.Finished);
        Assert.Equal(input.Length, ts.SourceFrame, 0);
    }

    [Fact]
    public void Blocks_of_one_frame_give_the_same_sound_as_large_blocks()
    {
        var input = Sine(440, 0.5, channels: 2);
        var big = Run(new TimeStretch(Rate, 2) { Speed = 1.25 }, input, 4096);
        var single = Run(new TimeStretch(Rate, 2) { Speed = 1.25 }, input, 1);
        Assert.Equal(big, single);
    }

    [Fact]
    public void Silence_empty_input_and_hostile_samples_give_finite_bounded_sound()
    {
        var silence = Run(new TimeStretch(Rate, 1) { Speed = 1.5 }, new float[Rate], 333);
        Assert.All(silence, v => Assert.Equal(0f, v));
        Assert.InRange(silence.Length, Rate / 1.5 * 0.98, Rate / 1.5 * 1.02);

        Assert.Empty(Run(new TimeStretch(Rate, 1), Array.Empty<float>(), 64));

        var hostile = Sine(200, 1.0);
        for (int i = 0; i < hostile.Length; i += 97)
            hostile[i] = (i / 97 % 4) switch { 0 => float.NaN, 1 => float.PositiveInfinity, 2 => float.NegativeInfinity, _ => 1e30f };
        var output = Run(new TimeStretch(Rate, 1) { Speed = 0.75 }, hostile, 256);
        Assert.All(output, v => Assert.True(float.IsFinite(v) && Math.Abs(v) <= 1.0001f));
    }

    [Theory]
    [InlineData(double.NaN, 1.0)]
    [InlineData(double.PositiveInfinity, 1.0)]
    [InlineData(1e308, TimeStretch.MaxSpeed)]
    [InlineData(0.0, TimeStretch.MinSpeed)]
    [InlineData(-3.0, TimeStretch.MinSpeed)]
    public void Speeds_out_of_range_are_kept_in_it(double asked, double used)
    {
        Assert.Equal(used, new TimeStretch(Rate, 1) { Speed = asked }.Speed);
    }

    [Fact]
    public void A_reset_starts_over_at_the_given_frame_and_tiny_rates_work()
    {
        var ts = new TimeStretch(Rate, 1) { Speed = 1.5 };
        Run(ts, Sine(300, 0.5), 1000);
        ts.Reset(Rate * 10);
        Assert.Equal(Rate * 10, ts.SourceFrame);
        Assert.False(ts.Finished);
        var output = Run(ts, Sine(300, 1.0), 1000);
        Assert.Equal(Rate * 11, ts.SourceFrame, 0);
        Assert.InRange(output.Length, Rate / 1.5 * 0.98, Rate / 1.5 * 1.02);

        var tiny = Run(new TimeStretch(1, 1) { Speed = 1.25 }, new float[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f }, 1);
        Assert.All(tiny, v => Assert.True(float.IsFinite(v)));
    }
}
