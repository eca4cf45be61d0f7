using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Cicerone.Tests.Pages;
using Xunit;

namespace Cicerone.Tests.Robustness;

/// <summary>
/// The sample guide, damaged one way at a time, still boots, can be walked page by page without an
/// exception escaping a frame, still goes back with Escape, tells in the log what is wrong, and does
/// not keep repeating a failure while it sits on a page.
/// </summary>
public class MutatedGuideTests
{
    readonly Xunit.Abstractions.ITestOutputHelper output;
    public MutatedGuideTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    public static IEnumerable<object[]> Mutations => GuideMutations.Cases();

    [Theory]
    [MemberData(nameof(Mutations))]
    public void The_guide_survives_damaged_content(string mutation, int seed)
    {
        var m = GuideMutations.Named(mutation);
        using var guide = new SampleGuideCopy();
        m.Apply(new MutationTarget(guide.Content.Root, seed: StableSeed(mutation) + seed));

        using var run = new GuideRun(guide.Content);
        run.Host.RunUntilStable(120);
        m.BeforeWalk?.Invoke(run);
        var walker = new GuideWalker(run);
        walker.Walk();
        output.WriteLine($"{walker.Taps} taps, {walker.Explored} pages");
        foreach (var l in run.Log.Lines.Where(l => l.StartsWith("error") || l.StartsWith("warn")).Distinct().Take(15)) output.WriteLine(l.Length > 300 ? l[..300] : l);

        // Escape still returns from a page to the one it was opened from.
        var before = Layouts.CurrentName;
        if (before != null)
        {
            var opened = new[] { ("impressum", "impressum"), ("list", "languages"), ("info", "about"), ("infoAlt", "about"), ("gallery", "gallery"), ("model", "cathedralModel") }
                .FirstOrDefault(p => p.Item1 != before && OpensLayout(run, p.Item1, p.Item2));
            if (opened.Item1 == null)
            {
                // Damage that breaks every other page leaves the guide on the page it shows, saying why.
                Assert.Equal(before, Layouts.CurrentName);
                Assert.Contains(run.Log.Lines, l => l.Contains("cannot be shown as"));
            }
            else
            {
                run.Back();
                run.Host.RunFrames(3);
                Assert.Equal(before, Layouts.CurrentName);
            }
        }

        if (m.ExpectedLog != null)
            Assert.True(run.Log.Any(l => l.Contains(m.ExpectedLog, StringComparison.Ordinal)),
                $"no log line contains \"{m.ExpectedLog}\"; the log:\n{string.Join("\n", run.Log.Lines.Take(60))}");

        AssertNoRepeatedFailure(run);
    }

    /// <summary>Sitting on the main page and on a few others for a few seconds logs each problem at most a few times.</summary>
    static void AssertNoRepeatedFailure(GuideRun run)
    {
        foreach (var (action, data) in new[] { ("main", "main"), ("list", "sights"), ("info", "cathedral"), ("gallery", "cathedralGallery") })
        {
            run.Act(action, data);
            run.Log.Clear();
            run.Host.RunFrames(300);
            var repeated = run.Log.Lines.GroupBy(l => l).Where(g => g.Count() > 3).Select(g => $"{g.Count()}x {g.Key}").ToList();
            Assert.True(repeated.Count == 0, $"on {action}:{data} the log repeats:\n" + string.Join("\n", repeated.Take(5)));
        }
    }

    static bool OpensLayout(GuideRun run, string action, string data)
    {
        run.Act(action, data);
        return Layouts.CurrentName == action;
    }

    static int StableSeed(string s)
    {
        int h = 17;
        foreach (var c in s) h = unchecked(h * 31 + c);
        return h;
    }
}
