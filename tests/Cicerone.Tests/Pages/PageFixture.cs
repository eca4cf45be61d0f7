using System.Runtime.CompilerServices;
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;
using UiButton = Cicerone.Platform.Button;
using UiImage = Cicerone.Platform.Image;

namespace Cicerone.Tests.Pages;

/// <summary>
/// The guide on the small page fixture (documents and pictures next to this file) with the real
/// bundled layouts and templates, in the headless host.
/// </summary>
public sealed class PageFixture : IDisposable
{
    public ContentFolder Content { get; } = new();
    public GuideRun Run { get; }
    public HeadlessHost Host => Run.Host;

    public PageFixture(string startPage, int width = 1080, int height = 1920, Action beforeBoot = null, Action<ContentFolder> contentEdit = null, [CallerFilePath] string source = "")
    {
        var fixtures = Path.Combine(Path.GetDirectoryName(source)!, "Fixtures");
        foreach (var file in Directory.EnumerateFiles(fixtures, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Content.Root, Path.GetRelativePath(fixtures, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        contentEdit?.Invoke(Content);
        Run = new GuideRun(Content, startPage: startPage, beforeBoot: () => { Host0(width, height); beforeBoot?.Invoke(); });
        Settle();
    }

    // The host exists only inside the run; size it before the first layout is built.
    static void Host0(int width, int height) { Device.ScreenWidth = width; Device.ScreenHeight = height; }

    public void Settle() => Host.RunUntilStable(120);

    public View Find(string name) => Views.Find(name);
    public string Text(string name) => Find(name)?.GetComponent<TextLabel>()?.text;
    public static string TextOf(View v) => v?.GetComponent<TextLabel>()?.text;
    public static string PictureOf(View v) => v?.GetComponent<UiImage>()?.picture?.Name;
    public static Color ColorOf(View v) => v.GetComponent<UiImage>().color;

    /// <summary>Clicks a view's button as a tap would, then lets a page change apply.</summary>
    public void Click(View v)
    {
        Assert.NotNull(v);
        v.GetComponent<UiButton>().Click();
        Settle();
    }

    public View FooterSlot(int i) => Find("footer").GetChild(i);

    /// <summary>Drags the image slider by a good part of its width and waits for the snap to end.</summary>
    public void SnapSlider(int direction)
    {
        var r = Find("Image Slider").WorldRect;
        var from = r.center;
        Host.Drag(from, from - new System.Numerics.Vector2(direction * r.width * 0.4f, 0), steps: 8);
        Host.RunSeconds(1.5);
    }

    public SnapPager Pager => Find("Image Slider").GetComponent<SnapPager>();

    /// <summary>Index of the one dot in the theme's foreground colour (-1 when none or several).</summary>
    public int LitDot()
    {
        var dots = Find("Dots").Children;
        var lit = dots.Select((d, i) => (d, i)).Where(t => ColorOf(t.d) == Foreground).Select(t => t.i).ToList();
        Assert.All(dots.Where((d, i) => !lit.Contains(i)), d => Assert.Equal(Background, ColorOf(d)));
        return lit.Count == 1 ? lit[0] : -1;
    }

    // The fixture theme: foreground (200, 0, 0), background (0, 0, 200).
    public static readonly Color Foreground = Color.FromBytes(200, 0, 0);
    public static readonly Color Background = Color.FromBytes(0, 0, 200);

    /// <summary>Lines the log marks as errors (the diagnostic lines of bad content or broken layouts).</summary>
    public IEnumerable<string> Errors => Run.Log.Lines.Where(l => l.StartsWith("error:"));

    public void Dispose()
    {
        Run.Dispose();
        Content.Dispose();
    }
}
