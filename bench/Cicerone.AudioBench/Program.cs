using System.Diagnostics;
using System.Globalization;
using Cicerone.Platform;

// What the narration time-stretch costs: milliseconds of one thread per second of sound put out, and the bytes
// allocated per block once running, for each speed at the sample rates narrations come in. The
// input is a speech-like mix (a falling tone with harmonics and noise). Run with:
// dotnet run -c Release --project bench/Cicerone.AudioBench [seconds of sound]
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 60;
const int Block = 1024;
Console.WriteLine("rate   ch  speed  ms per s of output (one thread, median of 5)  bytes allocated per block");
foreach (var (rate, channels) in new[] { (22050, 1), (44100, 2), (48000, 2) })
{
    var input = Speechlike(rate, channels, seconds);
    foreach (var speed in new[] { 0.75, 1.0, 1.25, 1.5 })
    {
        var runs = new List<double>();
        long allocated = 0, blocks = 0;
        for (int r = 0; r < 6; r++)
        {
            var ts = new TimeStretch(rate, channels) { Speed = speed };
            var output = new float[Block * channels];
            long outFrames = 0;
            int at = 0, frames = input.Length / channels;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var wall = Stopwatch.StartNew();
            while (!ts.Finished)
            {
                if (at < frames)
                {
                    at += ts.Write(input.AsSpan(at * channels, Math.Min(Block, frames - at) * channels));
                    if (at >= frames) ts.EndOfInput();
                }
                int got;
                while ((got = ts.Read(output)) > 0) { outFrames += got; blocks += r == 5 ? 1 : 0; }
            }
            wall.Stop();
            if (r == 0) continue; // warm-up
            if (r == 5) allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            runs.Add(wall.Elapsed.TotalMilliseconds / (outFrames / (double)rate));
        }
        runs.Sort();
        Console.WriteLine($"{rate,5}  {channels,2}  {speed,5:0.00}  {runs[runs.Count / 2],10:0.00}  {(blocks == 0 ? 0 : allocated / (double)blocks),10:0.0}");
    }
}

// A bundled narration (Ogg Vorbis, 22 kHz mono) decoded and stretched as the sound device is fed.
var narration = Path.Combine(AppContext.BaseDirectory, "../../../../../src/Cicerone/resources/audio/en/cathedral.ogg");
if (File.Exists(narration))
{
    Console.WriteLine();
    Console.WriteLine("narration decoded + stretched: speed  ms per s of output (median of 5)");
    foreach (var speed in new[] { 0.75, 1.0, 1.25, 1.5 })
    {
        var runs = new List<double>();
        for (int r = 0; r < 6; r++)
        {
            using var sound = new StretchedSound(PcmDecoders.Open(narration)) { Speed = speed };
            var buffer = new float[2048 * sound.Channels];
            long frames = 0;
            var wall = Stopwatch.StartNew();
            int n;
            while ((n = sound.Read(buffer)) > 0) frames += n;
            wall.Stop();
            if (r > 0) runs.Add(wall.Elapsed.TotalMilliseconds / (frames / (double)sound.SampleRate));
        }
        runs.Sort();
        Console.WriteLine($"                               {speed,5:0.00}  {runs[runs.Count / 2],8:0.00}");
    }
}

static float[] Speechlike(int rate, int channels, double seconds)
{
    var random = new Random(7);
    int frames = (int)(rate * seconds);
    var s = new float[frames * channels];
    double phase = 0;
    for (int i = 0; i < frames; i++)
    {
        double t = i / (double)rate;
        double f0 = 120 + 40 * Math.Sin(2 * Math.PI * 0.7 * t);
        phase += 2 * Math.PI * f0 / rate;
        double v = 0.3 * Math.Sin(phase) + 0.15 * Math.Sin(2 * phase) + 0.08 * Math.Sin(3 * phase) + 0.03 * (random.NextDouble() - 0.5);
        v *= 0.5 + 0.5 * Math.Sin(2 * Math.PI * 3 * t); // syllables
        for (int c = 0; c < channels; c++) s[i * channels + c] = (float)v;
    }
    return s;
}
