using System.Numerics;
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Cicerone.Tests.Pages;
using Xunit;

namespace Cicerone.Tests.Robustness;

/// <summary>
/// Random taps, drags, swipes, pinches, wheel turns and back presses anywhere on the sample guide,
/// fast and in any order: no exception leaves a frame and no component fails (the content is sound,
/// so any error line is a fault of the guide).
/// </summary>
public class MonkeyTests : IClassFixture<SampleGuideCopy>
{
    readonly SampleGuideCopy guide;
    public MonkeyTests(SampleGuideCopy guide) => this.guide = guide;

    [Theory]
    [InlineData(1, null)]
    [InlineData(2, "gallery:cathedralGallery")]
    [InlineData(3, "info:cathedral")]
    [InlineData(4, "list:sights")]
    [InlineData(5, "infoFinal:oldtown")]
    public void Random_input_never_breaks_the_guide(int seed, string startPage)
    {
        var random = new Random(seed);
        using var run = new GuideRun(guide.Content, startPage: startPage);
        var host = run.Host;
        Vector2 Anywhere() => new(random.Next(0, 1080), random.Next(0, 1920));
        var steps = new List<string>();

        for (int step = 0; step < 400; step++)
        {
            int kind = random.Next(10);
            steps.Add($"{kind}@{Layouts.CurrentName}");
            switch (kind)
            {
                case 0: case 1: case 2: host.TapAt(Anywhere()); break;
                case 3: host.Drag(Anywhere(), Anywhere(), steps: random.Next(1, 12)); break;
                case 4: host.Drag(Anywhere(), Anywhere(), steps: random.Next(2, 6), release: false); host.PointerUp(); break;
                case 5: host.Scroll(random.Next(-10, 11), Anywhere()); break;
                case 6: host.PressKey(Key.Escape); break;
                case 7:
                    // A pinch with the mouse: Alt held mirrors a second finger.
                    host.SetAlt(true);
                    host.Drag(Anywhere(), Anywhere(), steps: random.Next(2, 8));
                    host.SetAlt(false);
                    break;
                case 8: host.RunFrames(random.Next(1, 30)); break;
                default:
                    // A double tap, and a tap in the very frame a page change is under way.
                    var p = Anywhere();
                    host.TapAt(p); host.TapAt(p);
                    break;
            }
        }
        host.RunFrames(60);

        var errors = run.Log.Lines.Where(l => l.StartsWith("error:")).Distinct().Take(5).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors) + "\nlast steps: " + string.Join(" ", steps.TakeLast(12)));
        // Escape still leaves a page for the one it was opened from.
        var before = Layouts.CurrentName;
        var (type, document) = before == "impressum" ? ("list", "sights") : ("impressum", "impressum");
        run.Act(type, document);
        Assert.Equal(type, Layouts.CurrentName);
        run.Back();
        run.Host.RunFrames(3);
        Assert.Equal(before, Layouts.CurrentName);
    }
}
