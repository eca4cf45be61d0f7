/*
 * Runs the guide in kiosk mode through GuideRun and checks that back presses cannot end it, while
 * five corner taps and the right PIN can. Other tests call the pieces directly: KioskCommand for
 * setting a PIN, PinHash for parsing a stored line and CornerTaps for the gesture's timing. The
 * tests share one path, pinFile, at which nothing exists until a test writes it. A PIN file must
 * be in its final state before Kiosk() is called, because the start-up log already reports a file
 * that is refused.
 */
using System.Numerics;
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Tests.Engine;

/// <summary>The locked exit of a kiosk: the guide's own exits are refused; the hidden corner and the PIN end it.</summary>
public sealed class KioskLockTests : IDisposable
{
    readonly ContentFolder content = new();
    readonly string pinFile;

    public KioskLockTests()
    {
        content.Settings("en").Page("en", "main", "main").Page("en", "sights", "sights");
        content.Layout("list");
        // The main layout needs an Exit component, since the back key test reads exitReady from
        // it.
        content.Layout("main", canvasComponents: "<Exit/>", extraCanvasChildren: "<view name=\"Toast\"><TextLabel/></view>");
        // Only the path is built here. A test starts without a PIN unless it calls PinFile.Write
        // or runs set-pin.
        pinFile = Path.Combine(content.Root, "secret", "kiosk-pin");
    }

    public void Dispose() => content.Dispose();

    GuideRun Kiosk() => new(content, configure: o => { o.Kiosk = true; o.PinFile = pinFile; });

    static void TapCorner(GuideRun run, int times)
    {
        for (int i = 0; i < times; i++)
        {
            // Three pixels in from the far edge on both axes. With 0.2 s after each tap, five taps
            // span roughly 0.8 s, well inside the gesture's three seconds.
            run.Host.TapAt(new Vector2(Device.ScreenWidth - 3, Device.ScreenHeight - 3));
            run.Host.RunSeconds(0.2);
        }
    }

    /// <summary>Keys the PIN on the pad and waits (wall clock, bounded) for its slow check to come back.</summary>
    static void Enter(GuideRun run, string pin)
    {
        foreach (var d in pin) Assert.True(run.Host.Tap(run.Find("Key " + d)), $"key {d} is not on screen");
        Assert.True(run.Host.Tap(run.Find("Key OK")));
        // The PIN check runs in the background, so simulated seconds alone would not wait for it.
        // Both counters must reach zero: a finished check may still have its result queued for the
        // main thread. If the 60 s run out, the loop just ends and the caller's next assertion has
        // to fail.
        var until = DateTime.UtcNow.AddSeconds(60);
        while ((MainThread.PendingBackground > 0 || MainThread.Queued > 0) && DateTime.UtcNow < until) { Thread.Sleep(5); run.Host.Frame(); }
        run.Host.RunFrames(2);
    }

    /// <summary>
    /// Gives null when the pad or its label is absent, so a comparison fails with a readable
    /// difference instead of an exception.
    /// </summary>
    static string Message(GuideRun run) => run.Find("Message")?.GetComponent<TextLabel>()?.text;

    [Fact]
    public void Back_and_escape_on_the_start_page_do_not_end_a_kiosk()
    {
        using var run = Kiosk();
        // Outside a kiosk the second press within the toast's time quits, so three presses go past
        // that point.
        for (int i = 0; i < 3; i++) run.Back();
        Assert.False(Device.QuitRequested);
        Assert.False(Views.FindComponent<Exit>().exitReady);
        Assert.Contains(run.Log.Lines, l => l.Contains("kiosk: back on the start page does not end the guide"));
        Assert.True(KioskLock.ExitLocked);
    }

