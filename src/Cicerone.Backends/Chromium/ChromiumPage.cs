using System.Text.Json;
using Cicerone.Platform;

namespace Cicerone.Backends;

/// <summary>
/// One browser tab seen through the DevTools protocol: its pictures come from the screencast
/// (decoded on a worker, newest only), input goes in as synthetic mouse, wheel and key events, and
/// the page's navigations are watched so that only http and https pages are ever loaded.
/// Commands given before the tab exists wait in order and go out once it does.
/// </summary>
public sealed partial class ChromiumPage : IWebPage
{
    readonly WebEventQueue events = new();
    readonly object gate = new();
    readonly List<Action<DevToolsConnection, string>> waiting = new();
    DevToolsConnection connection;
    ChromiumProcess process;
    volatile bool ready, failed, disposed;
    string mainFrameId;
    int documentStatus;
    volatile bool loading, canGoBack, canGoForward;
    int previousEntryId = -1, nextEntryId = -1;
    volatile string title, address;
    (int w, int h, float ratio) viewport = (0, 0, 1);
    readonly Newest<string> pendingFrame = new();
    int decoding;
    readonly Newest<WebFrame> latest = new();

    public string TargetId { get; private set; }
    public string SessionId { get; private set; }
    internal event Action Disposed;

    /// <summary>Frames received from the browser and frames decoded (benchmarks read them).</summary>
    public long FramesReceived, FramesDecoded;
    /// <summary>Time spent decoding pictures, in stopwatch ticks (benchmarks read it).</summary>
    public long DecodeTicks;

    /// <summary>The engine's native JPEG decoder (<see cref="ChromiumOptions.JpegDecoder"/>), or null.</summary>
    readonly Func<byte[], WebFrame> jpegDecoder;
    /// <summary>That decoder as the picture decoder asks for JPEG pixels (made once, not per frame), or null.</summary>
    readonly Func<byte[], PictureHeader, byte[]> nativePixels;

    WebFrame DecodeFrame(byte[] jpeg)
    {
        var pic = PictureDecoder.Decode(jpeg, PictureLimit.Content, out var problem, nativePixels);
        if (pic == null) throw new InvalidDataException("the picture " + problem);
        return new WebFrame(pic.Width, pic.Height, pic.Rgba);
    }

    public ChromiumPage(Task<ChromiumProcess> browser, Func<byte[], WebFrame> jpegDecoder = null)
    {
        this.jpegDecoder = jpegDecoder;
        if (jpegDecoder != null)
            nativePixels = (data, header) => jpegDecoder(data) is { } f && f.Width == header.Width && f.Height == header.Height ? f.Rgba : null;
        browser.ContinueWith(t => Open(t));
    }

    public bool CanGoBack => canGoBack;
    public bool CanGoForward => canGoForward;
    public string Title => title;
    public string Address => address;
    public bool IsLoading => loading;

    async void Open(Task<ChromiumProcess> t)
    {
        if (!t.IsCompletedSuccessfully) { Fail(t.Exception?.InnerException?.Message ?? "the browser did not start"); return; }
        var p = t.Result;
        var c = p.Connection;
        try
        {
            process = p;
            c.Closed += () => Fail(p.EndReason ?? "the browser ended unexpectedly");
            if (c.IsClosed) { Fail(p.EndReason ?? "the browser ended unexpectedly"); return; }
            var created = await c.Send("Target.createTarget", new { url = "about:blank" });
            TargetId = created.GetProperty("targetId").GetString();
            mainFrameId = TargetId;
            var attached = await c.Send("Target.attachToTarget", new { targetId = TargetId, flatten = true });
            SessionId = attached.GetProperty("sessionId").GetString();
            if (disposed) { CloseTarget(c); return; }
            var s = SessionId;
            await c.Send("Page.enable", null, s);
            await c.Send("Network.enable", null, s);
            // The browser refuses some addresses itself (a page's link to a local file, a top frame
            // sent to a data: address) and says so only in the page's log: that is read for them.
            await c.Send("Log.enable", null, s);
            // Every document request (pages and frames) stops here first, so its scheme can be checked.
            await c.Send("Fetch.enable", new { patterns = new[] { new { urlPattern = "*", resourceType = "Document", requestStage = "Request" } } }, s);
            c.Post("Page.setLifecycleEventsEnabled", new { enabled = false }, s);
            lock (gate)
            {
                connection = c;
                ready = true;
                if (viewport.w > 0) SendViewport(c, s);
                c.Post("Page.startScreencast", new { format = "jpeg", quality = 85, maxWidth = 8192, maxHeight = 8192, everyNthFrame = 1 }, s);
                foreach (var a in waiting) a(c, s);
                waiting.Clear();
            }
        }
        catch (Exception e) { Fail(e.Message); }
    }

    void Fail(string reason)
    {
        if (failed || disposed) return;
        failed = true;
        loading = false;
        Log.Warn($"web view: {reason}");
        events.Add(new WebPageEvent(WebPageEventKind.Failed, 0, reason));
    }

