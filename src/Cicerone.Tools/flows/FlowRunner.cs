/*
 * Executes parsed steps in order through an IFlowHost, which supplies the view graph, the screen
 * size and the input actions. Run calls Execute for each step and judges it by how it ends: a
 * normal return is a pass, StepSkipped is a skip, and any other exception is a failure that ends
 * the flow. Steps that look for something build a fresh ScreenQuery, find their target in it and
 * describe the same query in the failure text. Positions given to the host are in screen units
 * with y growing upward from the bottom edge.
 */
using System.Numerics;
using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>The outcome of a flow: steps passed, failed (0 or 1: a flow stops at its first failure) and skipped.</summary>
public sealed record FlowResult(int Passed, int Failed, int Skipped, int? FailedStep)
{
    /// <summary>
    /// Skipped steps do not spoil the result, and a flow without steps is ok as well.
    /// </summary>
    public bool Ok => Failed == 0;
}

/// <summary>
/// Runs the steps of a flow against a running guide, printing each step as it runs
/// ("[3] tapOn \"Fortress\" ... ok"). It stops at the first failing step with what the step expected and
/// what was on screen, and ends with the line "N passed, N failed".
/// </summary>
public sealed class FlowRunner
{
    readonly IFlowHost host;
    readonly TextWriter output;
    readonly string screenshotDir;

    public FlowRunner(IFlowHost host, TextWriter output, string screenshotDir)
    {
        this.host = host;
        this.output = output;
        this.screenshotDir = screenshotDir;
    }

    /// <summary>Why a step did not pass; thrown by the step, caught by the runner.</summary>
    sealed class StepFailed(string message) : Exception(message);

    /// <summary>
    /// Thrown by a step that cannot be done in this kind of run; Run counts it and goes on with the
    /// next step.
    /// </summary>
    sealed class StepSkipped(string message) : Exception(message);

