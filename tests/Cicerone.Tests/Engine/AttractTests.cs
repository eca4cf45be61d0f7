/*
 * Runs a guide with an attract source (a picture folder, a page or a film) and checks when the
 * overlay shows, what it shows and how it ends. Open passes the source and the kiosk flag to a
 * GuideRun with a 30 s idle reset; the static properties look the overlay's views up by name and
 * give null while it is away. The loop ends with a tap, so tests tap the footer button F0 to tell
 * a touch that was swallowed from one that reached the page. Sources that cannot play are judged
 * by their log line and by a guide that still works.
 */
using Cicerone.Platform;
using Cicerone.Testing;
using Cicerone.Tests.Fixtures;
using Xunit;

namespace Cicerone.Tests.Engine;

/// <summary>The kiosk's attract loop: it plays at start and after an idle reset, its banner cycles through the languages, and the first touch only ends it.</summary>
public sealed class AttractTests : IDisposable
{
    readonly ContentFolder content = new ContentFolder().Settings("en");
    /// <summary>
    /// Attract sources live outside the content folder, so this directory needs its own deletion in
    /// Dispose.
    /// </summary>
    readonly string outside = Directory.CreateTempSubdirectory("cicerone-attract-").FullName;

    public AttractTests()
    {
        content.Layout("main");
        content.Layout("list");
        content.Page("en", "main", "Start", footer: ContentFolder.Buttons(("ui/Layout", "list", "sights")));
        content.Page("en", "sights", "Sights");
        // The two languages give the banner two texts to alternate between, although the pages
        // exist in English only.
        content.Write("data/kiosk.xml", "<kiosk><language><code>en</code><touchToStart>Touch to start</touchToStart></language>"
                                        + "<language><code>de</code><touchToStart>Zum Starten berühren</touchToStart></language></kiosk>");
    }

    public void Dispose()
    {
        content.Dispose();
        Directory.Delete(outside, true);
    }

    string PictureFolder(int pictures)
    {
        var dir = Path.Combine(outside, "pictures");
        Directory.CreateDirectory(dir);
        for (int i = 0; i < pictures; i++) File.WriteAllBytes(Path.Combine(dir, $"p{i}.png"), Convert.FromBase64String(ContentFolder.OnePixelPng));
        return dir;
    }

    GuideRun Open(string attract, bool kiosk = true) => new(content, idleReset: 30, configure: o => { o.Kiosk = kiosk; o.Attract = attract; });

    static View Overlay => Views.Find("Attract");
    static string Banner => Views.Find("AttractText")?.GetComponent<TextLabel>()?.text;
    static string Shown => Views.Find("AttractPicture")?.GetComponent<Platform.Image>()?.picture?.Name;

    [Fact]
    public void Pictures_play_from_the_start_and_again_after_an_idle_reset_until_a_touch_that_taps_nothing()
    {
        var folder = PictureFolder(2);
        using var run = Open(folder);
        run.Host.RunUntilStable();
        Assert.NotNull(Overlay);
        Assert.Equal("Touch to start", Banner);
        Assert.EndsWith("p0.png", Shown);
        // The banner changes within each 3 s step, so after 6 s it is back at the first of its two
        // languages, and by then the second picture is up.
        run.Host.RunSeconds(3);
        Assert.Equal("Zum Starten berühren", Banner);
        run.Host.RunSeconds(3);
        Assert.Equal("Touch to start", Banner);
        Assert.EndsWith("p1.png", Shown);

        // The first touch ends the loop over the button under it, which it does not press.
        var button = run.Find("F0").WorldRect.center;
        run.Host.TapAt(button);
        run.Host.RunFrames(3);
        Assert.Null(Overlay);
        Assert.Equal("main", run.Layout);
        Assert.Contains(run.Log.Lines, l => l.Contains("attract: a touch ended the attract loop"));
        run.Host.TapAt(button);
        run.Host.RunFrames(3);
        Assert.Equal("list", run.Layout);

        // 41 s covers the 30 s idle time and the countdown after it.
        run.Host.RunSeconds(41);
        run.Host.RunFrames(3);
        Assert.Equal("main", run.Layout);
        Assert.NotNull(Overlay);
    }

    [Fact]
    public void A_page_plays_as_the_loop_and_the_touch_that_ends_it_opens_the_start_page()
    {
        content.Page("en", "welcome", "Welcome");
        // The source has the form layout:page, here the page welcome in the list layout.
        using var run = Open("list:welcome");
        run.Host.RunUntilStable();
        Assert.Equal(("list", "Welcome"), (run.Layout, run.Title));
        Assert.NotNull(Overlay);
        run.Host.TapAt(new System.Numerics.Vector2(540, 960));
        run.Host.RunUntilStable();
        Assert.Equal(("main", "Start"), (run.Layout, run.Title));
        Assert.Null(Overlay);
    }

