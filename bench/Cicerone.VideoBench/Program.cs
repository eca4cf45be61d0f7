using System.Diagnostics;
using Cicerone.Desktop.Audio;
using Cicerone.Platform;
using Cicerone.Backends;

// Video playback figures: decoding speed, the UI thread's cost per frame while playing at 1.5x,
// the drift between picture and sound over a whole clip, and the time from a seek to the first
// picture at the new position. Makes its own clips with ffmpeg (kept in the temp folder). Run with:
//   dotnet run -c Release --project bench/Cicerone.VideoBench [--seconds 60]
// and, in a window (xvfb-run -a ... --window), the cost of updating a video picture's texture;
// --seeks FILE times seeks in a clip of one's own; --planar (in a window) compares a frame handed to
// the window as RGBA with one handed over as I420 planes converted by a shader.
// With a sound device (or ALSA's null device, see test.sh) the sound plays through it; otherwise on
// the clock.
int seconds = 60;
bool window = false;
string only = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--seconds" && i + 1 < args.Length) seconds = int.Parse(args[++i]);
    else if (args[i] == "--window") window = true;
    else if (args[i] == "--planar") { PlanarDraw.Run(1280, 800, 1280, 720); return; }
    else if (args[i] == "--seeks" && i + 1 < args.Length) only = args[++i];
}
if (only != null)
{
    // Seeks in a clip of one's own (the sample films, for example).
    Sound.Device = DesktopAudio.Start(DesktopAudio.SoundOn);
    Seeks(Path.GetFullPath(only));
    SeeksPlaying(Path.GetFullPath(only));
    DesktopAudio.Stop(new MediaServices { Audio = Sound.Device });
    return;
}
if (window)
{
    // The renderer's part of a frame: updating the texture of a changed picture.
    Uploads(1920, 1080);
    Uploads(1280, 720);
    return;
}

