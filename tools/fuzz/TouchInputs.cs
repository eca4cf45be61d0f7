using System.Numerics;
using Cicerone.Platform;

namespace Cicerone.Fuzz;

/// <summary>
/// Touch panels as a broken or hostile device leaves them: raw event streams of random bytes cut at
/// any length (a stream that ends mid-event), streams of touch-like events with huge and negative
/// slots and ids, and recorded sessions (evemu text) mutated. Each must decode without throwing into
/// at most <see cref="MultiTouchDecoder.MaxSlots"/> fingers at a time, every finger inside the window.
/// </summary>
public static class TouchInputs
{
    public static Tally Run(int count, int seed, string recording)
    {
        var tally = new Tally("touch device streams");
        var mutator = new Mutator(seed);
        var random = mutator.Random;
        var sample = File.Exists(recording) ? File.ReadAllText(recording) : "A: 35 0 4095 0 0 0\nA: 36 0 4095 0 0 0\nE: 0.000000 0003 0039 0001\nE: 0.000000 0000 0000 0000\n";
        tally.Clock.Start();
        for (int i = 0; i < count; i++)
        {
            var outcome = Trial.Run(() => (i % 3) switch
            {
                0 => Bytes(random),
                1 => Events(random),
                _ => Recording(mutator.Text(sample)),
            }, out var error);
            tally.Add(outcome, $"input {i}: {error}");
            if (outcome == Outcome.Hang) break;
        }
        tally.Clock.Stop();
        return tally;
    }

    /// <summary>Random bytes read as whole 24-byte events; a tail shorter than an event is left unread, as the device reader keeps it.</summary>
    static bool Bytes(Random random)
    {
        var bytes = new byte[random.Next(0, 24 * 200)];
        random.NextBytes(bytes);
        var decoder = new MultiTouchDecoder();
        for (int at = 0; at + EvdevEvent.Size <= bytes.Length; at += EvdevEvent.Size)
            if (decoder.Take(EvdevEvent.Read(bytes.AsSpan(at, EvdevEvent.Size))) is TouchReport r && r.Contacts.Count > MultiTouchDecoder.MaxSlots) return false;
        return true;
    }

    /// <summary>Events of the multi-touch codes with any values, through the feed into a window's input.</summary>
    static bool Events(Random random)
    {
        var decoder = new MultiTouchDecoder();
        var feed = new TouchFeed(new TouchCalibration(random.Next(4) * 90, random.Next(2) == 0, random.Next(2) == 0));
        feed.SetRanges(new AxisRange(random.Next(-10, 10), random.Next(-10, 5000)), new AxisRange(0, random.Next(0, 5000)));
        ushort[] codes = { EvdevEvent.ABS_MT_SLOT, EvdevEvent.ABS_MT_TRACKING_ID, EvdevEvent.ABS_MT_POSITION_X, EvdevEvent.ABS_MT_POSITION_Y };
        for (int n = random.Next(1, 2000); n > 0; n--)
        {
            int value = random.Next(4) switch { 0 => random.Next(-2, 20), 1 => int.MaxValue - random.Next(3), 2 => int.MinValue + random.Next(3), _ => random.Next() };
            var e = random.Next(5) == 0
                ? new EvdevEvent(random.Next(), random.Next(), EvdevEvent.EV_SYN, (ushort)(random.Next(4) == 0 ? EvdevEvent.SYN_DROPPED : EvdevEvent.SYN_REPORT), 0)
                : new EvdevEvent(0, 0, EvdevEvent.EV_ABS, codes[random.Next(codes.Length)], value);
            if (decoder.Take(e) is TouchReport r) feed.Post(r);
        }
        return Fingers(feed);
    }

    static bool Recording(string text)
    {
        var feed = new TouchFeed(TouchCalibration.None, paced: true);
        using var stop = new CancellationTokenSource();
        var play = Task.Run(() => EvemuRecording.Play(new StringReader(text), feed, stop.Token));
        // A paced feed holds its reader back while full: take frames as a guide would.
        for (int frame = 0; !play.IsCompleted || feed.Waiting > 0; frame++)
        {
            if (!Fingers(feed, frame / 60.0 * 1000)) { stop.Cancel(); return false; }
            if (!play.IsCompleted) Thread.Sleep(0);
        }
        return Fingers(feed, double.MaxValue / 2);
    }

    static bool Fingers(TouchFeed feed, double now = 0)
    {
        for (int f = 0; f < 3 && (f == 0 || feed.Waiting > 0); f++)
        {
            var raw = feed.Merge(new RawInput(), now, 540, 960);
            if (raw.touches == null) continue;
            if (raw.touches.Count > MultiTouchDecoder.MaxSlots) return false;
            foreach (var t in raw.touches)
                if (!float.IsFinite(t.position.X) || t.position.X < 0 || t.position.X > 539 || t.position.Y < 0 || t.position.Y > 959) return false;
        }
        return true;
    }
}
