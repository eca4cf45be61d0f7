/*
 * Feeds damaged page documents, pictures, audio files and layouts to the program's own readers and
 * counts how they cope. The four public methods share one shape: load sound samples, start the
 * clock, then make each input from a seeded Mutator and hand it to Trial.Run. The delegate returns
 * true for an acceptable end, which includes a clean refusal, and false for a wrong result; the
 * outcome and error text go into the returned Tally. Audio and Layouts work on files in a
 * temporary folder, which they delete when the loop ends.
 */
using System.Collections;
using System.Reflection;
using Cicerone.Platform;
using Cicerone.Testing;
using Cicerone.Tools;

namespace Cicerone.Fuzz;

/// <summary>Fuzzing inside this process: page documents, pictures, audio headers, layouts and templates.</summary>
public static class InProcess
{
    public static Tally Documents(string bundled, int count, int seed)
    {
        var tally = new Tally("page documents (reader)");
        var samples = Directory.EnumerateFiles(Path.Combine(bundled, "data"), "*.xml", SearchOption.AllDirectories)
            .Select(f => (file: f, text: File.ReadAllText(f))).ToList();
        var m = new Mutator(seed);
        tally.Clock.Start();
        for (int i = 0; i < count; i++)
        {
            // Needs at least one sample: with an empty list the index throws here, outside the
            // trial.
            var (file, text) = samples[m.Random.Next(samples.Count)];
            var mutated = m.Text(text);
            // The class comes from the file name or the unmutated text, so damage to the type
            // element cannot change which class the reader is asked for.
            var type = Path.GetFileName(file) switch { "settings.xml" => typeof(Settings), "kiosk.xml" => typeof(KioskTexts.Document), _ => TypeOf(text) };
            var root = type == typeof(Settings) ? "settings" : type == typeof(KioskTexts.Document) ? "kiosk" : "scene";
            var o = Trial.Run(() =>
            {
                // The look for web pages (the browser started ahead) reads every page document too.
                WebPagesAhead.Opens(mutated, i % 2 == 0);
                var r = DocumentReader.Read(type, mutated, root);
                // A failed read is acceptable only if it carries an error; a successful one must
                // also pass Sound.
                if (!r.Ok) return r.Error != null;
                return Sound(r.Value, 0);
            }, out var error);
            tally.Add(o, $"{Path.GetFileName(file)} #{i}: {error}");
        }
        tally.Clock.Stop();
        return tally;
    }

    static Type TypeOf(string text)
    {
        // For "<type>walk</type>", a is 0 and b is 10, so the slice 6..10 gives "walk". Missing or
        // reversed tags give "main", and a name ClassFor does not know falls back to MainScene.
        int a = text.IndexOf("<type>", StringComparison.Ordinal), b = text.IndexOf("</type>", StringComparison.Ordinal);
        var type = a >= 0 && b > a ? text[(a + 6)..b].Trim() : "main";
        return PageTypes.ClassFor(type) ?? typeof(MainScene);
    }

    /// <summary>No text read from a document holds a character XML forbids (a NUL, a lone surrogate, U+FFFE).</summary>
    static bool Sound(object record, int depth)
    {
        // The depth limit ends the recursion on cyclic or very deep records; whatever lies below
        // it counts as sound.
        if (record == null || depth > 80) return true;
        if (record is string s) return s.All(c => c >= 0x20 || c is '\t' or '\n' or '\r') && !HasLoneSurrogate(s) && !s.Contains('\uFFFE');
        // Strings must be handled before this line: a string is also IEnumerable, and its
        // characters, being value types, would all pass unchecked.
        if (record is IEnumerable list) { foreach (var item in list) if (!Sound(item, depth + 1)) return false; return true; }
        var t = record.GetType();
        if (t.IsPrimitive || t.IsValueType) return true;
        foreach (var (_, member) in DocumentReader.MembersOf(t))
            if (!Sound(DocumentReader.ValueOf(member, record), depth + 1)) return false;
        return true;
    }

