/*
 * RunAll goes through the case table and, for each case, has Child start this same program with
 * the arguments "one", the case's index, "guide" or "check", and the sample guide's folder. The
 * child's side is RunOne, which copies the guide, applies the case's Break, runs it and lets the
 * case's own predicate judge. The verdict returns as exit code 0 or 10 and the figures as a "peak"
 * line on standard output, so Child and RunOne must agree on both. Anything else the child ends
 * with counts as a crash.
 */
using System.Diagnostics;
using System.Text;
using Cicerone.Platform;
using Cicerone.Testing;
using Cicerone.Tools;

namespace Cicerone.Fuzz;

/// <summary>
/// The hostile content folders, each a copy of the sample guide with one hostile change. Each runs
/// in a child process (a stack overflow or a hang ends only the child), twice: the guide headless
/// on the page the change affects, and the content check. The child reports its peak working set.
/// </summary>
public static class HostileFolders
{
    /// <summary>
    /// Break gets the content folder and a second folder outside it, for cases that link outwards.
    /// Right judges the guide run, and CheckRight the plain text of the content check; a null
    /// CheckRight means no check child is started. StartPage is handed to the guide as it is.
    /// </summary>
    sealed record Case(string Name, Action<string, string> Break, string StartPage, Func<Run, bool> Right, Func<string, bool> CheckRight = null);

    /// <summary>What a guide run leaves for a case's verdict.</summary>
    public sealed class Run
    {
        public HeadlessFlowHost Host;
        public LogCapture Log;
        /// <summary>
        /// Filled by the browser launcher that RunOne installs, so an address is noted here and no
        /// browser starts.
        /// </summary>
        public List<string> Opened = new();
        public bool Logged(string part) => Log.Lines.Any(l => l.Contains(part));
        public bool Shows(string part) => Host.Graph.AllViews().Any(v => v.GetComponent<TextLabel>()?.text?.Contains(part) == true);
        /// <summary>
        /// Walks the views present at the moment of enumeration, so the answer changes once the
        /// page does.
        /// </summary>
        public IEnumerable<Picture> Pictures => Host.Graph.AllViews().Select(v => v.GetComponent<Platform.Image>()?.picture).Where(p => p != null);
    }

    /// <summary>
    /// Overwrites the .jpg files in place. Their names stay, so the documents still refer to them,
    /// even when the new bytes are a PNG.
    /// </summary>
    static void EveryPicture(string dir, Func<byte[]> bytes)
    {
        foreach (var f in Directory.EnumerateFiles(Path.Combine(dir, "img"), "*.jpg", SearchOption.AllDirectories)) File.WriteAllBytes(f, bytes());
    }

    static void Edit(string dir, string rel, Func<string, string> edit) => File.WriteAllText(Path.Combine(dir, rel), edit(File.ReadAllText(Path.Combine(dir, rel))));

