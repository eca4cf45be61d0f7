using Cicerone.Platform.Captions;

namespace Cicerone.Fuzz;

/// <summary>
/// Caption and transcript files (WebVTT) as an author, a converter or a hostile download leaves
/// them: a small well-formed file mutated, and hostile shapes (huge cues, huge hours, endless tags,
/// reference floods). Each must read without throwing into at most the cue limit, and asking what
/// shows at any time must answer. Then narration transcripts beside a clip (<see cref="Transcript"/>).
/// </summary>
public static class CaptionInputs
{
    const string Sample = "WEBVTT\n\nNOTE made by hand\n\n1\n00:00.000 --> 00:02.500 align:start\n<v Guide>Welcome to the <b>cathedral</b>.\n\n" +
                          "2\n00:02.500 --> 00:06.000\nIts bells &amp; towers date from <i>1421</i>.\n\n00:05.000 --> 01:00:00.000\n<c.note>Overlapping note</c>\n";

    static readonly string[] Hostile =
    {
        "WEBVTT\n\n00:00.000 --> 00:01.000\n" + new string('<', 500_000),
        "WEBVTT\n\n00:00.000 --> 00:01.000\n" + string.Concat(Enumerable.Repeat("&#x10FFFF;&#0;&amp", 50_000)),
        "WEBVTT\n\n999999999:59:59.999 --> 999999999:59:59.999\nA",
        "WEBVTT\n" + string.Concat(Enumerable.Repeat("\n00:00.000 --> 00:00.001\nx\n", 60_000)),
        "WEBVTT\n\n" + string.Concat(Enumerable.Repeat("-->", 300_000)),
        "WEBVTT" + new string('\r', 200_000),
    };

    public static Tally Run(int count, int seed)
    {
        var tally = new Tally("caption files");
        var mutator = new Mutator(seed);
        tally.Clock.Start();
        for (int i = 0; i < count; i++)
        {
            var text = i < Hostile.Length ? Hostile[i] : mutator.Text(Sample);
            var outcome = Trial.Run(() =>
            {
                var track = WebVttReader.Parse(text);
                if (track.Cues.Count > WebVttReader.MaxCues) return false;
                foreach (var at in new[] { 0.0, 1.0, 5.5, 3599.0, double.NaN, 1e308, -1 }) track.TextAt(at);
                return track.Cues.All(c => c.End > c.Start && c.Text.Length <= WebVttReader.MaxCueChars);
            }, out var error);
            tally.Add(outcome, $"input {i}: {error}");
            if (outcome == Outcome.Hang) break;
        }
        FromDisk(tally, mutator, Math.Max(8, count / 50));
        tally.Clock.Stop();
        Transcripts(tally, mutator, Math.Max(1, count / 10));
        return tally;
    }

    /// <summary>Narration transcripts found beside a clip, as WebVTT or plain text: mutated text, random
    /// bytes, NUL floods, FIFOs and huge files. Each is read or refused with at most one log line, never more
    /// than the shown limit of text.</summary>
    static void Transcripts(Tally tally, Mutator mutator, int count)
    {
        var dir = Directory.CreateTempSubdirectory("cicerone-fuzz-transcripts-").FullName;
        var clip = Path.Combine(dir, "narration.ogg");
        File.WriteAllBytes(clip, new byte[] { 0 });
        tally.Clock.Start();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var file = Path.Combine(dir, i % 2 == 0 ? "narration.en.txt" : "narration.vtt");
                foreach (var old in Directory.EnumerateFiles(dir, "narration.*t*")) File.Delete(old);
                if (i % 7 == 6) Mkfifo(file);
                else File.WriteAllBytes(file, (i % 5) switch
                {
                    0 => RandomBytes(mutator, 4096),
                    1 => new byte[70_000 + i],
                    2 => System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("\uFFFF\uD800 a\0\r\n", 20_000))),
                    _ => System.Text.Encoding.UTF8.GetBytes(mutator.Text(Sample)),
                });
                var outcome = Trial.Run(() =>
                {
                    var t = Transcript.For(clip, "en", dir);
                    string line = t.LogLine();
                    return (t.Text == null || t.Text.Length <= Transcript.MaxTextBytes) && (line == null || !line.Contains('\n'));
                }, out var error);
                tally.Add(outcome, $"transcript {i}: {error}");
                if (outcome == Outcome.Hang) break;
            }
        }
        finally
        {
            tally.Clock.Stop();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static byte[] RandomBytes(Mutator mutator, int n)
    {
        var b = new byte[n];
        mutator.Random.NextBytes(b);
        return b;
    }

    /// <summary>
    /// The same texts as files beside a film, and what a folder may hold there instead: a FIFO, a link
    /// to a device or to nowhere, a sparse file past the size limit. Reading must refuse these with a
    /// finding, never block or throw.
    /// </summary>
    static void FromDisk(Tally tally, Mutator mutator, int count)
    {
        var dir = Directory.CreateTempSubdirectory("cicerone-fuzz-captions-").FullName;
        try
        {
            var file = Path.Combine(dir, "film.vtt");
            for (int i = 0; i < count; i++)
            {
                if (File.Exists(file) || new FileInfo(file).LinkTarget != null) File.Delete(file);
                switch (i % 5)
                {
                    case 0: Mkfifo(file); break;
                    case 1: File.CreateSymbolicLink(file, i % 2 == 0 ? "/dev/zero" : Path.Combine(dir, "nowhere")); break;
                    case 2: using (var s = File.Create(file)) s.SetLength(WebVttReader.MaxBytes + 1 + i); break;
                    default: Mutator.Write(file, mutator.Text(Sample)); break;
                }
                var outcome = Trial.Run(() =>
                {
                    var track = WebVttReader.ReadFile(file);
                    return i % 5 > 2 || track.Cues.Count == 0 && track.Findings.Count == 1;
                }, out var error);
                tally.Add(outcome, $"file {i}: {error}");
                if (outcome == Outcome.Hang) break;
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    static void Mkfifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", new[] { path });
        p?.WaitForExit();
    }
}