    static bool HasLoneSurrogate(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            // A proper pair is stepped over whole: with a pair at 0 and 1, i moves to 1 and the
            // loop takes it to 2. Any surrogate that gets past this line has no partner.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return true;
        }
        return false;
    }

    public static Tally Pictures(string bundled, int count, int seed)
    {
        var tally = new Tally("pictures (header and decode)");
        // Sorted before Take, so that the 40 files and their positions do not depend on the order
        // in which the file system lists them.
        var samples = Directory.EnumerateFiles(bundled, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".png") || f.EndsWith(".jpg")).OrderBy(f => f).Take(40).Select(File.ReadAllBytes).ToList();
        var m = new Mutator(seed);
        tally.Clock.Start();
        for (int i = 0; i < count; i++)
        {
            // Of every 20 inputs, three are specially built and 17 are mutated samples. Next
            // leaves out its upper bound, so the JPEG sizes run from 1 to 65,535 and the short
            // JPEG keeps 1 to 6 bytes.
            byte[] bytes = (i % 20) switch
            {
                0 => Hostile.JpegClaiming(m.Random.Next(1, 65536), m.Random.Next(1, 65536)),
                1 => Hostile.PngInflatingTo(m.Random.Next(1, 64), m.Random.Next(1, 64), m.Random.Next(1, 4 * 1024 * 1024)),
                2 => Hostile.SixByteJpeg.Take(m.Random.Next(1, 7)).ToArray(),
                _ => m.Bytes(samples[m.Random.Next(samples.Count)]),
            };
            var o = Trial.Run(() =>
            {
                var p = Picture.FromEncoded("fuzz", bytes);
                if (p == null) return true;
                // The cast comes before the multiplication because 65,535 x 65,535 is over four
                // thousand million, too much for an int.
                if ((long)p.Width * p.Height > Picture.MaxPixels) return false;
                var pixels = p.GetPixelsNow();
                // Missing pixels are acceptable only when the picture says it failed. Otherwise
                // there are four elements a pixel, so 10 x 10 needs exactly 400.
                return pixels == null ? p.Failed : pixels.Length == p.Width * p.Height * 4;
            }, out var error);
            tally.Add(o, $"#{i} ({bytes.Length} bytes): {error}");
        }
        tally.Clock.Stop();
        return tally;
    }

    public static Tally Audio(string fixtures, int count, int seed)
    {
        var tally = new Tally("audio headers (clip lengths)");
        var samples = Directory.EnumerateFiles(fixtures).OrderBy(f => f).Select(f => (ext: Path.GetExtension(f), bytes: File.ReadAllBytes(f))).ToList();
        var m = new Mutator(seed);
        var dir = Directory.CreateTempSubdirectory("cicerone-fuzz-audio-").FullName;
        tally.Clock.Start();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var (ext, bytes) = samples[m.Random.Next(samples.Count)];
                var file = Path.Combine(dir, $"clip{ext}");
                File.WriteAllBytes(file, m.Bytes(bytes));
                // A refusal passes at once; an accepted length must be finite and between 0 and
                // MaxSeconds.
                var o = Trial.Run(() => !AudioLength.TryRead(file, out var s, out _) || double.IsFinite(s) && s >= 0 && s <= AudioLength.MaxSeconds, out var error);
                tally.Add(o, $"{ext} #{i}: {error}");
                if (o == Outcome.Hang) break;
                // A narration's own decoding, time-stretched at a random speed: refused, or finite sound of a bounded length.
                if (PcmDecoders.Decodes(file)) o = Trial.Run(() => Stretched(file, 0.5 + m.Random.NextDouble()), out error);
                tally.Add(o, $"{ext} #{i} decoded: {error}");
                if (o == Outcome.Hang) break; // the file is still held by the hung reader
            }
        }
        finally { tally.Clock.Stop(); TryDelete(dir); }
        return tally;
    }

    static bool Stretched(string file, double speed)
    {
        IPcmDecoder decoder;
        // Only opening may refuse a file with these exceptions. One thrown later, while reading,
        // leaves this method and reaches Trial.Run.
        try { decoder = PcmDecoders.Open(file); }
        catch (Exception e) when (e is InvalidDataException or IOException) { return true; }
        using var sound = new StretchedSound(decoder) { Speed = speed };
        var buffer = new float[1024 * sound.Channels];
        // The longest output allowed is the stretched length plus two seconds. At 48,000 frames a
        // second, 480,000 frames at speed 0.5 give 960,000 + 96,000 = 1,056,000. Without this
        // limit, a decoder that never ends would keep the loop below running.
        long frames = 0, most = (long)(decoder.LengthFrames / sound.Speed) + 2 * sound.SampleRate;
        int n;
        while ((n = sound.Read(buffer)) > 0)
        {
            frames += n;
            if (frames > most) return false;
            // n counts frames, so n times Channels samples are checked. NaN needs the IsFinite
            // test, as it compares false with any limit.
            for (int k = 0; k < n * sound.Channels; k++) if (!float.IsFinite(buffer[k]) || Math.Abs(buffer[k]) > 1.0001f) return false;
        }
        // Position is compared in seconds of the source, not of the stretched output, with a
        // millisecond of tolerance.
        return sound.AtEnd && sound.Position <= decoder.LengthFrames / (double)sound.SampleRate + 0.001;
    }

    public static Tally Layouts(string bundled, int count, int seed)
    {
        var tally = new Tally("layouts and templates");
        var dir = Directory.CreateTempSubdirectory("cicerone-fuzz-layouts-").FullName;
        var files = new List<(string rel, string text)>();
        foreach (var folder in new[] { "layouts", "Prefabs" })
            foreach (var f in Directory.EnumerateFiles(Path.Combine(bundled, folder), "*.xml"))
            {
                var rel = Path.Combine(folder, Path.GetFileName(f));
                files.Add((rel, File.ReadAllText(f)));
                Directory.CreateDirectory(Path.Combine(dir, folder));
                File.WriteAllText(Path.Combine(dir, rel), files[^1].text);
            }
        // Interface pictures the layouts name come from the bundled content.
        var store = new ResourceStore(dir).WithFallback(bundled, "ui", "img");
        var m = new Mutator(seed);
        tally.Clock.Start();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var (rel, text) = files[m.Random.Next(files.Count)];
                var path = Path.Combine(dir, rel);
                Mutator.Write(path, m.Text(text));
                var name = Path.GetFileNameWithoutExtension(rel);
                bool isLayout = rel.StartsWith("layouts");
                var o = Trial.Run(() =>
                {
                    // A LayoutException is a proper refusal if it names both file and problem;
                    // other exceptions go on to Trial.Run.
                    try
                    {
                        object built = LayoutFacts.Build(store, r => isLayout ? (object)r.ReadLayout(name) : r.ReadTemplate("Prefabs/" + name));
                        return true;
                    }
                    catch (LayoutException e) { return e.File != null && e.Problem != null; }
                }, out var error);
                tally.Add(o, $"{rel} #{i}: {error}");
                // Puts the sound text back, so that the next trial starts with only its own file
                // damaged.
                File.WriteAllText(path, text);
            }
        }
        finally { tally.Clock.Stop(); TryDelete(dir); }
        return tally;
    }

    /// <summary>
    /// Swallows these failures because it runs in finally blocks, where an exception would replace
    /// the tally being returned.
    /// </summary>
    static void TryDelete(string dir) { try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
}
