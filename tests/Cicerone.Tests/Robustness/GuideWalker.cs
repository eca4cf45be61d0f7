using Cicerone.Platform;
using Cicerone.Tests.Fixtures;

namespace Cicerone.Tests.Robustness;

/// <summary>
/// Walks a booted guide the way a curious visitor would: taps every button on a page (tiles, list
/// entries, bar buttons, slider pictures), explores the pages they open a few levels deep and comes
/// back with the Escape key. Exceptions from a frame are not caught: they fail the calling test.
/// </summary>
public sealed class GuideWalker
{
    readonly GuideRun run;
    readonly HashSet<string> explored = new();
    int budget;

    public GuideWalker(GuideRun run, int tapBudget = 90) { this.run = run; budget = tapBudget; }

    public int MaxDepth { get; init; } = 2;
    public int Taps { get; private set; }
    public int Explored => explored.Count;

    /// <summary>What identifies a page: its layout and the action pair that opened it.</summary>
    public static string Page => $"{Layouts.CurrentName}|{LoadData.action}|{LoadData.data}";

    public void Walk() => Explore(0);

    void Explore(int depth)
    {
        var here = Page;
        var (action, data) = (LoadData.action, LoadData.data);
        if (!explored.Add(here)) return;
        for (int i = 0; budget > 0; i++)
        {
            var targets = Clickables();
            if (i >= targets.Count) break;
            budget--; Taps++;
            if (!run.Host.Tap(targets[i])) continue;
            run.Host.RunFrames(3);
            if (Page == here) continue;
            if (depth < MaxDepth) Explore(depth + 1);
            run.Back();
            run.Host.RunFrames(3);
            // A language entry goes back by itself, so Escape went one page further: return to this page.
            if (Page != here && !string.IsNullOrEmpty(action)) run.Act(action, data ?? "");
        }
    }

    /// <summary>Active views that take a tap, in tree order.</summary>
    public List<View> Clickables() =>
        run.Host.Graph.AllViews()
            .Where(v => v.ActiveInHierarchy && v.Components.Any(c => c is IPointerClickHandler && c.enabled))
            .ToList();
}
