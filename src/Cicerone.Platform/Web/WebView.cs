namespace Cicerone.Platform;

/// <summary>
/// An in-app web view over a frame of the screen (pixels, y up from the bottom-left).
///
/// Life: closed → loading (after <see cref="Load"/>) → shown (after <see cref="Show"/>, usually from
/// the page-finished handler) → closed. While loading or shown it owns the back key: a press asks
/// <see cref="shouldClose"/>, and when the answer is true (or nobody answers) the view closes and
/// its view is destroyed.
///
/// Desktop stand-in: no page is drawn inside the window. <see cref="Load"/> hands the address to the
/// system browser (<see cref="Network.OpenUrl"/>, http and https only) and, on the next frame,
/// reports the page as finished (status 200 when the browser took it, 0 when it was refused), as an
/// embedded engine would once its page is loaded.
/// </summary>
public class WebView : Component
{
    public enum State { Closed, Loading, Shown }

    /// <summary>The frame in screen pixels.</summary>
    public Rect frame;
    /// <summary>Raised once a page has finished loading, with its HTTP status (0 when it could not be fetched).</summary>
    public UiEvent<int> pageFinished = new();
    /// <summary>Asked before closing; answer true to allow it. Without a handler the view closes.</summary>
    public Func<bool> shouldClose;

    public State Current { get; private set; } = State.Closed;
    public string Url { get; private set; }
    public bool Faded { get; private set; }
    public bool EdgeAnimated { get; private set; }
    public float TransitionSeconds { get; private set; }

    int pendingStatus = -1;

    /// <summary>Starts loading an address; the page-finished event follows on a later frame.</summary>
    public void Load(string url)
    {
        Url = url;
        Current = State.Loading;
        pendingStatus = Network.OpenUrl(url) ? 200 : 0;
    }

    /// <summary>Shows the view with an optional fade and edge animation over <paramref name="duration"/> seconds.</summary>
    public void Show(bool fade, bool edge, float duration)
    {
        if (Current == State.Closed) return;
        Faded = fade; EdgeAnimated = edge; TransitionSeconds = duration;
        Current = State.Shown;
    }

    /// <summary>Closes the view as the visitor would: should-close is asked first.</summary>
    public void RequestClose()
    {
        if (Current == State.Closed) return;
        bool allowed = true;
        try { if (shouldClose != null) allowed = shouldClose(); }
        catch (Exception e) { Log.Error($"Web view close handler failed: {e.Message}"); }
        if (allowed) Close();
    }

    /// <summary>Closes at once, without asking; the view that holds the web view is destroyed.</summary>
    public void Close()
    {
        if (Current == State.Closed) return;
        Current = State.Closed;
        pendingStatus = -1;
        Views.Destroy(view);
    }

    protected internal override void Update()
    {
        if (Current == State.Closed) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            RequestClose();
            return;
        }
        if (pendingStatus >= 0)
        {
            int status = pendingStatus;
            pendingStatus = -1;
            pageFinished.Invoke(status);
        }
    }
}
