using System.Diagnostics;
using System.Text;
using Cicerone.Platform;
using Cicerone.Backends;

namespace Cicerone.Fuzz;

/// <summary>
/// Video inputs added with turned clips and children tied to the guide's life: ffprobe answers whose
/// display matrix and rotate tag are mutated (the size must come out turned by a quarter or not at
/// all), and guides killed with SIGKILL at a random moment while their decoders start, play and
/// wait ahead (no decoder may outlive its guide).
/// </summary>
public static class VideoInputs
{
    static readonly string[] Rotations = { "90", "-90", "180", "270", "-270", "0", "45", "89.9", "1e308", "-1e308", "NaN", "\"90\"", "\"x\"", "null", "[]", "{}", "true", "360000000", "-0" };

    public static Tally TurnedAnswers(int count, int seed)
    {
        var tally = new Tally("ffprobe answers with turns");
        var m = new Mutator(seed);
        tally.Clock.Start();
        for (int i = 0; i < count; i++)
        {
            var rotation = Rotations[m.Random.Next(Rotations.Length)];
            var side = m.Random.Next(4) switch
            {
                0 => $"\"side_data_list\": [{{\"side_data_type\": \"Display Matrix\", \"rotation\": {rotation}}}]",
                1 => $"\"tags\": {{\"rotate\": {rotation}}}",
                2 => $"\"side_data_list\": [{{\"side_data_type\": \"Display Matrix\"}}, 7, {{\"rotation\": {rotation}}}]",
                _ => $"\"side_data_list\": {rotation}",
            };
            var json = "{\"format\": {\"format_name\": \"mov,mp4\", \"duration\": \"3\"}, \"streams\": [{\"codec_type\": \"video\", \"codec_name\": \"h264\", "
                + $"\"width\": {m.Random.Next(1, 9000)}, \"height\": {m.Random.Next(1, 9000)}, \"avg_frame_rate\": \"25/1\", {side}}}]}}";
            if (m.Random.Next(5) == 0) json = m.Text(json);
            var outcome = Trial.Run(() =>
            {
                var (info, problem) = VideoInfo.Parse(json, "clip.mp4");
                if (info?.Video == null) return problem != null;
                // A turn by a quarter at most, and a stream either refused with its reason or of a size to show.
                return info.Video.Rotation is 0 or 90 or 180 or 270 && (problem != null || (info.Video.Width > 0 && info.Video.Height > 0));
            }, out var error);
            tally.Add(outcome, $"#{i} {json[..Math.Min(json.Length, 160)]}: {error}");
        }
        tally.Clock.Stop();
        return tally;
    }

    /// <summary>The child mode: decoders of a clip, one playing and one waiting ahead, until this process is killed.</summary>
    public static int RunDecoders(string clip)
    {
        var input = VideoInput.File(clip);
        var pool = new FramePool(64 * 48 * 4);
        var playing = new FrameDecoder(input, 64, 48, 10, 0, pool, false);
        var waiting = FrameDecoder.StartWaiting(input, 64, 48, 10, pool, false);
        Console.WriteLine($"ready {playing.FramesRead} {waiting?.IsWaiting}");
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    public static Tally KilledGuides(int count, int seed)
    {
        var tally = new Tally("guides killed while decoding");
        var dir = Directory.CreateTempSubdirectory("cicerone-fuzz-killed-").FullName;
        var clip = Path.Combine(dir, "clip.mp4");
        var make = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=s=64x48:r=10:d=20", "-c:v", "libx264", "-preset", "ultrafast", clip }) make.ArgumentList.Add(a);
        using (var p = Process.Start(make)!) { p.StandardError.ReadToEnd(); p.WaitForExit(); }
        var random = new Random(seed);
        tally.Clock.Start();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var mark = Guid.NewGuid().ToString("N");
                var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { "decoders", clip }) psi.ArgumentList.Add(a);
                psi.Environment["CICERONE_FUZZ_MARK"] = mark;
                using var guide = Process.Start(psi)!;
                // Killed anywhere from before its decoders start to well after they run.
                Thread.Sleep(random.Next(0, 600));
                guide.Kill();
                guide.WaitForExit();
                var clock = Stopwatch.StartNew();
                List<(int pid, string command)> left;
                while ((left = Marked(mark)).Count > 0 && clock.Elapsed.TotalSeconds < Trial.HangSeconds) Thread.Sleep(20);
                foreach (var (pid, _) in left) try { Process.GetProcessById(pid).Kill(); } catch (Exception e) when (e is ArgumentException or InvalidOperationException) { }
                tally.Add(left.Count == 0 ? Outcome.Right : Outcome.Wrong, $"#{i}: left running: {string.Join("; ", left.Select(l => l.command))}");
            }
        }
        finally { tally.Clock.Stop(); try { Directory.Delete(dir, true); } catch (IOException) { } }
        return tally;
    }

    static List<(int, string)> Marked(string mark)
    {
        var entry = Encoding.UTF8.GetBytes("CICERONE_FUZZ_MARK=" + mark);
        var found = new List<(int, string)>();
        foreach (var d in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(d), out int pid)) continue;
            try
            {
                var env = File.ReadAllBytes(Path.Combine(d, "environ"));
                if (env.AsSpan().IndexOf(entry) < 0) continue;
                var command = File.ReadAllText(Path.Combine(d, "cmdline")).Replace('\0', ' ').Trim();
                if (command.Length > 0) found.Add((pid, command));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return found;
    }
}