    /// <summary>
    /// A case is known to its child by its position here. The texts the predicates look for are
    /// parts of log lines and check findings, so rewording one of those messages turns its case
    /// wrong.
    /// </summary>
    static readonly Case[] Cases =
    {
        new("6-byte JPEG (segment past the end)", (d, _) => EveryPicture(d, () => Hostile.SixByteJpeg), null,
            r => r.Logged("past the end of the file"), c => c.Contains("past the end of the file")),
        new("JPEG header claiming 23000x23000", (d, _) => EveryPicture(d, () => Hostile.JpegClaiming(23000, 23000)), null,
            r => r.Logged("more than the"), c => c.Contains("23000x23000 pixels")),
        new("1x1 PNG inflating to 256 MB", (d, _) => { var bomb = Hostile.PngInflatingTo(1, 1, 256 << 20); EveryPicture(d, () => bomb); }, null,
            r => r.Pictures.All(p => p.GetPixelsNow() == null || p.Width > 1) && r.Logged("inflates to more than")),
        new("template that contains itself", (d, _) => File.WriteAllText(Path.Combine(d, "Prefabs/Tile.xml"),
            "<template>\n  <view name=\"Tile\">\n    <view template=\"Prefabs/Tile\"/>\n  </view>\n</template>\n"), null,
            r => r.Logged("contains itself"), c => c.Contains("contains itself")),
        new("templates that contain each other", (d, _) =>
            {
                // The cycle takes two steps: Tile holds Other, and Other is built on Tile, so
                // comparing a template only with its direct child would not notice it.
                File.WriteAllText(Path.Combine(d, "Prefabs/Tile.xml"), "<template>\n  <view name=\"Tile\">\n    <view template=\"Prefabs/Other\"/>\n  </view>\n</template>\n");
                File.WriteAllText(Path.Combine(d, "Prefabs/Other.xml"), "<template>\n  <view name=\"Other\" template=\"Prefabs/Tile\"/>\n</template>\n");
            }, null, r => r.Logged("contains itself"), c => c.Contains("contains itself")),
        new("chain of two links out of the folder", (d, o) =>
            {
                Directory.CreateDirectory(Path.Combine(o, "sub"));
                // A real picture from the guide, so a refusal can only come from where it lies and
                // not from how it decodes.
                File.Copy(Directory.EnumerateFiles(Path.Combine(d, "img"), "*.jpg").First(), Path.Combine(o, "sub", "secret.jpg"));
                // The word OUTSIDE in the title lets the verdict see whether this document reached
                // the screen.
                File.WriteAllText(Path.Combine(o, "sub", "doc.xml"), File.ReadAllText(Path.Combine(d, "data/en/sights.xml")).Replace("<title>", "<title>OUTSIDE "));
                foreach (var folder in new[] { "img", "data/en" })
                {
                    Directory.CreateSymbolicLink(Path.Combine(d, folder, "hop"), o);
                    // The target is relative and goes through the first link: img/chain leads to
                    // img/hop/sub, which is sub in the outside folder. Read as text alone,
                    // "hop/sub" seems to stay inside the content folder.
                    Directory.CreateSymbolicLink(Path.Combine(d, folder, "chain"), "hop/sub");
                }
                // The final 1 limits the change to the first icon on the page.
                Edit(d, "data/en/main.xml", t => new System.Text.RegularExpressions.Regex("<icon>[^<]*</icon>").Replace(t, "<icon>img/chain/secret</icon>", 1));
            }, null,
            r =>
            {
                // Settled before the page changes, because Pictures looks at the views shown now.
                // The document half of the chain is tried next, with a few frames for the new page
                // to appear.
                bool pictureRefused = r.Pictures.All(p => !p.Path.Contains("chain")) && r.Logged("\"img/chain/secret\": it leads outside");
                LoadData.ChangeScene("list", "chain/doc", null, 0);
                r.Host.Host.RunFrames(5);
                return pictureRefused && !r.Shows("OUTSIDE");
            }, c => c.Contains("leads outside the content folder")),
        new("16-million-character title", (d, _) => Edit(d, "data/en/main.xml", t => ReplaceFirst(t, "<title>", "<title>" + new string('W', 15_000_000))), null,
            r => r.Logged("is shown up to its first")),
        new("400 MB document", (d, _) => { using var s = File.Create(Path.Combine(d, "data/en/big.xml")); s.SetLength(400L << 20); }, "info:big",
            r => r.Logged("more than the"), c => c.Contains("more than the")),
        new("FIFO as document and as layout", (d, _) =>
            {
                Hostile.Fifo(Path.Combine(d, "data/en/pipe.xml"));
                // A FIFO cannot be made where a file already stands, so the layout is removed
                // first.
                File.Delete(Path.Combine(d, "layouts/list.xml"));
                Hostile.Fifo(Path.Combine(d, "layouts/list.xml"));
            }, "info:pipe", r => r.Logged("it is not a regular file"), c => c.Contains("not a regular file")),
        new("linked document and a link loop", (d, o) =>
            {
                File.WriteAllText(Path.Combine(o, "secret.xml"), File.ReadAllText(Path.Combine(d, "data/en/sights.xml")).Replace("<title>", "<title>OUTSIDE "));
                File.CreateSymbolicLink(Path.Combine(d, "data/en/secret.xml"), Path.Combine(o, "secret.xml"));
                // The link points at its own folder, so data/en/loop/loop/loop goes on without end
                // for a walk that follows it. The check must report it and may not list a path
                // that has gone round twice.
                Directory.CreateSymbolicLink(Path.Combine(d, "data/en/loop"), ".");
            }, "list:secret", r => !r.Shows("OUTSIDE"), c => c.Contains("is refused") && c.Contains("folder link leads back") && !c.Contains("loop/loop")),
        new("100,000 nested elements", (d, _) => File.WriteAllText(Path.Combine(d, "data/en/deep.xml"),
            "<scene><type>info</type>" + string.Concat(Enumerable.Repeat("<a>", 100_000)) + string.Concat(Enumerable.Repeat("</a>", 100_000)) + "</scene>"), "info:deep",
            r => r.Logged("nested deeper than"), c => c.Contains("nested deeper than")),
        new("700 KB nested template", (d, _) => File.WriteAllText(Path.Combine(d, "Prefabs/Tile.xml"),
            "<template>" + string.Concat(Enumerable.Repeat("<view>", 50_000)) + string.Concat(Enumerable.Repeat("</view>", 50_000)) + "</template>"), null,
            r => r.Logged("nested deeper than"), c => c.Contains("nested deeper than")),
        new("web addresses read two ways", (d, _) => { }, null, r =>
            {
                // A line break with a second address after it, a leading space, a user name with
                // password, a text-direction character, and a million-character path.
                foreach (var url in new[] { "https://example.org/\nfile:///etc/passwd", " https://example.org/", "https://u:p@example.org/", "https://example.org/\u202Eexe", "https://e.org/" + new string('a', 1_000_000) })
                {
                    LoadData.ChangeScene("url", url, null, 0);
                    r.Host.Host.RunFrames(2);
                }
                // Over all five attempts the launcher may be called once, and with exactly the
                // plain address.
                return r.Opened.SequenceEqual(new[] { "https://example.org/" });
            }),
        new("forbidden character references", (d, _) => Edit(d, "data/en/main.xml", t => ReplaceFirst(t, "<title>", "<title>&#0;&#xD800;&#x110000;")), null,
            r => r.Logged("which XML does not allow")),
        new("gallery zoom limits NaN and infinity", (d, _) => Edit(d, "data/en/gallery.xml", t => t.Replace("<maxZoom>4</maxZoom>", "<maxZoom>INF</maxZoom>").Replace("<minZoom>1</minZoom>", "<minZoom>NaN</minZoom>")), "gallery:gallery",
            r =>
            {
                var g = (GalleryScene)Platform.Views.FindComponent<LoadData>().Page;
                // Fifty steps are meant to carry the zoom to its limit. With NaN and infinity
                // written as limits, the scale must still end finite, above zero and no larger
                // than the default maximum.
                for (int i = 0; i < 50; i++) g.ZoomIn();
                var s = g.goImage.localScale;
                return float.IsFinite(s.X) && s.X > 0 && s.X <= GalleryScene.DefaultMaxZoom;
            }, c => c.Contains("is not a positive number")),
        new("Ogg whose last granule is absurd", (d, _) =>
            {
                // The verdict reads the clips again through ContentDir, since a predicate gets the
                // Run but not the folder.
                foreach (var f in Directory.EnumerateFiles(Path.Combine(d, "audio"), "*.ogg", SearchOption.AllDirectories)) File.WriteAllBytes(f, OggEndingAt(File.ReadAllBytes(f), 99_225_000_000_000_000L));
            }, null, r => Directory.EnumerateFiles(Path.Combine(ContentDir, "audio"), "*.ogg", SearchOption.AllDirectories)
                .All(f => !AudioLength.TryRead(f, out _, out var e) && e.Contains("beyond any real clip"))),
        new("colour written as text", (d, _) => Edit(d, "data/settings.xml", t => new System.Text.RegularExpressions.Regex("<foreground>.*?</foreground>", System.Text.RegularExpressions.RegexOptions.Singleline).Replace(t, "<foreground>#FF0000</foreground>")), null,
            r => true, c => c.Contains("reads as transparent black")),
        new("preferences with a number", (d, _) => { }, null, r => LoadData.language == "de"),
    };