    [Fact]
    public void Five_corner_taps_open_the_pad_and_only_the_right_pin_ends_the_guide_with_growing_waits()
    {
        PinFile.Write(pinFile, "2468");
        using var run = Kiosk();
        TapCorner(run, 4);
        Assert.Null(run.Find("PinPad"));
        run.Host.TapAt(new Vector2(10, 10)); // a tap elsewhere starts the count again
        TapCorner(run, 4);
        Assert.Null(run.Find("PinPad"));
        TapCorner(run, 1);
        Assert.NotNull(run.Find("PinPad"));

        Enter(run, "1111");
        Assert.Equal("Wrong PIN. Wait 1 s.", Message(run));
        // This is the right PIN, so only the running wait can refuse it. The try must not count as
        // wrong either: 1111 and four times 13579 make the "5 in a row" expected below, and
        // counting this one would make six.
        Enter(run, "2468"); // too soon: refused without being checked
        Assert.False(Device.QuitRequested);
        Assert.Contains(run.Log.Lines, l => l.Contains("an exit PIN try refused: the pad waits"));

        // The waits double after each wrong PIN. Each round sits out the current wait plus 0.1 s,
        // since a try made too early would be refused unchecked and the count would not reach
        // five.
        double[] waits = { 1, 2, 4, 8 };
        for (int i = 0; i < 4; i++)
        {
            run.Host.RunSeconds(waits[i] + 0.1);
            Enter(run, "13579");
        }
        Assert.Contains(run.Log.Lines, l => l.Contains("a wrong exit PIN (5 in a row); the PIN pad is locked for 60 s"));
        Assert.StartsWith("Too many wrong PINs. Locked for", Message(run));
        // Halfway through the 60 s lock even the right PIN is refused; the 31 s further down bring
        // the total to 61 s and past its end.
        run.Host.RunSeconds(30);
        Enter(run, "2468");
        Assert.False(Device.QuitRequested);

        run.Host.RunSeconds(31);
        Enter(run, "2468");
        Assert.True(Device.QuitRequested);
        Assert.Contains(run.Log.Lines, l => l.Contains("kiosk: the exit PIN was right"));
        // Neither the right PIN nor a wrong guess may appear in the log.
        Assert.DoesNotContain(run.Log.Lines, l => l.Contains("2468") || l.Contains("1111") || l.Contains("13579"));
    }

    [Theory]
    [InlineData("missing", "no exit PIN is set")]
    [InlineData("world-writable", "others may write it")]
    [InlineData("corrupt", "it is corrupt")]
    [InlineData("weak", "iteration count")]
    public void A_pin_file_that_cannot_be_trusted_is_refused_and_logged(string kind, string logged)
    {
        // Each case starts from a valid file for 2468 and spoils one thing, so the right PIN
        // entered later can fail only because of the file.
        PinFile.Write(pinFile, "2468");
        switch (kind)
        {
            case "missing": File.Delete(pinFile); break;
            // Unix only: SetUnixFileMode throws on Windows.
            case "world-writable": File.SetUnixFileMode(pinFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherWrite); break;
            case "corrupt": File.WriteAllText(pinFile, "2468\n"); break;
            // Relies on PinFile.Write storing 600000 as the iteration count. With another count,
            // Replace would change nothing, the file would stay valid and this case would fail.
            case "weak": File.WriteAllText(pinFile, File.ReadAllText(pinFile).Replace("$600000$", "$1$")); break;
        }
        using var run = Kiosk();
        Assert.Contains(run.Log.Lines, l => l.Contains(logged));
        TapCorner(run, 5);
        Enter(run, "2468");
        Assert.False(Device.QuitRequested);
        Assert.NotNull(run.Find("PinPad"));
        Assert.Equal(kind == "missing" ? "No exit PIN is set." : "The exit PIN file is refused (see the log).", Message(run));
    }

