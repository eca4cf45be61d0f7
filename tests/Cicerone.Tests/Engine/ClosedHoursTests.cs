using System.Numerics;
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;

namespace Cicerone.Tests.Engine;

/// <summary>Outside the opening hours the screen is dark and the visit is over; a touch wakes it for a minute. The headless clock starts Thursday 2026-01-01 12:00.</summary>
public sealed class ClosedHoursTests : IDisposable
{
    readonly ContentFolder content = new ContentFolder().Settings("en");

    public ClosedHoursTests()
    {
        content.Layout("main");
        content.Layout("list");
        content.Page("en", "main", "Start", footer: ContentFolder.Buttons(("ui/Layout", "list", "sights")));
        content.Page("en", "sights", "Sights");
    }

    public void Dispose() => content.Dispose();

    GuideRun Open(string hours) => new(content, configure: o => o.Hours = OpeningHours.Parse(hours).hours);

    static bool Dark => Views.Find("ClosedScreen") != null;

    [Fact]
    public void At_closing_time_the_visit_ends_under_a_dark_screen_that_a_touch_lifts_for_a_minute()
    {
        using var run = Open("Th 09:00-12:01");
        run.Host.TapAt(new Vector2(5, 5));
        run.Act("list", "sights");
        Assert.False(Dark);
        run.Host.RunSeconds(59);
        Assert.Equal("list", run.Layout);

        run.Host.RunSeconds(2);
        run.Host.RunFrames(3);
        Assert.True(Dark);
        Assert.Equal(("main", "Start"), (run.Layout, run.Title));
        Assert.Empty(Undo.stack);
        Assert.Contains(run.Log.Lines, l => l.Contains("hours: closed now (Thu 12:01); the screen is dark until Thu 09:00"));

        // The waking touch lands on the dark screen only: the button under it gets no tap.
        var button = run.Find("F0").WorldRect.center;
        run.Host.TapAt(button);
        run.Host.RunFrames(3);
        Assert.False(Dark);
        Assert.Equal("main", run.Layout);

        run.Host.RunSeconds(50);
        run.Host.TapAt(button); // a tap while awake acts, and keeps it awake
        run.Host.RunFrames(3);
        Assert.Equal("list", run.Layout);
        run.Host.RunSeconds(50);
        Assert.False(Dark);
        run.Host.RunSeconds(11);
        run.Host.RunFrames(3);
        Assert.True(Dark);
        Assert.Equal("main", run.Layout);
        Assert.Empty(Undo.stack);
    }

    [Fact]
    public void A_guide_started_outside_the_hours_is_dark_until_opening_time()
    {
        using var run = Open("Mo-Fr 12:02-18:00");
        run.Host.RunFrames(2);
        Assert.True(Dark);
        run.Host.Step = 0.5f;
        run.Host.RunSeconds(119);
        Assert.True(Dark);
        run.Host.RunSeconds(2);
        Assert.False(Dark);
        Assert.Contains(run.Log.Lines, l => l.Contains("hours: open now (Thu 12:02); the guide shows again, closing Thu 18:00"));
    }
}
