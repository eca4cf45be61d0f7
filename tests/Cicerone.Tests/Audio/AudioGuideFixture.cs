using System.Text;
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using UiImage = Cicerone.Platform.Image;

namespace Cicerone.Tests.Media;

/// <summary>
/// A guide with a main, list, info and gallery page, each with an audio button in footer slot 3, and
/// narration clips whose WAV headers state their lengths (a few bytes each).
/// </summary>
public sealed class AudioGuideFixture : IDisposable
{
    public ContentFolder Content { get; } = new();
    public GuideRun Run { get; private set; }

    public AudioGuideFixture(params (string name, double seconds)[] clips)
    {
        foreach (var layout in new[] { "main", "list", "info", "gallery" }) Content.Layout(layout);
        var footer = ContentFolder.Buttons(("ui/Home", "main", "main"), ("ui/Gallery", "gallery", "pictures"), ("", "", ""), ("ui/Audio", "audio", "audio/en/a"));
        Content.Settings("en")
            .Page("en", "main", "Main", footer: footer)
            .Page("en", "sights", "Sights", footer: footer)
            .Page("en", "museum", "Museum", footer: footer)
            .Page("en", "pictures", "Pictures", footer: footer);
        foreach (var (name, seconds) in clips) WriteWav(Path.Combine(Content.Root, "audio", "en", name + ".wav"), seconds);
    }

    public GuideRun Start(Action beforeBoot = null, int idleReset = 0)
    {
        Run = new GuideRun(Content, beforeBoot: beforeBoot, idleReset: idleReset);
        return Run;
    }

    public HeadlessHost Host => Run.Host;

    /// <summary>The audio button of the page shown (footer slot 3).</summary>
    public View AudioButton => Views.Find("footer")?.GetChild(3);
    public View Slot(int i) => Views.Find("footer")?.GetChild(i);

    public AudioSource Source => Views.FindComponent<AudioSource>();
    public View Bar => LoadData.audioControl;
    public bool BarShown => Bar != null && Bar.IsAlive && Bar.ActiveInHierarchy;
    public string TimeText => Bar?.GetChild(2)?.GetComponent<TextLabel>()?.text;
    public string BarButtonPicture => Bar?.GetChild(0)?.GetComponent<UiImage>()?.PictureName;
    public Platform.Button BarButton => Bar?.GetChild(0)?.GetComponent<Platform.Button>();
    public Slider BarSlider => Bar?.GetChild(1)?.GetComponent<Slider>();
    public AudioControl Control => Bar?.GetComponent<AudioControl>();

    public static string IconOf(View slot) => slot?.GetChild(0)?.GetComponent<UiImage>()?.PictureName;

    /// <summary>Runs the "audio" action from a view, as its tap would, and lets the bar take its first frame.</summary>
    public void Audio(string clip, View caller = null)
    {
        LoadData.ChangeScene("audio", "audio/en/" + clip, caller ?? AudioButton, 0);
        Host.Frame();
    }

    /// <summary>A PCM WAV whose header states <paramref name="seconds"/> of 8 kHz mono audio; the data itself is a few bytes.</summary>
    public static void WriteWav(string file, double seconds)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        uint dataBytes = (uint)Math.Round(seconds * 8000);
        using var w = new BinaryWriter(File.Create(file));
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36u + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16u);
        w.Write((ushort)1); w.Write((ushort)1);
        w.Write(8000); w.Write(8000);
        w.Write((ushort)1); w.Write((ushort)8);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        w.Write(new byte[16]);
    }

    public void Dispose()
    {
        Run?.Dispose();
        Content.Dispose();
    }
}