    [Theory]
    [InlineData("", "", 1, "the PIN is empty")]
    [InlineData("12a4", "12a4", 1, "digits only")]
    [InlineData("123", "123", 1, "4 to 12 digits")]
    [InlineData("1234567890123", "1234567890123", 1, "4 to 12 digits")]
    [InlineData("2468", "2469", 1, "the two PINs differ")]
    [InlineData("2468", "2468", 0, "exit PIN set in")]
    public void Set_pin_reads_the_pin_twice_and_stores_only_a_private_salted_hash(string first, string second, int code, string said)
    {
        // One answer per prompt. A third prompt would throw, because the queue is then empty.
        var answers = new Queue<string>(new[] { first, second });
        var terminal = new ToolHost { ReadSecret = _ => answers.Dequeue() };
        var output = new StringWriter();
        Assert.Equal(code, KioskCommand.Run(new[] { "set-pin", "--pin-file", pinFile }, output, terminal));
        Assert.Contains(said, output.ToString());
        // Every string contains the empty string, so an empty PIN is swapped for a character the
        // output does not hold. The path is cut out first because its folder name could contain
        // the same digits by chance.
        Assert.DoesNotContain(first.Length > 0 ? first : "\0", output.ToString().Replace(pinFile, ""));
        // A refused PIN must leave no file behind.
        Assert.Equal(code == 0, File.Exists(pinFile));
        if (code != 0) return;
        var text = File.ReadAllText(pinFile);
        Assert.DoesNotContain(first, text);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(pinFile));
        var (stored, error) = PinFile.Read(pinFile);
        Assert.Null(error);
        Assert.True(stored.Matches("2468"));
        Assert.False(stored.Matches("2469"));
        PinFile.Write(pinFile, "2468");
        Assert.NotEqual(text, File.ReadAllText(pinFile)); // a fresh salt every time
    }

    [Fact]
    public void The_pin_never_comes_from_the_command_line()
    {
        var output = new StringWriter();
        // Exit code 2 marks wrong usage; a PIN that was read but rejected gives 1.
        Assert.Equal(2, KioskCommand.Run(new[] { "set-pin", "2468" }, output));
        Assert.Contains("never given on the command line", output.ToString());
        Assert.False(File.Exists(pinFile));
    }

    [Theory]
    [InlineData("")]
    [InlineData("pbkdf2-sha256$600000$c2FsdHNhbHQ=")]
    [InlineData("pbkdf2-sha1$600000$c2FsdHNhbHQ=$AAAA")]
    [InlineData("pbkdf2-sha256$abc$c2FsdHNhbHQ=$AAAA")]
    [InlineData("pbkdf2-sha256$99999999999$c2FsdHNhbHQ=$AAAA")]
    [InlineData("pbkdf2-sha256$600000$!!!$AAAA")]
    [InlineData("pbkdf2-sha256$600000$c2FsdHNhbHQ=$AAAA")]
    [InlineData("pbkdf2-sha256$600000$$AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=")]
    public void Broken_hash_lines_are_refused_with_a_reason(string line)
    {
        // A bad line gives a null hash and a reason, not an exception, even for a count such as
        // 99999999999 that does not fit a 32-bit integer.
        var (stored, error) = PinHash.Parse(line);
        Assert.Null(stored);
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>Taps ("c" in the corner, "o" elsewhere) at their seconds on a 1080x1920 screen; whether the last completes the gesture.</summary>
    [Theory]
    [InlineData("c0 c0.5 c1 c1.5 c2", true)]
    [InlineData("c0 c0.5 c1 c1.5", false)]
    [InlineData("c0 c2 c2.5 c3.1 c3.5 c4", true)]   // the first fell out of the 3 s; the next five fit
    [InlineData("c0 c1 c2 c3 c4", false)]
    [InlineData("c0 c0.5 o1 c1.5 c2", false)]
    [InlineData("c0 c0.1 c0.2 c0.3 c0.4 c0.5", false)] // the gesture's count starts again after it completes
    public void Corner_taps_count_five_within_three_seconds(string taps, bool completes)
    {
        var corner = new CornerTaps();
        bool last = false;
        foreach (var t in taps.Split(' '))
        {
            double at = double.Parse(t[1..], System.Globalization.CultureInfo.InvariantCulture);
            // Only the last tap's result is kept. For "c0 c1 c2 c3 c4" it is false because the
            // five taps span 4 s.
            last = t[0] == 'c' ? corner.Tap(at, 1075, 1915, 1080, 1920) : corner.Tap(at, 500, 500, 1080, 1920);
        }
        Assert.Equal(completes, last);
    }
}
