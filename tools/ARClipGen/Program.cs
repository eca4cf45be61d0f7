/*
 * Renders the planned frames one by one and pipes them as raw pixels into an ffmpeg process,
 * gathering each frame's target corners along the way. Scenarios.StandIn supplies the plan and
 * SequenceGenerator draws it. The exit code is 0 on success, 1 when ffmpeg fails and 2 for bad
 * arguments.
 */
using System.Diagnostics;
using System.Text.Json;
using ARClipGen;

// arclipgen OUT.mp4 [--images DIR] [--truth OUT.json]: writes the stand-in camera clip of the sample
// guide (H.264 through the system's ffmpeg, single-threaded so the file repeats byte for byte).
string output = null, images = null, truthFile = null;
// An option without its value, such as a final "--images", falls through to the error branch, as
// does a second output name.
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--images" && i + 1 < args.Length) images = args[++i];
    else if (args[i] == "--truth" && i + 1 < args.Length) truthFile = args[++i];
    else if (output == null && !args[i].StartsWith("--")) output = args[i];
    else { Console.Error.WriteLine($"arclipgen: unknown argument {args[i]}"); return 2; }
}
if (output == null) { Console.Error.WriteLine("usage: arclipgen OUT.mp4 [--images DIR] [--truth OUT.json]"); return 2; }
// Five levels up from bin/CONFIG/FRAMEWORK under tools/ARClipGen is the repository root.
images ??= Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Cicerone", "resources", "img");

var plan = Scenarios.StandIn(Path.GetFullPath(images));
using var gen = new SequenceGenerator(plan);
var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardInput = true, UseShellExecute = false };
// Raw video has no header, so the options before "-i" must state the pixel format, size and rate
// of what is piped in.
foreach (var a in new[] { "-loglevel", "error", "-y", "-f", "rawvideo", "-pix_fmt", "bgr24", "-s", $"{plan.Width}x{plan.Height}",
             "-r", plan.Fps.ToString(System.Globalization.CultureInfo.InvariantCulture), "-i", "-", "-c:v", "libx264", "-preset", "slow",
             "-crf", "27", "-pix_fmt", "yuv420p", "-threads", "1", "-x264-params", "threads=1", "-fflags", "+bitexact",
             "-flags:v", "+bitexact", "-map_metadata", "-1", "-movflags", "+faststart", output })
    psi.ArgumentList.Add(a);
using var ffmpeg = Process.Start(psi)!;
var stdin = ffmpeg.StandardInput.BaseStream;
var truth = new List<object>();
for (int i = 0; i < plan.FrameCount; i++)
{
    using var frame = gen.Render(i, out var corners);
    // One copy takes the whole frame, 540 x 720 x 3 = 1,166,400 bytes, which relies on rows
    // without padding between them.
    var bytes = new byte[frame.Width * frame.Height * 3];
    System.Runtime.InteropServices.Marshal.Copy(frame.Data, bytes, 0, bytes.Length);
    stdin.Write(bytes);
    truth.Add(new { frame = i, targets = corners.ToDictionary(c => c.Key, c => c.Value.Select(p => new[] { Math.Round(p.X, 2), Math.Round(p.Y, 2) })) });
}
// Closing the pipe tells ffmpeg that the input has ended; without it the wait below would not
// return.
stdin.Close();
ffmpeg.WaitForExit();
if (ffmpeg.ExitCode != 0) { Console.Error.WriteLine("arclipgen: ffmpeg failed"); return 1; }
if (truthFile != null) File.WriteAllText(truthFile, JsonSerializer.Serialize(truth));
Console.WriteLine($"{output}: {plan.FrameCount} frames, {plan.Width}x{plan.Height}, {new FileInfo(output).Length / 1024} KB");
return 0;
