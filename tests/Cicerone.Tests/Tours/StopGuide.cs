using Cicerone.Platform;
using Cicerone.Tests.Fixtures;

namespace Cicerone.Tests.StopsAndTours;

/// <summary>
/// A small guide with numbered stops on the bundled layouts: a start page, the keypad, and info
/// pages carrying stop numbers and narrations (a bundled clip copied in).
/// </summary>
static class StopGuide
{
    public static string Bundled => GuideOptions.BundledContentDir;

    public static ContentFolder Content(string language = "en", Action<ContentFolder> more = null)
    {
        var c = new ContentFolder().Settings(language);
        Directory.CreateDirectory(Path.Combine(c.Root, "audio"));
        File.Copy(Path.Combine(Bundled, "audio/en/fortress.ogg"), Path.Combine(c.Root, "audio/clip.ogg"));
        File.Copy(Path.Combine(Bundled, "audio/en/museum.ogg"), Path.Combine(c.Root, "audio/other.ogg"));
        c.Write($"data/{language}/main.xml", "<scene><type>main</type><header><title>Start</title>" +
                ContentFolder.Buttons(("ui/Info", "keypad", "keypad"), ("ui/Info", "none", "")) + "</header><footer>" +
                ContentFolder.Buttons(("ui/Keypad", "keypad", "keypad")) + "</footer><body><tiles/></body></scene>");
        c.Write($"data/{language}/keypad.xml", "<scene><type>keypad</type><header><title>Keypad</title>" +
                ContentFolder.Buttons(("ui/Back", "back", ""), ("ui/Home", "main", "main")) + "</header><footer/>" +
                "<body><prompt>Type it</prompt><go>Go</go><unknown>No stop {0} here</unknown></body></scene>");
        Stop(c, language, "twelve", "12", "Stop Twelve", "audio/clip");
        Stop(c, language, "seven", "07", "Stop Seven", "audio/other");
        more?.Invoke(c);
        return c;
    }

    public static void Stop(ContentFolder c, string language, string document, string number, string title, string clip, string type = "info") =>
        c.Write($"data/{language}/{document}.xml",
            $"<scene><type>{type}</type><stop>{number}</stop><header><title>{title}</title>" +
            ContentFolder.Buttons(("ui/Back", "back", ""), ("ui/Home", "main", "main")) + "</header><footer>" +
            ContentFolder.Buttons(("ui/Gallery", "none", ""), ("ui/Audio", "audio", clip)) +
            $"</footer><body><title>{title}</title><images><image><icon>img/{document}</icon></image></images><content>About {title}.</content></body></scene>");

    public static AudioSource Source => Views.FindComponent<AudioSource>();

    /// <summary>Runs frames until the background work has come back and the page has settled.</summary>
    public static void Settle(GuideRun run)
    {
        for (int i = 0; i < 20; i++)
        {
            run.Host.RunUntilStable(120);
            if (MainThread.PendingBackground == 0 && MainThread.Queued == 0 && !PendingNarration.Waiting) break;
            Thread.Sleep(10);
        }
        run.Host.RunFrames(3);
    }
}
