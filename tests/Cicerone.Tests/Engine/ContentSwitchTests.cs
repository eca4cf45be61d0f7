/*
 * Offers a running guide a second content folder and checks when it changes over. The versions A
 * and B have the same pages, with the version's letter in the titles, so a title tells which one
 * is showing. ContentSwitch.Offer only makes a version pending; the change happens in Frame, which
 * the tests hook to the graph's BeforeUpdate. Depending on the setup it waits for quiet at the
 * start page, for the switch's own idle time or for the kiosk's idle reset.
 */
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
        var run = new GuideRun(a, configure: o => o.Directions = "offline");
        var sw = new ContentSwitch(run.Host.Core, new GuideOptions { ContentDir = a.Root, PreferencesFile = run.PreferencesFile, Directions = "offline" })
        {
            StartPageQuiet = TimeSpan.FromSeconds(15),
            IdleReset = idleReset,
        };
        // Without this subscription the switch would get no turn in the frame loop, and an offered
        // version would stay pending.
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
            // 50 s stay below the 60 s idle time; the 12 s that follow bring it to 62 s and past
            // it.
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
            // 40 s pass in all, but each tap starts the quiet time again, so it never gets beyond
            // 10 of the 15 s needed. The 6 s after the loop make it 16.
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

    [Fact]
    public void Under_the_kiosk_idle_reset_the_switch_comes_with_its_reset_and_keeps_no_clock_of_its_own()
    {
        using var run = new GuideRun(a, idleReset: 30);
        // Both times are set on purpose: IdleResetSeconds says that the kiosk resets by itself,
        // and the switch must then follow that reset and ignore its own 20 s.
        using var sw = new ContentSwitch(run.Host.Core, new GuideOptions { ContentDir = a.Root, IdleResetSeconds = 30 }) { IdleReset = TimeSpan.FromSeconds(20) };
        run.Host.Graph.BeforeUpdate += sw.Frame;
        run.Host.TapAt(new Vector2(5, 5));
        run.Act("list", "sights");
        sw.Offer(b.Root, "2");
        run.Host.RunSeconds(35); // past the switch's own 20 s, inside the reset's countdown
        Assert.Equal(("list", "Sights A"), (run.Layout, run.Title));
        // 42 s in all take the guide past the 30 s and the countdown.
        run.Host.RunSeconds(7);
        run.Host.RunFrames(3);
        Assert.Equal(("main", "Start B"), (run.Layout, run.Title));
        Assert.Contains(run.Log.Lines, l => l.Contains("now showing version \"2\"") && l.EndsWith("switched at an idle reset"));
    }

    /// <summary>Two versions whose map pack and path network sit in the version's own folder; B's path lies 5 km east of A's.</summary>
    static void Maps(ContentFolder c, double lon)
    {
        Directory.CreateDirectory(Path.Combine(c.Root, "maps"));
        File.Copy(Path.Combine(GuideOptions.BundledContentDir, "maps", "varenta-streets.mbtiles"), Path.Combine(c.Root, "maps", "town.mbtiles"));
        // GeoJSON puts longitude before latitude, and invariant formatting keeps a decimal comma
        // from breaking the numbers.
        string At(double dLat) => FormattableString.Invariant($"[{lon},{44.60 + dLat}]");
        c.Write("maps/paths.geojson", "{\"type\":\"FeatureCollection\",\"features\":[{\"type\":\"Feature\",\"properties\":{\"name\":\"Quay\"}," +
            $"\"geometry\":{{\"type\":\"LineString\",\"coordinates\":[{At(0)},{At(0.005)},{At(0.01)}]}}}}]}}");
    }

    [Fact]
    public void After_a_switch_and_the_old_version_pruned_the_map_finds_its_tiles_and_routes_on_the_new_paths()
    {
        Maps(a, 19.90);
        Maps(b, 19.96);
        var (run, sw) = Start(TimeSpan.FromMinutes(10));
        using (run)
        using (sw)
        {
            sw.Offer(b.Root, "2");
            run.Host.RunSeconds(16);
            Assert.Equal("Start B", run.Title);
            // With A's folder deleted, a tile pack or path network still read from there could not
            // be found.
            Directory.Delete(a.Root, recursive: true);

            using (var tiles = new TileSource { mapType = "streets", pack = "maps/town" }.CreateProvider())
            {
                Assert.NotNull(tiles);
                // At zoom 5, tile 17/11 covers the town: longitude 19.96 gives (19.96 + 180) / 360
                // * 32 = 17.8, so column 17.
                Assert.NotNull(tiles.Fetch(new TileId(5, 17, 11), CancellationToken.None));
            }

            string answer = null;
            // Both ends lie on B's path, which runs along longitude 19.96 from 44.60 to 44.61; A's
            // lies at 19.90.
            run.Host.Services.Directions.Send(new DirectionsRequest(new Vector2(19.96f, 44.601f), new Vector2(19.96f, 44.609f), ""), t => answer = t);
            // The answer comes through a callback, so frames are run with short sleeps between
            // them, at most 500 times.
            for (int i = 0; i < 500 && answer == null; i++) { Thread.Sleep(5); run.Host.RunFrames(1); }
            Assert.Contains("<status>OK</status>", answer);
            Assert.Contains("Quay", answer);
        }
    }

    public void Dispose()
    {
        a.Dispose();
        b.Dispose();
    }
}