    [Fact]
    public void Without_kiosk_mode_it_waits_for_the_first_idle_reset()
    {
        using var run = Open(PictureFolder(1), kiosk: false);
        run.Host.RunUntilStable();
        Assert.Null(Overlay);
        run.Host.TapAt(new System.Numerics.Vector2(5, 5));
        run.Host.RunSeconds(41);
        run.Host.RunFrames(3);
        Assert.NotNull(Overlay);
    }

    [Fact]
    public void A_film_that_cannot_play_leaves_the_banner_and_a_reason()
    {
        var film = Path.Combine(outside, "broken.mp4");
        File.WriteAllBytes(film, new byte[4096]);
        using var run = Open(film);
        // The film is probed in real time, which the guide's own clock does not measure. The loop
        // therefore runs frames with short sleeps for up to 30 real seconds, and the assertion
        // after it fails if the log line never came.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(30) && !run.Log.Lines.Any(l => l.Contains("cannot be played")))
        {
            run.Host.RunFrames(1);
            Thread.Sleep(5);
        }
        Assert.Contains(run.Log.Lines, l => l.Contains($"attract: the film \"{film}\" cannot be played") && l.Contains("shows its banner only"));
        run.Host.RunFrames(3);
        Assert.NotNull(Overlay);
        // The guide's clock ran while the probe took its real time: the banner may be at any of its languages.
        Assert.Contains(Banner, new[] { "Touch to start", "Zum Starten berühren" });
    }

    /// <summary>
    /// Each row names a kind of source and a piece of the reason to be logged. "missing" has no
    /// case in the switch below, so its path is simply never created.
    /// </summary>
    public static TheoryData<string, string> HostileSources() => new()
    {
        { "missing", "does not exist" },
        { "fifo", "is a fifo" },
        { "loop", "is a link that leads nowhere (or round in a loop)" },
        { "huge", "has no PNG or JPEG picture the guide can show" },
        { "empty", "has no PNG or JPEG picture the guide can show" },
        { "many", "has no PNG or JPEG picture the guide can show" },
        { "text", "is not a video" },
        { "page", "does not name a page" },
    };

    [Theory]
    [MemberData(nameof(HostileSources))]
    public void A_source_that_cannot_play_is_a_log_line_and_the_guide_runs_on(string kind, string reason)
    {
        string path = Path.Combine(outside, kind);
        switch (kind)
        {
            case "fifo": Hostile.Fifo(path); break;
            // The link points at itself, so following it never reaches a file.
            case "loop": File.CreateSymbolicLink(path, path); break;
            case "huge":
                Directory.CreateDirectory(path);
                File.WriteAllBytes(Path.Combine(path, "a.png"), Hostile.PngInflatingTo(31623, 31623, 1024)); // a billion pixels claimed
                // The picture claims 40000 x 40000, or 1.6 billion pixels. With a.png refused as
                // well, the folder has no usable picture.
                File.WriteAllBytes(Path.Combine(path, "b.jpg"), Hostile.JpegClaiming(40000, 40000));
                break;
            case "empty": Directory.CreateDirectory(path); break;
            case "many":
                Directory.CreateDirectory(path);
                // 100,000 files are ten times the 10,000 entries named in the expected log line,
                // and none is a picture.
                for (int i = 0; i < 100_000; i++) File.Create(Path.Combine(path, $"n{i:D6}.txt")).Dispose();
                break;
            case "text": File.WriteAllText(path + ".txt", "not a film"); path += ".txt"; break;
            // The page name after the colon is left empty.
            case "page": path = "list:"; break;
        }
        using var run = Open(path);
        run.Host.RunUntilStable();
        Assert.Null(Overlay);
        Assert.Equal("main", run.Layout);
        Assert.Contains(run.Log.Lines, l => l.Contains("attract: not playing --attract") && l.Contains(reason) && l.Contains("the guide runs without an attract loop"));
        if (kind == "huge") Assert.Contains(run.Log.Lines, l => l.Contains("a.png\"") && l.Contains("31623x31623"));
        if (kind == "many") Assert.Contains(run.Log.Lines, l => l.Contains("more than 10000 entries"));
        // With no overlay to swallow it, the very first tap reaches the button.
        run.Host.TapAt(run.Find("F0").WorldRect.center);
        run.Host.RunFrames(3);
        Assert.Equal("list", run.Layout);
    }
}
