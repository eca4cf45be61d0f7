/*
 * Copies the bundled content, damages one page, and runs the preview command on the copy to see
 * that a page which fails does not stop the rest. The exit code, the printed text, the HTML sheet
 * and the picture files are each checked.
 */
namespace Cicerone.Desktop.Tests;

/// <summary>The contact sheet drawn by the real program in one window: every page a picture, a broken one marked.</summary>
[Collection(WindowCollection.Name)]
public sealed class PreviewWindowTests(WindowFixture window)
{
    [SkippableFact]
    public void Preview_draws_every_page_and_marks_the_broken_one()
    {
        Skip.IfNot(window.Available, window.Reason);
        // Only CopyTree creates this folder, so the cleanup first asks whether it exists.
        var dir = Path.Combine(Path.GetTempPath(), "cicerone-preview-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(dir, "content");
        try
        {
            CopyTree(Path.Combine(AppContext.BaseDirectory, "resources"), content);
            var about = Path.Combine(content, "data", "en", "about.xml");
            var whole = File.ReadAllText(about);
            // Half of the text leaves the XML elements unclosed, so this page cannot be parsed
            // while the others stay whole.
            File.WriteAllText(about, whole[..(whole.Length / 2)]);
            var (code, stdout, stderr) = GuideProgram.Run(new[] { "preview", "--content", content, "--lang", "en", "--size", "360x640", "--out", Path.Combine(dir, "sheet") }, seconds: 300);
            Assert.True(code == 1, stdout + stderr); // the broken page is a finding
            Assert.Contains("could not be drawn", stdout);
            var html = File.ReadAllText(Path.Combine(dir, "sheet", "index.html"));
            Assert.Contains("<td class=\"broken\"", html);
            // Pictures are filed by size, then language, then page name.
            Assert.Equal((360, 640), Png.ReadSize(File.ReadAllBytes(Path.Combine(dir, "sheet", "360x640", "en", "cathedral.png"))));
            Assert.True(File.Exists(Path.Combine(dir, "sheet", "360x640", "en", "main.png")));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them. Replacing the source path
        // with the target path keeps each entry's relative place.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to));
    }
}
