using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.Tools;

/// <summary>
/// "inspect text" against Debian's hb-shape (libharfbuzz-bin): every run the guide shapes, given to
/// hb-shape with the same font file, face, direction, script, language and surrounding text, must
/// come back glyph for glyph the same (id, cluster, offsets, advance).
/// </summary>
public class ShapingReportTests
{
    static JsonElement Inspect(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(0, TextDumpCommand.Run(args, output));
        return JsonDocument.Parse(output.ToString()).RootElement;
    }

    static string HbShape(string font, int face, string direction, string script, string language, string before, string text, string after)
    {
        var psi = new ProcessStartInfo("hb-shape") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--output-format=json", "--no-glyph-names", "--font-funcs=ot", $"--face-index={face}", $"--direction={direction}",
                     $"--script={script}", $"--language={language}", $"--text-before={before}", $"--text-after={after}", font, text })
            psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception) { Assert.Fail("hb-shape is missing: install libharfbuzz-bin (setup/packages.txt)"); return null; }
        using (p)
        {
            var json = p.StandardOutput.ReadToEndAsync();
            var err = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(60_000)) { p.Kill(true); Assert.Fail("hb-shape did not finish"); }
            Assert.True(p.ExitCode == 0, err.Result);
            return json.Result;
        }
    }

    [Theory]
    [InlineData("ar", "مَرْحَبًا بِكُمْ في القَلْعَة لا")] // harakat and the lam-alef ligature
    [InlineData("ar", "افتح 09:00–17:00 (Tvrđava) كل يوم")] // digits, a Latin name and brackets inside Arabic
    [InlineData("he", "שָׁלוֹם עוֹלָם")] // niqqud
    [InlineData("hi", "क्षत्रिय संग्रहालय")] // Devanagari conjuncts
    [InlineData("th", "พิพิธภัณฑ์แห่งชาติ")]
    [InlineData("zh", "欢迎来到古城，请参观博物馆。")]
    [InlineData("ja", "ようこそ、博物館へ。")]
    [InlineData("en", "AVA Waffle office, Tvrđava 1692")] // kerning and ligatures of the interface font
    public void Every_run_matches_hb_shape(string lang, string text)
    {
        var result = Inspect("--lang", lang, text);
        var runs = result.GetProperty("runs").EnumerateArray().ToList();
        Assert.NotEmpty(runs);
        var cps = text.EnumerateRunes().Select(r => r.ToString()).ToArray();
        int covered = 0;
        foreach (var run in runs)
        {
            int start = run.GetProperty("start").GetInt32(), end = run.GetProperty("end").GetInt32();
            Assert.Equal(covered, start);
            covered = end;
            string font = run.GetProperty("font").GetString();
            Assert.True(Path.IsPathRooted(font) && File.Exists(font), font);
            bool rtl = run.GetProperty("level").GetInt32() % 2 == 1;
            var hb = JsonDocument.Parse(HbShape(font, run.GetProperty("face").GetInt32(), rtl ? "rtl" : "ltr", run.GetProperty("script").GetString(), lang,
                string.Concat(cps[..start]), string.Concat(cps[start..end]), string.Concat(cps[end..]))).RootElement.EnumerateArray().ToList();
            var ours = run.GetProperty("glyphs").EnumerateArray().ToList();
            Assert.Equal(hb.Count, ours.Count);
            for (int i = 0; i < hb.Count; i++)
            {
                string want = $"{hb[i].GetProperty("g")} {hb[i].GetProperty("cl").GetInt32() + start} {hb[i].GetProperty("dx")} {hb[i].GetProperty("dy")} {hb[i].GetProperty("ax")}";
                string got = $"{ours[i].GetProperty("id")} {ours[i].GetProperty("cluster")} {ours[i].GetProperty("dx")} {ours[i].GetProperty("dy")} {ours[i].GetProperty("advance")}";
                Assert.True(want == got, $"run {start}-{end} glyph {i}: hb-shape {want}, inspect {got}");
            }
        }
        Assert.Equal(cps.Length, covered);
    }

    [Theory]
    // A right-to-left language makes the paragraph right to left even when it starts with a Latin word.
    [InlineData("ar", "Wi-Fi مجاني", "rtl", "10 9 8 7 6 5 0 1 2 3 4")]
    [InlineData(null, "Wi-Fi مجاني", "ltr", "0 1 2 3 4 5 10 9 8 7 6")]
    [InlineData(null, "مجاني", "rtl", "4 3 2 1 0")]
    // Numbers keep their order inside right-to-left text.
    [InlineData("he", "שעה 10:30", "rtl", "4 5 6 7 8 3 2 1 0")]
    public void Direction_and_visual_order_follow_the_language_or_the_first_strong_character(string lang, string text, string direction, string visual)
    {
        var result = lang == null ? Inspect(text) : Inspect("--lang", lang, text);
        Assert.Equal(direction, result.GetProperty("direction").GetString());
        var line = Assert.Single(result.GetProperty("lines").EnumerateArray());
        Assert.Equal(visual, string.Join(' ', line.GetProperty("visual").EnumerateArray().Select(v => v.GetInt32())));
    }

    [Fact]
    public void Lines_are_broken_before_they_are_reordered()
    {
        // Three Arabic words at a width for about two: the first line holds the first words (logically),
        // shown from right to left.
        var result = Inspect("--lang", "ar", "--width", "150", "--size", "40", "مرحبا بكم هنا");
        var lines = result.GetProperty("lines").EnumerateArray().ToList();
        Assert.True(lines.Count >= 2);
        Assert.Equal(0, lines[0].GetProperty("start").GetInt32());
        var first = lines[0].GetProperty("visual").EnumerateArray().Select(v => v.GetInt32()).ToList();
        Assert.Equal(0, first[^1]);
        Assert.True(first.SequenceEqual(first.OrderByDescending(v => v)), string.Join(' ', first));
        Assert.Equal(lines[0].GetProperty("end").GetInt32(), lines[1].GetProperty("start").GetInt32());
    }

    [Theory]
    [InlineData("--width", "0")]
    [InlineData("--size", "big")]
    [InlineData("--colour", "red")]
    public void Wrong_options_are_refused_with_the_usage(string option, string value)
    {
        var output = new StringWriter();
        Assert.Equal(2, TextDumpCommand.Run(new[] { option, value, "text" }, output));
        Assert.Contains("usage: cicerone inspect text", output.ToString());
        Assert.Equal(2, TextDumpCommand.Run(Array.Empty<string>(), new StringWriter()));
        Assert.Equal(2, TextDumpCommand.Run(new[] { new string('a', 1 << 20) }, new StringWriter()));
        Assert.Equal(0, TextDumpCommand.Run(new[] { "--help" }, output));
        Assert.Contains("\"visual\"", output.ToString());
    }
}
