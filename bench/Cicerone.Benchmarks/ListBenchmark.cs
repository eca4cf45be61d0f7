/*
 * Builds a synthetic list in a headless host and measures what a frame of scrolling it costs in
 * time and allocations. The constructor creates the whole view tree, attaches it and runs a few
 * frames, so an instance is ready for Run as soon as it exists. Run can be called repeatedly on
 * the same host, which lets a caller discard a first, warming pass. Dispose releases the host.
 */
using System.Diagnostics;
using System.Numerics;
using Cicerone.Platform;

namespace Cicerone.Benchmarks;

/// <summary>
/// A scrolling list of rows (background image, icon image, text label: three views a row) filling a
/// portrait screen, scrolled a little every frame. Measures the interface work of one frame: the
/// scene graph frame (input, updates), the layout pass and the draw list.
/// </summary>
public sealed class ListBenchmark : IDisposable
{
    readonly HeadlessHost host;
    readonly ScrollView scroll;
    public int Views { get; }

    public ListBenchmark(int views, string contentDir)
    {
        host = new HeadlessHost(new ResourceStore(contentDir), 1080, 1920);
        var canvas = new View("Canvas") { IsRect = true };
        canvas.AddComponent<Canvas>();
        var viewport = Rect(canvas, "Viewport");
        viewport.Stretch();
        viewport.AddComponent<Image>().color = new Color(0.96f, 0.96f, 0.97f);
        var content = Rect(viewport, "Content");
        // Anchored along the viewport's top edge with the pivot at the top, the content keeps its
        // top in place and grows downwards as the fitter sets its height.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = Vector2.One; content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.spacing = 8; group.SetPadding(24, 24, 24, 24);
        content.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        // Integer division rounds down and at least one row is made: 500 requested views give 166
        // rows, reported as 498. Canvas, viewport and content are not in that count.
        int rows = Math.Max(1, views / 3);
        for (int i = 0; i < rows; i++)
        {
            var row = Rect(content, "Row " + i);
            row.AddComponent<LayoutElement>().preferredHeight = 140;
            var bg = row.AddComponent<Image>();
            bg.cornerRadius = 18;
            row.AddComponent<Button>();
            var icon = Rect(row, "Icon");
            icon.anchorMin = new Vector2(0, 0.5f); icon.anchorMax = new Vector2(0, 0.5f); icon.pivot = new Vector2(0, 0.5f);
            icon.anchoredPosition = new Vector2(20, 0); icon.sizeDelta = new Vector2(100, 100);
            icon.AddComponent<Image>().color = new Color(0.2f, 0.5f, 0.9f);
            var label = Rect(row, "Label");
            label.Stretch(140, 10, 20, 10);
            var text = label.AddComponent<TextLabel>();
            text.text = $"Point of interest number {i} with a longer caption";
            text.fontSize = 40;
            text.alignment = TextAlign.MiddleLeft;
        }
        host.Graph.Attach(canvas);
        scroll = viewport.AddComponent<ScrollView>();
        scroll.content = content;
        Views = rows * 3;
        // The first frames lay the rows out, since a normalised position only has meaning once the
        // content has its height. The later ones let the jump to the middle settle before anything
        // is measured.
        host.RunFrames(3);
        scroll.verticalNormalizedPosition = 0.5f;
        host.RunFrames(3);
    }

    static View Rect(View parent, string name)
    {
        var v = new View(name) { IsRect = true };
        v.SetParent(parent, false);
        return v;
    }

    public sealed record Result(int Views, double FrameMs, double LayoutMs, double DrawMs, double MedianFrameMs, double P95FrameMs, long BytesPerFrame, long UiBytesPerFrame, int Commands, int Visited, int Culled);

    /// <summary>
    /// Needs at least one frame, because Average throws on an empty array. Each call scrolls the
    /// same path, between 0.3 and 0.7 of the range with a period of about 126 frames, so runs are
    /// comparable.
    /// </summary>
    public Result Run(int frames)
    {
        var frameTimes = new double[frames];
        double layout = 0, draw = 0;
        var sw = new Stopwatch();
        long allocated = 0, uiAllocated = 0;
        for (int i = 0; i < frames; i++)
        {
            // scroll a little every frame, as a visitor flicking through the list would
            scroll.verticalNormalizedPosition = 0.5f + 0.2f * MathF.Sin(i * 0.05f);
            // This counter covers the calling thread only, so allocations made on other threads
            // are not in the figures.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Frame();
            frameTimes[i] = sw.Elapsed.TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;

            before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            // Layout and draw list are called directly here, after the frame's clock and byte
            // count were read, so their cost appears only in LayoutMs, DrawMs and UiBytesPerFrame.
            host.Ui.Layout();
            layout += sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            host.Ui.BuildDrawList();
            draw += sw.Elapsed.TotalMilliseconds;
            uiAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var sorted = frameTimes.OrderBy(t => t).ToArray();
        // For 1000 frames these are indexes 500 and 950. The byte figures are whole-number
        // averages, while the command, visited and culled counts describe the last frame alone.
        return new Result(Views, frameTimes.Average(), layout / frames, draw / frames, sorted[frames / 2], sorted[(int)(frames * 0.95)],
            allocated / frames, uiAllocated / frames, host.Ui.DrawList.Count, host.Ui.VisitedLastFrame, host.Ui.CulledLastFrame);
    }

    public void Dispose() => host.Dispose();
}