    public FlowResult Run(IReadOnlyList<FlowStep> steps)
    {
        int passed = 0, failed = 0, skipped = 0;
        int? failedStep = null;
        // Captures the guide's log for the whole run, so that a failure can show lines written
        // before the failing step too.
        using var log = Log.Capture(debug: false);
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            // Written without a line break, because the outcome completes the line once the step
            // has ended.
            output.Write($"[{i + 1}] {step.Describe()} ... ");
            try
            {
                Execute(step);
                output.WriteLine("ok");
                passed++;
            }
            catch (StepSkipped s)
            {
                output.WriteLine("skipped: " + s.Message);
                skipped++;
            }
            catch (Exception e)
            {
                output.WriteLine("FAILED");
                // A StepFailed message already reads as an explanation; for other exceptions the
                // type is added, since their message alone may say little.
                var message = e is StepFailed ? e.Message : $"the step threw {e.GetType().Name}: {e.Message}";
                foreach (var line in message.Split('\n')) output.WriteLine("    " + line);
                output.WriteLine($"    (step {i + 1}, line {step.Line})");
                var recent = log.Lines.TakeLast(8).ToList();
                if (recent.Count > 0)
                {
                    output.WriteLine("    last guide log lines:");
                    foreach (var l in recent) output.WriteLine("      " + l);
                }
                failed++;
                failedStep = i + 1;
                // Steps after the failure are neither run nor counted as skipped: if the third of
                // five fails, the result is 2 passed, 1 failed, 0 skipped and FailedStep 3.
                break;
            }
        }
        output.WriteLine($"{passed} passed, {failed} failed");
        return new FlowResult(passed, failed, skipped, failedStep);
    }

    /// <summary>
    /// Built anew on each call, because an earlier step may have changed the views or the window
    /// size.
    /// </summary>
    ScreenQuery Screen() => new(host.Graph, host.Width, host.Height);

    void Execute(FlowStep step)
    {
        switch (step)
        {
            case TapOnStep s: host.Tap(PointOf(s.Target)); break;
            // The step measures Y from the top while the host's y grows upward, hence 1 - Y. On a
            // 540x960 screen, 0.5 and 0.25 give (270, 720). The limits keep the far edges on the
            // screen: 1 and 1 give (539, 1) instead of (540, 0).
            case TapAtStep s: host.Tap(new Vector2(Math.Min(s.X * host.Width, host.Width - 1), Math.Max((1 - s.Y) * host.Height, 1))); break;
            case BackStep: host.PressKey(Key.Escape); break;
            case PressKeyStep s: host.PressKey(s.Key); break;
            case SwipeStep s: Swipe(s); break;
            case ScrollStep s: host.Scroll(s.Amount, s.On == null ? ScreenCentre : PointOf(s.On)); break;
            case WaitStep s: host.Advance(s.Seconds); break;
            case AssertVisibleStep s: AssertVisible(s); break;
            case AssertPageStep s: AssertPage(s); break;
            case AssertTextStep s: AssertText(s); break;
            case ResizeStep s: host.Resize(s.Width, s.Height); break;
            case TakeScreenshotStep s: Screenshot(s); break;
            default: throw new StepFailed($"this runner cannot run {step.GetType().Name}");
        }
    }

    Vector2 ScreenCentre => new(host.Width / 2f, host.Height / 2f);

    /// <summary>Where a tap on the target goes: the centre of the visible text or view.</summary>
    Vector2 PointOf(FlowTarget target)
    {
        var screen = Screen();
        if (target.Kind == FlowTarget.Kinds.Text)
        {
            var t = screen.FindText(target.Value);
            if (t == null) throw new StepFailed($"expected a visible text {FlowTarget.Quote(target.Value)}\n{SeenTexts(screen)}");
            return t.Centre;
        }
        var v = screen.FindView(target);
        if (v == null) throw new StepFailed($"expected a view {target}, but no active view has that name\n{screen.NearestViewNames(target)}");
        // Both tests are needed: a view can count as visible and still yield no point to tap.
        if (!screen.IsVisible(v) || screen.TapPoint(v) is not Vector2 p)
            throw new StepFailed($"expected view {target} to be visible, but it is hidden, off screen or covered\n{SeenTexts(screen)}");
        return p;
    }

    void Swipe(SwipeStep s)
    {
        Rect area;
        if (s.On == null) area = new Rect(0, 0, host.Width, host.Height);
        else
        {
            var screen = Screen();
            var v = screen.FindView(s.On) ?? throw new StepFailed($"expected a view {s.On} to swipe on, but no active view has that name\n{screen.NearestViewNames(s.On)}");
            if (!screen.IsVisible(v)) throw new StepFailed($"expected view {s.On} to be visible to swipe on, but it is hidden, off screen or covered");
            // Part of the view may lie off screen; cutting it to the screen keeps both ends of the
            // drag where a finger could be.
            area = v.WorldRect.Intersect(new Rect(0, 0, host.Width, host.Height));
        }
        var c = area.center;
        // The drag runs from 35% on one side of the centre to 35% on the other, 70% of the area in
        // all. A swipe left on a 540-wide screen goes from x 459 to x 81 (270 plus and minus 189).
        float dx = area.width * 0.35f, dy = area.height * 0.35f;
        var (from, to) = s.Direction switch
        {
            SwipeDirection.Left => (c + new Vector2(dx, 0), c - new Vector2(dx, 0)),
            SwipeDirection.Right => (c - new Vector2(dx, 0), c + new Vector2(dx, 0)),
            // y grows upward: a swipe up moves the finger to a larger y.
            SwipeDirection.Up => (c - new Vector2(0, dy), c + new Vector2(0, dy)),
            _ => (c + new Vector2(0, dy), c - new Vector2(0, dy)),
        };
        host.Drag(from, to);
    }

    void AssertVisible(AssertVisibleStep s)
    {
        var screen = Screen();
        if (s.Target.Kind == FlowTarget.Kinds.Text)
        {
            var t = screen.FindText(s.Target.Value);
            if (s.Visible && t == null) throw new StepFailed($"expected a visible text {FlowTarget.Quote(s.Target.Value)}\n{SeenTexts(screen)}");
            if (!s.Visible && t != null) throw new StepFailed($"expected no visible text {FlowTarget.Quote(s.Target.Value)}, but view \"{t.View.name}\" shows {FlowTarget.Quote(t.Text)}");
            // Text targets are settled here; what follows deals with views found by name or path.
            return;
        }
        var v = screen.FindView(s.Target);
        // A view that is not found counts as not visible, so assertNotVisible passes for it, even
        // if its name is misspelt.
        bool visible = v != null && screen.IsVisible(v);
        if (s.Visible && !visible)
            throw new StepFailed(v == null ? $"expected view {s.Target} to be visible, but no active view has that name\n{screen.NearestViewNames(s.Target)}"
                                           : $"expected view {s.Target} to be visible, but it is off screen or covered");
        if (!s.Visible && visible) throw new StepFailed($"expected view {s.Target} not to be visible, but it is on screen");
    }

    void AssertPage(AssertPageStep s)
    {
        string type = LoadData.action, document = LoadData.data, layout = host.Graph.CurrentLayoutName;
        // The type may be given as the page's action or as the name of the current layout; a part
        // the step leaves out matches anything.
        bool typeOk = s.Type == null || s.Type == type || s.Type == layout;
        bool documentOk = s.Document == null || s.Document == document;
        if (typeOk && documentOk)
        {
            // The names alone match even when the page could not be built (its document is missing or unreadable).
            var loader = Views.FindComponent<LoadData>();
            // Where no LoadData component is found, the matching names are enough; where there is
            // one, it must also hold a page.
            if (loader == null || loader.Page != null) return;
            throw new StepFailed($"expected the page {FlowTarget.Quote(s.Document ?? s.Type)}, but the guide could not show it: " +
                                 $"there is no readable document \"data/{LoadData.language}/{document}\" (the page is empty)");
        }
        var wanted = string.Join(", ", new[] { s.Type == null ? null : $"type {FlowTarget.Quote(s.Type)}", s.Document == null ? null : $"document {FlowTarget.Quote(s.Document)}" }.Where(x => x != null));
        throw new StepFailed($"expected the page {wanted}\nthe guide shows type {Q(type)}, document {Q(document)} on layout {Q(layout)}");
    }

    void AssertText(AssertTextStep s)
    {
        var screen = Screen();
        var v = screen.FindView(s.View) ?? throw new StepFailed($"expected a view {s.View}, but no active view has that name\n{screen.NearestViewNames(s.View)}");
        // The view's own label comes first, then one found among its children, so the step may
        // name a container around the text.
        var label = v.GetComponent<TextLabel>() ?? v.GetComponentInChildren<TextLabel>();
        if (label == null) throw new StepFailed($"view {s.View} shows no text");
        var shown = ScreenQuery.Plain(label.text);
        // Both texts go through Plain before they are compared, and the whole text has to match,
        // not just a part of it.
        if (shown != ScreenQuery.Plain(s.Text)) throw new StepFailed($"expected view {s.View} to read {FlowTarget.Quote(s.Text)}\nit reads {FlowTarget.Quote(shown)}");
    }

    void Screenshot(TakeScreenshotStep s)
    {
        // A run without a window skips the step instead of failing, so the same flow can be used
        // both ways.
        if (!host.CanTakeScreenshots) throw new StepSkipped("screenshots need a window (run the flow with --window)");
        Directory.CreateDirectory(screenshotDir);
        // "home" is saved as home.png, while "home.PNG" keeps its name because the ending is
        // compared without regard to case.
        var file = System.IO.Path.Combine(screenshotDir, s.Name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? s.Name : s.Name + ".png");
        // The host reports failure by returning a text; null means the picture was saved.
        var error = host.TakeScreenshot(file);
        if (error != null) throw new StepFailed($"could not save {file}: {error}");
    }

    /// <summary>
    /// Quote cannot take null, and the guide may have no type, document or layout to show.
    /// </summary>
    static string Q(string s) => s == null ? "(none)" : FlowTarget.Quote(s);

    static string SeenTexts(ScreenQuery screen)
    {
        // Duplicates are removed after shortening, so long texts that begin alike are listed once.
        var texts = screen.VisibleTexts().Select(t => FlowTarget.Quote(Shorten(t.Text))).Distinct().ToList();
        return texts.Count == 0 ? "no text is visible" : "visible texts: " + string.Join(", ", texts);
    }

    /// <summary>
    /// The limit of 60 includes the dots: a text of 61 characters keeps its first 57 and gets three
    /// dots.
    /// </summary>
    static string Shorten(string s) => s.Length <= 60 ? s : s[..57] + "...";
}