    /// <summary>
    /// Set by RunOne before Break. A child runs a single case, so one static value is enough.
    /// </summary>
    static string ContentDir;

    /// <summary>
    /// Compares ordinally and returns the text unchanged when there is no match.
    /// ReplaceFirst("&lt;title&gt;A", "&lt;title&gt;", "&lt;title&gt;W") gives "&lt;title&gt;WA",
    /// so the cases put their text at the start of the title.
    /// </summary>
    static string ReplaceFirst(string text, string from, string to)
    {
        int i = text.IndexOf(from, StringComparison.Ordinal);
        return i < 0 ? text : text[..i] + to + text[(i + from.Length)..];
    }

    /// <summary>
    /// Returns a copy whose last Ogg page carries the given granule position and a matching
    /// checksum, so a reader that verifies pages still accepts it and meets the absurd value.
    /// </summary>
    static byte[] OggEndingAt(byte[] bytes, long granule)
    {
        bytes = (byte[])bytes.Clone();
        int last = -1;
        // Each match overwrites the one before, which leaves the last "OggS" capture pattern.
        for (int i = 0; i + 4 <= bytes.Length; i++) if (bytes[i] == 'O' && bytes[i + 1] == 'g' && bytes[i + 2] == 'g' && bytes[i + 3] == 'S') last = i;
        // A page header has 27 bytes before its segment table. With no page, or with a cut-off
        // header, the bytes go back unchanged.
        if (last < 0 || last + 27 > bytes.Length) return bytes;
        BitConverter.GetBytes(granule).CopyTo(bytes, last + 6);
        int segments = bytes[last + 26], length = 27 + segments;
        // A page is its header, its segment table and the sum of that table. Two segments of 255
        // and 10 bytes give 27 + 2 + 265 = 294.
        for (int k = 0; k < segments && last + 27 + k < bytes.Length; k++) length += bytes[last + 27 + k];
        // Ogg computes the checksum with its own four bytes set to zero, so they are cleared
        // before the loop below.
        Array.Clear(bytes, last + 22, 4);
        uint crc = 0;
        for (int i = last; i < Math.Min(bytes.Length, last + length); i++)
        {
            // The Ogg CRC: it starts at zero, takes the highest bit first and is not inverted at
            // the end. It comes after the granule is written, since it covers that too.
            crc ^= (uint)bytes[i] << 24;
            for (int b = 0; b < 8; b++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        BitConverter.GetBytes(crc).CopyTo(bytes, last + 22);
        return bytes;
    }

    /// <summary>
    /// What is "guide" or "check". PeakBytes is 0 when the child ended without reporting, and
    /// Detail is filled only for a crash.
    /// </summary>
    public sealed record Row(string Name, string What, Outcome Outcome, double Seconds, long PeakBytes, string Detail);

    /// <summary>Runs every case as two child processes (guide, check) and returns one row for each.</summary>
    public static List<Row> RunAll(string bundled)
    {
        var rows = new List<Row>();
        for (int i = 0; i < Cases.Length; i++)
            foreach (var what in new[] { "guide", "check" })
            {
                if (what == "check" && Cases[i].CheckRight == null) continue;
                rows.Add(Child(i, what, bundled));
                var r = rows[^1];
                // Progress goes to standard error as each child ends.
                Console.Error.WriteLine($"  {r.Name} ({r.What}): {r.Outcome}, {r.Seconds:F1} s, {r.PeakBytes / 1048576.0:F0} MB {r.Detail}");
            }
        return rows;
    }

    static Row Child(int index, string what, string bundled)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "one", index.ToString(), what, bundled }) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Both streams are read while the child runs. If one were left alone, a child that filled
        // its pipe would block and pass for a hang.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The fixture is made inside the child too; it gets its time on top of the limit.
        bool ended = p.WaitForExit(TimeSpan.FromSeconds(Trial.HangSeconds + 20));
        // The second wait lets the killed process finish, so that its exit code can be read.
        if (!ended) { p.Kill(entireProcessTree: true); p.WaitForExit(); }
        clock.Stop();
        var lines = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The last such line counts, because RunOne prints it after all other work. "peak
        // 104857600 3.25" means 104857600 bytes and 3.25 seconds.
        var report = lines.LastOrDefault(l => l.StartsWith("peak "));
        long peak = report != null ? long.Parse(report.Split(' ')[1]) : 0;
        // The child's own time leaves out making the folder. Without a report, only the time
        // measured here is left.
        double seconds = report != null ? double.Parse(report.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture) : clock.Elapsed.TotalSeconds;
        // Hang is decided first, as a killed child's exit code says nothing about the case. A
        // child that ended by itself but reports more than the limit is a hang too.
        var outcome = !ended || seconds > Trial.HangSeconds ? Outcome.Hang : p.ExitCode switch { 0 => Outcome.Right, 10 => Outcome.Wrong, _ => Outcome.Crash };
        var detail = outcome == Outcome.Crash ? $"exit {p.ExitCode}: {stderr.Result.Split('\n').FirstOrDefault(l => l.Contains("Exception") || l.Contains("overflow"))}" : "";
        return new Row(Cases[index].Name, what, outcome, seconds, peak, detail);
    }

    /// <summary>The child: makes the folder, runs the guide or the check on it, prints "peak BYTES SECONDS", exits 0 (right) or 10 (wrong).</summary>
    public static int RunOne(int index, string what, string bundled)
    {
        var c = Cases[index];
        var root = Directory.CreateTempSubdirectory("cicerone-fuzz-case-").FullName;
        var dir = Path.Combine(root, "content");
        var outside = Path.Combine(root, "outside");
        Directory.CreateDirectory(outside);
        // The change is made to a copy, so the sample guide stays intact for the other cases.
        Copy(bundled, dir);
        ContentDir = dir;
        c.Break(dir, outside);
        var prefs = Path.Combine(root, "prefs.json");
        // Chosen by the start of the case's name, so renaming that case would drop its preferences
        // file. The case passes when the guide still takes "de" as its language.
        if (c.Name.StartsWith("preferences")) File.WriteAllText(prefs, "{\"language\":\"de\",\"volume\":1}");
        bool right;
        // Started only now, so making a 400 MB file or a long copy is not charged to the case.
        var clock = Stopwatch.StartNew();
        // There is no catch: an exception from the guide or the check ends the process without a
        // "peak" line and with another exit code, which Child reads as a crash.
        try
        {
            if (what == "check")
            {
                var output = new StringWriter();
                var report = new ContentChecker(dir) { Video = Machine.Video }.Run();
                report.WritePlain(output);
                right = c.CheckRight(output.ToString());
                // The output explains a wrong verdict, cut to 4000 characters because a hostile
                // folder may yield a great deal.
                if (!right) Console.Error.WriteLine(output.ToString()[..Math.Min(4000, output.ToString().Length)]);
            }
            else
            {
                var run = new Run { Log = Log.Capture() };
                // The network always counts as reachable, so an address is not held back merely
                // because the machine is offline.
                var services = Machine.Services(new HostServices { Network = new NetworkPolicy { Reachability = () => true, BrowserLauncher = run.Opened.Add } });
                run.Host = new HeadlessFlowHost(new GuideOptions { ContentDir = dir, StartPage = c.StartPage, PreferencesFile = prefs }, 1080, 1920, services);
                run.Host.Host.RunFrames(30);
                // Asks for the pixels now, so that decoding problems are in the log before the
                // verdict looks there. The list is taken first, so the walk over the views is
                // finished before decoding starts.
                foreach (var p in run.Pictures.ToList()) p.GetPixelsNow();
                right = c.Right(run);
                if (!right) Console.Error.WriteLine(string.Join("\n", run.Log.Lines.Take(40)));
            }
        }
        finally
        {
            clock.Stop();
            // A folder that cannot be removed must not change the verdict.
            try { Directory.Delete(root, true); } catch (Exception) { }
        }
        // Written in the invariant culture, as Child parses it. The peak covers the whole process,
        // including the making of the folder.
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"peak {Process.GetCurrentProcess().PeakWorkingSet64} {clock.Elapsed.TotalSeconds:F2}"));
        return right ? 0 : 10;
    }

    /// <summary>
    /// Directories are made before files, because File.Copy does not create them. It also refuses
    /// to overwrite, so the target must not already hold files of the same names.
    /// </summary>
    static void Copy(string from, string to)
    {
        foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