var dir = Path.Combine(Path.GetTempPath(), "cicerone-videobench");
Directory.CreateDirectory(dir);
var clips = new (string label, string file, string[] encode)[]
{
    ("1080p30 H.264", Path.Combine(dir, $"h264-1080p-{seconds}s.mp4"),
        new[] { "-f", "lavfi", "-i", $"testsrc2=s=1920x1080:r=30:d={seconds}", "-f", "lavfi", "-i", $"sine=f=660:beep_factor=4:d={seconds}",
                "-c:v", "libx264", "-preset", "veryfast", "-crf", "23", "-g", "60", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest" }),
    ("720p30 VP9", Path.Combine(dir, $"vp9-720p-{seconds}s.webm"),
        new[] { "-f", "lavfi", "-i", $"testsrc2=s=1280x720:r=30:d={seconds}", "-f", "lavfi", "-i", $"sine=f=660:beep_factor=4:d={seconds}",
                "-c:v", "libvpx-vp9", "-deadline", "realtime", "-cpu-used", "8", "-b:v", "2M", "-g", "60", "-c:a", "libopus", "-shortest" }),
};

var backend = DesktopAudio.Start(DesktopAudio.SoundOn);
Sound.Device = backend;
Console.WriteLine($"audio back end: {backend.Name}; machine: {Environment.ProcessorCount} cores, .NET {Environment.Version}");
foreach (var (label, file, encode) in clips)
{
    if (!File.Exists(file)) Make(file, encode);
    Console.WriteLine($"\n{label} ({seconds} s, {new FileInfo(file).Length / 1024} KiB)");
    Throughput(file);
    Playback(file, speed: 1.5, label: "playback at 1.5x");
    Drift(file);
    Seeks(file);
    SeeksPlaying(file);
}
DesktopAudio.Stop(new MediaServices { Audio = backend });

static void Make(string file, string[] encode)
{
    var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardInput = true };
    foreach (var a in new[] { "-nostdin", "-v", "error", "-y" }.Concat(encode).Append(file)) psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    p.StandardError.ReadToEnd();
    p.WaitForExit();
    if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg failed to make " + file);
}

static (HeadlessHost host, VideoPlayer player, AudioSource sound) Open(string file, bool withSound)
{
    var host = new HeadlessHost(new ResourceStore(Path.GetDirectoryName(file)!), services: Cicerone.Backends.SystemBackends.Fill(new HostServices()));
    // The headless host plays on the clock; the sound goes to the device chosen at the start.
    host.Services.Media.Audio = Sound.Device;
    var view = new View("VideoCamera");
    host.Graph.Attach(view);
    var player = view.AddComponent<VideoPlayer>();
    player.playOnAwake = false;
    player.clip = new VideoClip("bench", file);
    AudioSource sound = null;
    if (withSound) player.SetTargetAudioSource(0, sound = view.AddComponent<AudioSource>());
    player.Prepare();
    var sw = Stopwatch.StartNew();
    while (!player.isPrepared && sw.Elapsed.TotalSeconds < 20) { host.Frame(); Thread.Sleep(1); }
    return (host, player, sound);
}

static void Close(HeadlessHost host, VideoPlayer player)
{
    host.Graph.Destroy(player.view);
    host.Frame();
    host.Dispose();
}

// Frames out of the decoder as fast as they are taken.
static void Throughput(string file)
{
    var (info, error) = VideoProbe.Run(VideoInput.File(file));
    if (error != null) { Console.WriteLine("  unreadable: " + error); return; }
    var v = info.Video;
    var pool = new FramePool(v.Width * v.Height * 4);
    var sw = Stopwatch.StartNew();
    using var decoder = new FrameDecoder(VideoInput.File(file), v.Width, v.Height, v.FrameRate, 0, pool, scale: false);
    int n = 0;
    while (!decoder.Finished)
    {
        if (decoder.TryTake(out var f)) { pool.Return(f.Pixels); n++; }
        else Thread.Sleep(0);
    }
    double s = sw.Elapsed.TotalSeconds;
    Console.WriteLine($"  decoding alone: {n} frames in {s:0.00} s = {n / s:0} frames/s, {n / s / v.FrameRate:0.0}x real time");
}

// The player's own loop at 60 frames a second (real time) with the clock running at the given speed.
static void Playback(string file, double speed, string label)
{
    var (host, player, _) = Open(file, withSound: false);
    host.Step = (float)(speed / 60);
    player.Play();
    var frameMs = new List<double>();
    var tick = Stopwatch.StartNew();
    var sw = new Stopwatch();
    long n = 0;
    while (player.isPlaying)
    {
        sw.Restart();
        host.Frame();
        frameMs.Add(sw.Elapsed.TotalMilliseconds);
        n++;
        double due = n * 1000.0 / 60;
        var wait = due - tick.Elapsed.TotalMilliseconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
    }
    frameMs.Sort();
    double shownRate = player.FramesShown / (player.length / speed);
    Console.WriteLine($"  {label}: {player.FramesShown} frames shown, {player.FramesDropped} dropped as late ({shownRate:0.0} shown per second of {player.frameRate * speed:0} due); " +
                      $"UI frame {frameMs.Average():0.000} ms mean, {frameMs[(int)(frameMs.Count * 0.95)]:0.000} ms p95, {frameMs[^1]:0.00} ms max");
    Close(host, player);
}

// Picture against sound, every frame at real time: the time of the picture shown minus the sound's position.
static void Drift(string file)
{
    var (host, player, sound) = Open(file, withSound: true);
    host.Step = 1f / 60;
    player.Play();
    var drift = new List<double>();
    var tick = Stopwatch.StartNew();
    long n = 0;
    while (player.isPlaying)
    {
        host.Frame();
        if (sound.isPlaying && player.FramesShown > 1) drift.Add((sound.time - player.FrameTime) * 1000);
        n++;
        var wait = n * 1000.0 / 60 - tick.Elapsed.TotalMilliseconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
    }
    var abs = drift.Select(Math.Abs).OrderBy(d => d).ToList();
    Console.WriteLine($"  picture behind sound over the clip ({drift.Count} frames, sound on {Sound.Device.Name}): " +
                      $"mean {drift.Average():0.0} ms, p99 {abs[(int)(abs.Count * 0.99)]:0.0} ms, max {abs[^1]:0.0} ms " +
                      $"(a picture is shown for one frame period, {1000 / player.frameRate:0.0} ms)");
    Close(host, player);
}

// From setting the position to the first picture of the new position on screen: seeks a second
// apart (one looks at the picture before seeking again), then back to back.
static void Seeks(string file)
{
    Seeks1(file, gapSeconds: 1);
    Seeks1(file, gapSeconds: 0);
}

// Seeks while playing with sound: the picture against the sound in the two seconds after each seek
// (from the first picture at the new position on), and how long the picture waits for the sound.
static void SeeksPlaying(string file)
{
    var (host, player, sound) = Open(file, withSound: true);
    host.Step = 1f / 60;
    player.Play();
    var rng = new Random(11);
    var drift = new List<double>();
    var resume = new List<double>();
    for (int i = 0; i < 8; i++)
    {
        double target = Math.Round(rng.NextDouble() * (player.length - 4) * player.frameRate) / player.frameRate;
        var sw = Stopwatch.StartNew();
        player.time = target;
        double resumed = -1;
        long n = 0;
        while (sw.Elapsed.TotalSeconds < 2)
        {
            host.Frame();
            if (sound.isPlaying && player.time > target + 1e-3)
            {
                if (resumed < 0) resume.Add(resumed = sw.Elapsed.TotalMilliseconds);
                drift.Add(Math.Abs(sound.time - player.FrameTime) * 1000);
            }
            n++;
            var wait = n * 1000.0 / 60 - sw.Elapsed.TotalMilliseconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        }
    }
    drift.Sort();
    Console.WriteLine($"  seeks while playing: picture against sound after the seek {drift.Average():0.0} ms mean, {drift[(int)(drift.Count * 0.99)]:0.0} ms p99, {drift[^1]:0.0} ms max; " +
                      $"playing again (sound running) {resume.Average():0} ms mean, {resume.Max():0} ms max after the seek (8 seeks)");
    Close(host, player);
}

static void Seeks1(string file, double gapSeconds)
{
    var (host, player, _) = Open(file, withSound: true);
    var rng = new Random(7);
    var times = new List<double>();
    for (int i = 0; i < 10; i++)
    {
        var gap = Stopwatch.StartNew();
        while (gap.Elapsed.TotalSeconds < gapSeconds) { host.Frame(); Thread.Sleep(5); }
        double target = Math.Round(rng.NextDouble() * (player.length - 2) * player.frameRate) / player.frameRate;
        int shown = (int)player.FramesShown;
        var sw = Stopwatch.StartNew();
        player.time = target;
        while (player.FramesShown == shown && sw.Elapsed.TotalSeconds < 5) { host.Frame(); Thread.Sleep(1); }
        times.Add(sw.Elapsed.TotalMilliseconds);
        if (Math.Abs(player.FrameTime - target) > 0.001) Console.WriteLine($"  seek to {target:0.000} showed {player.FrameTime:0.000}");
    }
    times.Sort();
    Console.WriteLine($"  seek to the first picture at the new position: {times.Average():0} ms mean, {times[times.Count / 2]:0} ms median, {times[^1]:0} ms max (10 seeks, paused, {(gapSeconds > 0 ? $"{gapSeconds:0.#} s apart" : "back to back")})");
    Close(host, player);
}


static void Uploads(int w, int h)
{
    if (!Cicerone.Desktop.DesktopWindow.IsOpen && !Cicerone.Desktop.DesktopWindow.Open(new Cicerone.Desktop.WindowSettings { Width = 640, Height = 360, VSync = false, TargetFps = 0 }))
        return;
    using var cache = new Cicerone.Desktop.TextureCache();
    var pixels = new byte[w * h * 4];
    var picture = new Picture("frame", w, h, pixels);
    cache.BeginFrame();
    cache.Get(picture);
    var times = new List<double>();
    for (int i = 0; i < 200; i++)
    {
        pixels[i * 4] = (byte)i;
        picture.SetPixels(pixels);
        cache.BeginFrame();
        var sw = Stopwatch.StartNew();
        cache.Get(picture);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        times.Add(sw.Elapsed.TotalMilliseconds);
    }
    times.Sort();
    Console.WriteLine($"texture update of a {w}x{h} frame: {times.Average():0.00} ms mean, {times[times.Count / 2]:0.00} ms median, {times[(int)(times.Count * 0.95)]:0.00} ms p95");
}

static class Sound
{
    public static IAudioBackend Device;
}
