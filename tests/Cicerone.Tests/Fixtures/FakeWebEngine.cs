using Cicerone.Platform;

namespace Cicerone.Tests.Fixtures;

/// <summary>A web engine without a browser: pages finish on the next frame with a set status and record what they were asked.</summary>
public sealed class FakeWebEngine : IWebEngine, IWebStorageReset
{
    /// <summary>How often the guide asked the engine to forget what its pages stored.</summary>
    public int Forgotten;
    public void ForgetStoredData() => Forgotten++;

    public readonly List<FakeWebPage> Pages = new();
    public int Status = 200;
    /// <summary>When set, pages fail with this reason instead of loading.</summary>
    public string FailWith;
    /// <summary>When set, pages never answer: they stay loading.</summary>
    public bool Hang;

    public IWebPage CreatePage()
    {
        var p = new FakeWebPage(this);
        Pages.Add(p);
        return p;
    }

    /// <summary>
    /// Grouped by page in creation order, not by time across pages.
    /// </summary>
    public IEnumerable<string> Navigations => Pages.SelectMany(p => p.Navigations);
}

public sealed class FakeWebPage(FakeWebEngine engine) : IWebPage
{
    readonly List<WebPageEvent> queued = new();
    public readonly List<string> Navigations = new();
    public int BackCalls, Clicks;
    public bool Disposed;

    public bool CanGoBack { get; set; }
    public bool CanGoForward { get; set; }
    public string Title { get; set; }
    public string Address { get; set; }
    public int ForwardCalls;
    public void GoForward() { ForwardCalls++; CanGoForward = false; }
    public bool IsLoading { get; private set; }

    public void Navigate(string url)
    {
        Navigations.Add(url);
        if (engine.FailWith != null) { queued.Add(new WebPageEvent(WebPageEventKind.Failed, 0, engine.FailWith)); return; }
        IsLoading = true;
        Address = url;
        if (engine.Hang) return;
        if (engine.Status != 0) queued.Add(new WebPageEvent(WebPageEventKind.Answered, engine.Status));
        queued.Add(new WebPageEvent(WebPageEventKind.Finished, engine.Status));
    }

    public void GoBack() { BackCalls++; CanGoBack = false; }
    public (int width, int height, float ratio) Viewport;
    public void SetViewport(int width, int height, float pixelRatio) => Viewport = (width, height, pixelRatio);
    public void Pointer(WebPointer kind, float x, float y) { if (kind == WebPointer.Release) Clicks++; }
    public void Wheel(float x, float y, float deltaX, float deltaY) { }
    public void Key(Key key, bool down) { }
    public void Text(string text) { }
    public WebFrame TakeFrame() => null;

    public void TakeEvents(List<WebPageEvent> into)
    {
        if (queued.Exists(e => e.Kind == WebPageEventKind.Finished)) IsLoading = false;
        into.AddRange(queued);
        queued.Clear();
    }

    public void Dispose() => Disposed = true;
}
