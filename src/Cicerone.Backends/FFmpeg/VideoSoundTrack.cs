using Cicerone.Platform;

namespace Cicerone.Backends;

/// <summary>
/// The first sound track of a video as a clip for an <see cref="AudioSource"/>: one <c>ffmpeg</c>
/// child writes 16-bit stereo PCM to its pipe from the position asked for; a reader thread keeps
/// up to <see cref="BufferSeconds"/> of it. Decoding starts only when a sound device first reads.
/// At a playback speed other than 1 (<see cref="VideoSound.Speed"/>) ffmpeg's <c>atempo</c> filter
/// stretches the sound to it with its pitch kept.
/// </summary>
public sealed class VideoSoundTrack : VideoSound
{
    public const int Rate = 48000;
    public const int ChannelCount = 2;
    public const double BufferSeconds = 1.0;

    readonly VideoInput input;
    readonly float seconds;
    readonly object gate = new();
    short[] ring = new short[(int)(Rate * ChannelCount * BufferSeconds)];
    int head, count;
    Decoding current;
    double pendingStart;

    /// <summary>The ffmpeg program (null: where <see cref="FFmpegTools"/> finds it at each start).</summary>
    readonly string program;

    public VideoSoundTrack(VideoInput input, double seconds, string name, string program = null)
    {
        this.program = program;
        this.input = input;
        this.seconds = (float)seconds;
        Path = name;
    }

    public override float length => seconds;
    public override bool IsLoaded => true;
    public override int SampleRate => Rate;
    public override int Channels => ChannelCount;

    public override bool AtEnd
    {
        get { lock (gate) return current != null && current.Done && count == 0; }
    }

    public override int Buffered
    {
        get { lock (gate) { current ??= new Decoding(this, pendingStart); return count; } }
    }

    public override bool Complete
    {
        get { lock (gate) return current != null && current.Done; }
    }

    public override void Begin(double from)
    {
        Decoding old;
        lock (gate)
        {
            old = current;
            current = null;
            head = count = 0;
            pendingStart = Math.Max(0, from);
        }
        old?.Stop();
    }

    public override void DecodeAhead()
    {
        lock (gate) if (read) current ??= new Decoding(this, pendingStart);
    }

    bool read;

    public override int Read(Span<short> samples)
    {
        lock (gate)
        {
            // The first read after a start or a seek begins the decoding there.
            read = true;
            current ??= new Decoding(this, pendingStart);
            int n = Math.Min(samples.Length, count);
            for (int i = 0; i < n; i++) samples[i] = ring[(head + i) % ring.Length];
            head = (head + n) % ring.Length;
            count -= n;
            Monitor.PulseAll(gate);
            return n;
        }
    }

    public override void End()
    {
        Decoding old;
        lock (gate) { old = current; current = null; head = count = 0; Monitor.PulseAll(gate); }
        old?.Stop();
    }

    /// <summary>Appends decoded samples, waiting while the ring is full; false when the decoding was replaced.</summary>
    bool Append(Decoding owner, short[] data, int n)
    {
        int offset = 0;
        lock (gate)
        {
            while (offset < n)
            {
                if (current != owner || owner.Stopping) return false;
                int space = ring.Length - count;
                if (space == 0) { Monitor.Wait(gate, 100); continue; }
                int take = Math.Min(space, n - offset);
                for (int i = 0; i < take; i++) ring[(head + count + i) % ring.Length] = data[offset + i];
                count += take;
                offset += take;
            }
        }
        return true;
    }

    /// <summary>The filter that plays the sound at <paramref name="speed"/> with its pitch kept; null at normal speed.</summary>
    internal static string TempoFilter(double speed) =>
        Math.Abs(speed - 1.0) < 1e-9 ? null : "atempo=" + speed.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    sealed class Decoding
    {
        readonly VideoSoundTrack owner;
        readonly ChildProcess child;
        readonly Thread thread;
        public volatile bool Done, Stopping;

        public Decoding(VideoSoundTrack owner, double from)
        {
            this.owner = owner;
            var args = new List<string> { "-v", "error", "-nostdin", "-hide_banner" };
            args.AddRange(owner.input.Arguments(from));
            args.AddRange(new[] { "-map", "0:a:0", "-vn", "-sn", "-dn" });
            // At another speed the sound is stretched in time with its pitch kept (ffmpeg's WSOLA filter).
            if (TempoFilter(owner.Speed) is string tempo) args.AddRange(new[] { "-af", tempo });
            args.AddRange(new[] { "-ac", ChannelCount.ToString(), "-ar", Rate.ToString(), "-f", "s16le", "pipe:1" });
            var ffmpeg = owner.program ?? FFmpegTools.FFmpeg;
            child = ffmpeg == null ? null : ChildProcess.Start(ffmpeg, args, "ffmpeg sound", pipeBytes: 256 << 10);
            if (child == null) { Done = true; return; }
            thread = new Thread(Run) { IsBackground = true, Name = "video sound" };
            thread.Start();
        }

        void Run()
        {
            var bytes = new byte[16384];
            var samples = new short[bytes.Length / 2];
            int carry = 0;
            try
            {
                while (!Stopping)
                {
                    int n = child.Output.Read(bytes, carry, bytes.Length - carry);
                    if (n <= 0) break;
                    n += carry;
                    int whole = n / 2;
                    Buffer.BlockCopy(bytes, 0, samples, 0, whole * 2);
                    carry = n - whole * 2;
                    if (carry > 0) bytes[0] = bytes[n - 1];
                    if (!owner.Append(this, samples, whole)) break;
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            finally { Done = true; }
        }

        public void Stop()
        {
            Stopping = true;
            lock (owner.gate) Monitor.PulseAll(owner.gate);
            child?.Dispose();
            thread?.Join(3000);
        }
    }
}
