using System.Diagnostics;
using System.Text.Json;
using Cicerone.Platform;

namespace Cicerone.Backends;

/// <summary>
/// Web pages drawn by the system's Chromium. One browser process serves the whole run: it starts in
/// the background when the first page is made, or earlier through <see cref="StartAhead"/>, and ends
/// with <see cref="Dispose"/> (the guide's exit).
/// A browser that failed to start or crashed is tried again for the next page, never twice for one.
/// </summary>
public sealed class ChromiumEngine : IWebEngine, IWebStorageReset, IDisposable
{
    readonly ChromiumOptions options;
    readonly object gate = new();
    Task<ChromiumProcess> starting;
    readonly List<ChromiumPage> pages = new();
    bool disposed;

    public ChromiumEngine(ChromiumOptions options = null) { this.options = options ?? new ChromiumOptions(); }

    /// <summary>The running browser process, or null (tests and benchmarks look at it).</summary>
    public ChromiumProcess Process => starting is { IsCompletedSuccessfully: true } t && !t.Result.HasExited ? t.Result : null;

    /// <summary>Seconds from the start of the browser to its first answer, once known.</summary>
    public double? StartSeconds { get; private set; }

    /// <summary>
    /// Starts the browser in the background without a page, so the first page opens without waiting
    /// for it (a guide whose content has web pages calls this once it shows). Does nothing when the
    /// browser is already starting or running.
    /// </summary>
    public void StartAhead()
    {
        lock (gate)
        {
            if (disposed || starting != null) return;
            Log.Info("web view: the browser starts ahead, in the background");
            Browser();
        }
    }

    // The running or starting browser; a new start when there is none or it failed or ended (under the lock).
    Task<ChromiumProcess> Browser()
    {
        if (starting == null || starting.IsFaulted || (starting.IsCompletedSuccessfully && starting.Result.HasExited))
        {
            var old = starting;
            starting = Task.Run(() =>
            {
                if (old is { IsCompletedSuccessfully: true }) old.Result.Dispose();
                return StartBrowser();
            });
        }
        return starting;
    }

    public IWebPage CreatePage()
    {
        Task<ChromiumProcess> browser;
        lock (gate)
        {
            if (disposed) throw new ObjectDisposedException(nameof(ChromiumEngine));
            browser = Browser();
        }
        var page = new ChromiumPage(browser, options.JpegDecoder);
        lock (gate) pages.Add(page);
        page.Disposed += () => { lock (gate) pages.Remove(page); };
        return page;
    }

    ChromiumProcess StartBrowser()
    {
        var clock = Stopwatch.StartNew();
        ChromiumProcess p;
        try { p = ChromiumProcess.Start(options); }
        catch (Exception e)
        {
            Log.Warn($"web view: cannot start the browser: {e.Message}");
            throw;
        }
        try
        {
            var version = p.Connection.Send("Browser.getVersion").WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
            StartSeconds = clock.Elapsed.TotalSeconds;
            var product = version.TryGetProperty("product", out var pr) ? pr.GetString() : "browser";
            Log.Info($"web view: {product} ready after {clock.ElapsedMilliseconds} ms ({p.Executable}, pid {p.Id})");
            p.Connection.Send("Browser.setDownloadBehavior", new { behavior = "deny", eventsEnabled = true }).Wait(5000);
            p.Connection.Send("Target.setDiscoverTargets", new { discover = true }).Wait(5000);
            p.Connection.EventReceived += (method, session, args) => OnBrowserEvent(p, method, session, args);
            return p;
        }
        catch (Exception e)
        {
            var tail = p.ErrorTail;
            p.Dispose();
            var reason = e is TimeoutException ? "it did not answer within 20 seconds" : (e.InnerException ?? e).Message;
            Log.Warn($"web view: the browser {p.Executable} did not start: {reason}{(tail.Length > 0 ? " (" + tail + ")" : "")}");
            throw new InvalidOperationException($"the browser did not start: {reason}");
        }
    }

    /// <summary>Browser-wide events go to the page they concern.</summary>
    void OnBrowserEvent(ChromiumProcess p, string method, string session, JsonElement args)
    {
        ChromiumPage[] copy;
        lock (gate) copy = pages.ToArray();
        if (session != null)
        {
            foreach (var page in copy) if (page.SessionId == session) { page.OnEvent(method, args); return; }
            return;
        }
        switch (method)
        {
            case "Target.targetCreated":
            {
                var info = args.GetProperty("targetInfo");
                if (!info.TryGetProperty("openerId", out var opener)) return;
                foreach (var page in copy)
                    if (page.TargetId == opener.GetString()) page.OnPopupTarget(info.GetProperty("targetId").GetString());
                break;
            }
            case "Browser.downloadWillBegin":
                Log.Info($"web view: refused the download of \"{(args.TryGetProperty("url", out var u) ? u.GetString() : "")}\": the guide saves no files");
                break;
        }
    }

    /// <summary>
    /// Ends the browser in the background; a fresh profile it made goes with it (a profile folder the
    /// deployer named is theirs and stays). The next page starts a new browser.
    /// </summary>
    public void ForgetStoredData()
    {
        Task<ChromiumProcess> old;
        lock (gate)
        {
            if (disposed || starting == null) return;
            old = starting;
            starting = null;
        }
        Log.Info(string.IsNullOrWhiteSpace(options.ProfileDir)
            ? "web view: the browser ends and its profile (cookies, storage, cache) is removed; the next page gets a fresh one"
            : $"web view: the browser ends; its profile \"{options.ProfileDir}\" was named by the deployer and is kept");
        Task.Run(() =>
        {
            try
            {
                if (old.Wait(TimeSpan.FromSeconds(25)) && old.IsCompletedSuccessfully) old.Result.Dispose();
            }
            catch { /* it never started: nothing to end */ }
        });
    }

    public void Dispose()
    {
        Task<ChromiumProcess> browser;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            browser = starting;
        }
        if (browser == null) return;
        try
        {
            if (browser.Wait(TimeSpan.FromSeconds(25)) && browser.IsCompletedSuccessfully) browser.Result.Dispose();
        }
        catch { /* it never started: nothing to end */ }
    }
}
