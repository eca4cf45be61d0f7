using System.Collections.Concurrent;

namespace Cicerone.Platform;

/// <summary>One picture of a web page: RGBA rows from the top, in device pixels.</summary>
public sealed record WebFrame(int Width, int Height, byte[] Rgba);

public enum WebPageEventKind
{
    /// <summary>A page finished loading (also a page restored from the back-forward cache); <see cref="WebPageEvent.Status"/> is its HTTP status, 0 when it could not be fetched.</summary>
    Finished,
    /// <summary>A page started loading.</summary>
    Started,
    /// <summary>The server answered the page's document (its headers arrived); the rest may still load.</summary>
    Answered,
    /// <summary>The engine cannot show pages (no browser, it failed to start or it crashed); <see cref="WebPageEvent.Text"/> says why.</summary>
    Failed,
}

public readonly record struct WebPageEvent(WebPageEventKind Kind, int Status = 0, string Text = null);

/// <summary>Pointer actions a page takes, in CSS pixels from the top-left of its viewport.</summary>
public enum WebPointer { Move, Press, Release }

/// <summary>
/// One page of a web engine, driven from the UI thread. Every call returns at once; the engine does
/// its work in the background, keeps only the newest picture and queues what happened for
/// <see cref="TakeEvents"/>. A picture or an event that arrives asks for a redraw.
/// </summary>
public interface IWebPage : IDisposable
{
    void Navigate(string url);
    /// <summary>The viewport in device pixels and the device pixel ratio (CSS pixels are device pixels divided by it).</summary>
    void SetViewport(int width, int height, float pixelRatio);
    void Pointer(WebPointer kind, float x, float y);
    /// <summary>A wheel turn at a point; positive <paramref name="deltaY"/> scrolls the page content up (further down the page).</summary>
    void Wheel(float x, float y, float deltaX, float deltaY);
    /// <summary>A key that is not text (Enter, Backspace, Tab, arrows, ...) pressed or released.</summary>
    void Key(Key key, bool down);
    /// <summary>Text typed into the focused field.</summary>
    void Text(string text);
    /// <summary>True when the page's own history has an entry before the one shown.</summary>
    bool CanGoBack { get; }
    void GoBack();
    /// <summary>True when the page's own history has an entry after the one shown (after a back).</summary>
    bool CanGoForward { get; }
    void GoForward();
    /// <summary>The title of the page shown (null or empty before it has one).</summary>
    string Title { get; }
    /// <summary>The address of the page shown (null before the first page).</summary>
    string Address { get; }
    bool IsLoading { get; }
    /// <summary>The newest picture since the last call, or null.</summary>
    WebFrame TakeFrame();
    /// <summary>Moves what happened since the last call into <paramref name="into"/>.</summary>
    void TakeEvents(List<WebPageEvent> into);
}

/// <summary>Makes pages; the host installs one (the desktop: the system's Chromium).</summary>
public interface IWebEngine
{
    IWebPage CreatePage();
}

/// <summary>
/// An engine that can forget a visitor: its pages end and everything they stored (cookies, storage,
/// cache) is removed, so the next page starts as on a fresh install. Returns at once.
/// </summary>
public interface IWebStorageReset
{
    void ForgetStoredData();
}


/// <summary>A queue of page events that asks for a redraw whenever something is added (any thread).</summary>
public sealed class WebEventQueue
{
    readonly ConcurrentQueue<WebPageEvent> queue = new();

    public void Add(WebPageEvent e)
    {
        queue.Enqueue(e);
        Redraw.Request();
    }

    public void TakeAll(List<WebPageEvent> into)
    {
        while (queue.TryDequeue(out var e)) into.Add(e);
    }
}
