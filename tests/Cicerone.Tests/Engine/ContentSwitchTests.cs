using System.Numerics;
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;

namespace Cicerone.Tests.Engine;

/// <summary>A new content version reaches a running guide between visits, never during one.</summary>
public sealed class ContentSwitchTests : IDisposable
{
    readonly ContentFolder a = Version("A"), b = Version("B");

    static ContentFolder Version(string name)
    {
        var c = new ContentFolder().Settings();
        c.Layout("main");
        c.Layout("list");
        c.Page("en", "main", "Start " + name);
        c.Page("en", "sights", "Sights " + name);
        return c;
    }

    (GuideRun run, ContentSwitch sw) Start(TimeSpan idleReset)
    {
        var run = new GuideRun(a);
        var sw = new ContentSwitch(run.Host.Core, new GuideOptions { ContentDir = a.Root, PreferencesFile = run.PreferencesFile })
        {
            StartPageQuiet = TimeSpan.FromSeconds(15),
            IdleReset = idleReset,
        };
        run.Host.Graph.BeforeUpdate += sw.Frame;
        return (run, sw);
    }

    [Fact]
    public void A_visit_keeps_its_version_until_an_idle_reset_opens_the_start_page_with_the_new_one()
    {
        var (run, sw) = Start(TimeSpan.FromSeconds(60));
        using (run)
        {
            run.Act("list", "sights");
            Assert.Equal("Sights A", run.Title);
            sw.Offer(b.Root, "2");
            run.Host.RunSeconds(50);
            Assert.Equal(("list", "Sights A"), (run.Layout, run.Title));
            Assert.DoesNotContain(run.Log.Lines, l => l.Contains("now showing"));

            run.Host.RunSeconds(12);
            Assert.Equal(("main", "Start B"), (run.Layout, run.Title));
            Assert.Empty(Undo.stack);
            Assert.Contains(run.Log.Lines, l => l.Contains("now showing version \"2\"") && l.Contains("at an idle reset"));
            Assert.Null(sw.PendingVersion);
        }
    }

    [Fact]
    public void At_the_start_page_the_switch_waits_until_nobody_has_touched_the_screen_for_a_while()
    {
        var (run, sw) = Start(TimeSpan.FromMinutes(10));
        using (run)
        {
            sw.Offer(b.Root, "2");
            for (int i = 0; i < 4; i++)
            {
                run.Host.TapAt(new Vector2(5, 5));
                run.Host.RunSeconds(10);
            }
            Assert.Equal("Start A", run.Title);
            run.Host.RunSeconds(6);
            Assert.Equal("Start B", run.Title);
            Assert.Contains(run.Log.Lines, l => l.Contains("switched at the start page"));

            // A version folder that went away is not switched to; the guide stays as it is.
            sw.Offer(Path.Combine(b.Root, "gone"), "3");
            run.Host.RunSeconds(20);
            Assert.Equal("Start B", run.Title);
            Assert.Contains(run.Log.Lines, l => l.Contains("version \"3\" is gone"));
        }
    }

    public void Dispose()
    {
        a.Dispose();
        b.Dispose();
    }
}