    /// <summary>Runs a command now if the tab is ready, or queues it in order.</summary>
    void Do(Action<DevToolsConnection, string> action)
    {
        lock (gate)
        {
            if (failed || disposed) return;
            if (ready) action(connection, SessionId);
            else waiting.Add(action);
        }
    }

    public void Navigate(string url)
    {
        if (!WebAddressRules.MayLoad(url))
        {
            Refuse(url);
            return;
        }
        loading = true;
        Do((c, s) => c.Send("Page.navigate", new { url }, s).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && t.Result.TryGetProperty("errorText", out var err))
                Log.Info($"web view: \"{url}\" could not be loaded: {err.GetString()}");
        }));
    }

    public void SetViewport(int width, int height, float pixelRatio)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        if (pixelRatio <= 0 || float.IsNaN(pixelRatio)) pixelRatio = 1;
        lock (gate)
        {
            if (viewport == (width, height, pixelRatio)) return;
            viewport = (width, height, pixelRatio);
            if (ready) SendViewport(connection, SessionId);
        }
    }

    void SendViewport(DevToolsConnection c, string s)
    {
        var (w, h, r) = viewport;
        c.Post("Emulation.setDeviceMetricsOverride", new
        {
            width = (int)MathF.Round(w / r), height = (int)MathF.Round(h / r), deviceScaleFactor = r, mobile = false,
        }, s);
    }

    public void Pointer(WebPointer kind, float x, float y)
    {
        string type = kind switch { WebPointer.Press => "mousePressed", WebPointer.Release => "mouseReleased", _ => "mouseMoved" };
        string button = kind == WebPointer.Move ? "none" : "left";
        Do((c, s) => c.Post("Input.dispatchMouseEvent", new { type, x, y, button, clickCount = kind == WebPointer.Move ? 0 : 1 }, s));
    }

    public void Wheel(float x, float y, float deltaX, float deltaY) =>
        Do((c, s) => c.Post("Input.dispatchMouseEvent", new { type = "mouseWheel", x, y, deltaX, deltaY }, s));

    public void Key(Key key, bool down)
    {
        var k = WebKeys.Find(key);
        if (k == null) return;
        var (name, code, vk, text) = k.Value;
        if (down && text != null)
            Do((c, s) => c.Post("Input.dispatchKeyEvent", new { type = "keyDown", key = name, code, windowsVirtualKeyCode = vk, text, unmodifiedText = text }, s));
        else
            Do((c, s) => c.Post("Input.dispatchKeyEvent", new { type = down ? "rawKeyDown" : "keyUp", key = name, code, windowsVirtualKeyCode = vk }, s));
    }

    public void Text(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        Do((c, s) => c.Post("Input.insertText", new { text }, s));
    }

    public void GoBack()
    {
        int entry = Volatile.Read(ref previousEntryId);
        if (!canGoBack || entry < 0) return;
        canGoBack = false;
        Do((c, s) => c.Post("Page.navigateToHistoryEntry", new { entryId = entry }, s));
    }

    public void GoForward()
    {
        int entry = Volatile.Read(ref nextEntryId);
        if (!canGoForward || entry < 0) return;
        canGoForward = false;
        Do((c, s) => c.Post("Page.navigateToHistoryEntry", new { entryId = entry }, s));
    }

    public WebFrame TakeFrame() => latest.Take();

    public void TakeEvents(List<WebPageEvent> into) => events.TakeAll(into);

    void DecodeLoop()
    {
        while (true)
        {
            var data = pendingFrame.Take();
            if (data == null)
            {
                Volatile.Write(ref decoding, 0);
                // A frame may have come between the look and the release.
                if (pendingFrame.Peek() == null || Interlocked.CompareExchange(ref decoding, 1, 0) != 0) return;
                continue;
            }
            long began = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                var jpeg = Convert.FromBase64String(data);
                var frame = DecodeFrame(jpeg);
                if (frame == null || frame.Width <= 0 || frame.Height <= 0 || frame.Rgba == null || frame.Rgba.Length < frame.Width * frame.Height * 4)
                    throw new InvalidDataException("not a picture");
                latest.Put(frame);
                Interlocked.Increment(ref FramesDecoded);
                Redraw.Request();
            }
            catch (Exception e) { Log.RepeatedError(this, $"web view: a page picture could not be decoded: {e.Message}"); }
            finally { Interlocked.Add(ref DecodeTicks, System.Diagnostics.Stopwatch.GetTimestamp() - began); }
        }
    }

    void CloseTarget(DevToolsConnection c)
    {
        if (TargetId != null) c.Post("Target.closeTarget", new { targetId = TargetId });
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        lock (gate)
        {
            if (ready && !connection.IsClosed) CloseTarget(connection);
            waiting.Clear();
        }
        Disposed?.Invoke();
    }
}
