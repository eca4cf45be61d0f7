/*
 * Starts the program as a process of its own and judges it by exit code, output and the picture it
 * saves. Tests that open a window skip themselves when the shared fixture has none; usage, help,
 * missing content and missing display are checked without one. Content comes from temporary
 * folders, which are deleted with the test. The exit codes checked are 0 for success, 1 for a
 * picture that could not be saved, 2 for wrong usage or content and 3 for an unusable display.
 */
using System.Diagnostics;
using static Cicerone.Desktop.Tests.Pixels;

namespace Cicerone.Desktop.Tests;

/// <summary>Runs the real program as a user would, with a fixture content folder.</summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineRunTests(WindowFixture window)
{
    static (int code, string stdout, string stderr) Run(params string[] args) => GuideProgram.Run(args);

    /// <summary>
    /// A null value stands for a variable that is not set in the program's environment.
    /// </summary>
    static (int code, string stdout, string stderr) RunWith(Dictionary<string, string> env, params string[] args) => GuideProgram.Run(args, env);

    /// <summary>
    /// An orange box in the bottom-left corner on a dark background: not symmetrical, so a picture
    /// that is upside down shows. The caller disposes the folder.
    /// </summary>
    static ContentFolder DemoContent() => new ContentFolder()
        .Write("data/settings.xml", "<settings><title>Fixture Guide</title></settings>")
        .Layout("main", ContentFolder.Canvas(
            "<view name=\"box\" anchors=\"0 0 0 0\" pivot=\"0 0\" pos=\"0 0\" size=\"200 200\"><Image color=\"#ff8000\"/></view>", background: "#102030"));

    [SkippableTheory]
    [InlineData(new string[0], 540, 960)]
    [InlineData(new[] { "--size", "300x500" }, 300, 500)]
    public void Screenshot_run_writes_a_picture_of_the_window(string[] extra, int w, int h)
    {
        Skip.IfNot(window.Available, window.Reason);
        using var content = DemoContent();
        // The folder "out" is not made here, so the program has to create it before it can save.
        var shot = Path.Combine(content.Path, "out", "shot.png");
        var (code, _, stderr) = Run(["--content", content.Path, "--frames", "60", "--screenshot", shot, .. extra]);
        Assert.True(code == 0, $"exit code {code}: {stderr}");
        var bytes = File.ReadAllBytes(shot);
        Assert.Equal((w, h), Png.ReadSize(bytes));
        Assert.Contains("first frame after", stderr);
    }

    /// <summary>
    /// Pixel rows are counted from the bottom in these checks: y 20 is near the lower edge and 940
    /// near the top of a window 960 high. A flipped picture would swap the two colours.
    /// </summary>
    [SkippableTheory]
    [InlineData("1")] // the first frame, computed while the window opened
    [InlineData("3")]
    public void Screenshot_shows_the_layout_the_right_way_up(string frames)
    {
        Skip.IfNot(window.Available, window.Reason);
        using var content = DemoContent();
        var shot = Path.Combine(content.Path, "shot.png");
        var (code, _, stderr) = Run("--content", content.Path, "--frames", frames, "--screenshot", shot);
        Assert.True(code == 0, $"exit code {code}: {stderr}");
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var frame = new CapturedFrame { Width = image.Width, Height = image.Height, Rgba = image.Data };
        AssertColor(frame, 20, 20, (255, 128, 0), what: "box at the bottom-left");
        AssertColor(frame, 20, 940, Hex("#102030"), what: "background at the top-left");
        Assert.Contains("window \"Fixture Guide\"", stderr);
    }

    /// <summary>
    /// Not skippable: the arguments are refused before a display is needed.
    /// </summary>
    [Theory]
    [InlineData("--size", "huge")]
    [InlineData("--nonsense")]
    public void Usage_mistakes_exit_with_two_and_a_hint(params string[] args)
    {
        var (code, _, stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains("--help", stderr);
    }

    [SkippableTheory]
    [InlineData(200, 30, 90)]
    [InlineData(20, 160, 60)]
    public void Guide_paints_the_header_in_the_theme_colour_of_its_settings(int r, int g, int b)
    {
        Skip.IfNot(window.Available, window.Reason);
        // The sample guide's main page over a content folder of its own settings; layouts and icons
        // come from the bundled content behind it.
        var bundled = GuideOptions.BundledContentDir;
        var settings = File.ReadAllText(Path.Combine(bundled, "data", "settings.xml"));
        // Singleline lets the dot match line breaks, as the element may span several lines. The
        // lazy match ends at the first closing tag and so does not swallow the settings between
        // two such elements.
        settings = System.Text.RegularExpressions.Regex.Replace(settings, @"<foreground>.*?</foreground>",
            $"<foreground><r>{r}</r><g>{g}</g><b>{b}</b><a>255</a></foreground>", System.Text.RegularExpressions.RegexOptions.Singleline);
        using var content = new ContentFolder()
            .Write("data/settings.xml", settings)
            .Write("data/en/main.xml", File.ReadAllText(Path.Combine(bundled, "data", "en", "main.xml")));
        var shot = Path.Combine(content.Path, "shot.png");
        // Preferences go into the temporary folder, so the run neither reads nor changes those of
        // the person running the tests.
        var (code, _, stderr) = Run("--content", content.Path, "--lang", "en", "--prefs", Path.Combine(content.Path, "prefs.json"), "--frames", "10", "--screenshot", shot);
        Assert.True(code == 0, $"exit code {code}: {stderr}");

        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // Counts the colours of the top 40 rows and takes the most frequent, so text and icons in
        // the header do not disturb the result.
        var counts = new Dictionary<(byte, byte, byte), int>();
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < image.Width; x++)
            {
                // Four bytes a pixel, row by row from the top: in a picture 540 wide, x 2 and y 1
                // give (540 + 2) * 4 = 2168.
                int i = (y * image.Width + x) * 4;
                var key = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        var (dr, dg, db) = counts.MaxBy(kv => kv.Value).Key;
        // Two steps per channel are allowed for rounding on the way to the picture.
        Assert.True(Math.Abs(dr - r) <= 2 && Math.Abs(dg - g) <= 2 && Math.Abs(db - b) <= 2,
            $"the top of the window is mostly ({dr}, {dg}, {db}), not the theme's ({r}, {g}, {b})");
    }

    /// <summary>
    /// One case has no display at all, the other names one that is expected not to exist.
    /// WAYLAND_DISPLAY is cleared in both, or a Wayland desktop could still offer a window.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":987", "cannot be opened")]
    public void Without_a_display_the_program_says_so_and_exits_with_three(string display, string message)
    {
        using var content = DemoContent();
        var (code, _, stderr) = RunWith(new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null },
            "--content", content.Path, "--frames", "2", "--screenshot", Path.Combine(content.Path, "x.png"));
        Assert.Equal(3, code);
        Assert.Contains(message, stderr);
        Assert.False(File.Exists(Path.Combine(content.Path, "x.png")));
    }

    [SkippableFact]
    public void Display_without_opengl_is_refused_with_the_reason()
    {
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        Skip.If(xvfb == null, "Xvfb is not installed");
        // The server writes its display number into this file. As long as it is empty, the server
        // is not ready.
        var ready = Path.GetTempFileName();
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Xvfb picks a free display number and writes it to descriptor 3, which the shell has
        // pointed at the file passed as $0. The exec replaces the shell with the server, so
        // killing the process below ends Xvfb itself. GLX is turned off to leave the display
        // without OpenGL.
        foreach (var a in new[] { "-c", $"exec {xvfb} -displayfd 3 -extension GLX -nolisten tcp -screen 0 640x480x24 3>\"$0\"", ready }) psi.ArgumentList.Add(a);
        using var server = Process.Start(psi)!;
        try
        {
            var until = DateTime.UtcNow.AddSeconds(10);
            while (new FileInfo(ready).Length == 0 && DateTime.UtcNow < until) Thread.Sleep(20);
            // The number comes with a line break, so "99\n" becomes ":99". An empty file gives
            // just ":", which means that no server came up within the ten seconds.
            var display = ":" + File.ReadAllText(ready).Trim();
            Skip.If(display == ":", "the virtual display did not start");
            using var content = DemoContent();
            var (code, _, stderr) = RunWith(new() { ["DISPLAY"] = display }, "--content", content.Path, "--frames", "2");
            Assert.Equal(3, code);
            Assert.Contains("no OpenGL", stderr);
        }
        finally
        {
            // The server ends before its file is deleted. The skip above lies inside the try, so
            // this runs then too.
            server.Kill();
            File.Delete(ready);
        }
    }

    /// <summary>Files the run cannot write and pages it cannot open are told in a line, never as a crash with a stack trace.</summary>
    [SkippableTheory]
    [InlineData("screenshot under a file", 1, "Could not save the window's picture")]
    [InlineData("preferences under a file", 0, "Could not save preferences")]
    [InlineData("log under a file", 0, "cannot be written")]
    [InlineData("log inside the content folder", 0, "is not used: it is inside the content folder")]
    [InlineData("unknown start page", 0, "starting on \"main\"")]
    public void Faults_of_a_run_are_reported_without_a_crash(string fault, int expectedCode, string message)
    {
        using var outside = new TempFile();
        string OutsideBlocker() => outside.Path;
        Skip.IfNot(window.Available, window.Reason);
        using var content = DemoContent();
        // A plain file used as if it were a folder. Nothing can be created below it, whatever
        // rights the user has, which plain permissions would not ensure for root.
        var blocker = Path.Combine(content.Path, "a-file");
        File.WriteAllText(blocker, "");
        // The last arm takes the unknown start page, and would take a misspelt fault name as well.
        string[] args = fault switch
        {
            "screenshot under a file" => ["--screenshot", Path.Combine(blocker, "shot.png")],
            // On the sample guide a language without documents makes the guide store its fallback language.
            "preferences under a file" => ["--prefs", Path.Combine(blocker, "prefs.json"), "--lang", "xx"],
            // Outside the content folder: a log inside it is refused for that reason instead.
            "log under a file" => ["--log", Path.Combine(OutsideBlocker(), "log.txt")],
            "log inside the content folder" => ["--log", Path.Combine(content.Path, "data", "guide.log")],
            _ => ["--page", "nosuchtype:doc"],
        };
        // The preferences case needs the sample guide and its languages, so it runs without a
        // content folder of its own.
        string[] folder = fault == "preferences under a file" ? [] : ["--content", content.Path];
        var (code, _, stderr) = Run([.. folder, "--frames", "3", .. args]);
        // A missing picture is a failure because it was the purpose of the run. The other faults
        // leave the guide usable, so the exit code stays 0.
        Assert.True(code == expectedCode, $"exit code {code}: {stderr}");
        Assert.Contains(message, stderr);
        Assert.DoesNotContain("Unhandled exception", stderr);
        // Three spaces and "at" begin a line of a .NET stack trace.
        Assert.DoesNotContain("   at ", stderr);
        if (fault == "log inside the content folder") Assert.False(File.Exists(Path.Combine(content.Path, "data", "guide.log")));
    }

    /// <summary>
    /// Needs no window and is therefore a plain fact: the folder is checked first, and the message
    /// must name it.
    /// </summary>
    [Fact]
    public void Missing_content_folder_is_refused_before_a_window_opens()
    {
        var (code, _, stderr) = Run("--content", "/nonexistent/guide");
        Assert.Equal(2, code);
        Assert.Contains("/nonexistent/guide", stderr);
    }

    [Fact]
    public void Help_exits_zero()
    {
        var (code, stdout, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--screenshot", stdout);
    }
}

/// <summary>An empty temporary file, removed afterwards.</summary>
sealed class TempFile : IDisposable
{
    /// <summary>
    /// GetTempFileName creates the file as well as naming it. The full System.IO.Path is needed
    /// because the property hides the class.
    /// </summary>
    public string Path { get; } = System.IO.Path.GetTempFileName();
    /// <summary>
    /// Deleting a file that is already gone does not throw, and one still in use is left behind so
    /// that the test's own result stands.
    /// </summary>
    public void Dispose() { try { File.Delete(Path); } catch (IOException) { } }
}
