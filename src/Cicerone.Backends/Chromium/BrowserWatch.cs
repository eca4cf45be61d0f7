using Cicerone.Platform;

namespace Cicerone.Backends;

/// <summary>
/// Watches one browser process on a thread of its own. Memory: twice a second it adds up what the
/// browser and its helpers use; over the limit it ends the renderer that uses most (the page that
/// allocates without bound), or the whole browser when no renderer is the cause, so the guide's
/// own memory is never taken. Answers: every few seconds it asks the browser for its version; a
/// browser that has not answered within the time is hung and is ended. Either way the pages it
/// drew show their "cannot be shown" message with <see cref="EndReason"/>, and the next page
/// starts a new browser when the old one is gone.
/// </summary>
sealed class BrowserWatch : IDisposable
{
    readonly ChromiumProcess browser;
    readonly long limitBytes;
    readonly TimeSpan answerTime;
    readonly Thread thread;
    readonly CancellationTokenSource stop = new();
    volatile string endReason;
    long endedAt;

    public const int MemoryLookMilliseconds = 500;
    public const int AskEverySeconds = 3;

    public BrowserWatch(ChromiumProcess browser, long limitMegabytes, double answerSeconds)
    {
        this.browser = browser;
        limitBytes = Math.Max(0, limitMegabytes) << 20;
        answerTime = TimeSpan.FromSeconds(answerSeconds > 0 ? answerSeconds : 10);
        thread = new Thread(Run) { IsBackground = true, Name = "browser watch" };
        thread.Start();
    }

    /// <summary>Why the watch ended a page or the browser in the last few seconds (null otherwise): the page's message.</summary>
    public string EndReason =>
        endReason != null && Environment.TickCount64 - Interlocked.Read(ref endedAt) < 15_000 ? endReason : null;

    void Ended(string reason)
    {
        Interlocked.Exchange(ref endedAt, Environment.TickCount64);
        endReason = reason;
    }

    void Run()
    {
        Task asking = null;
        long askedAt = 0;
        long nextAsk = Environment.TickCount64 + AskEverySeconds * 1000;
        while (!stop.Token.WaitHandle.WaitOne(MemoryLookMilliseconds))
        {
            if (browser.HasExited) return;
            if (limitBytes > 0 && OperatingSystem.IsLinux()) LookAtMemory();
            long now = Environment.TickCount64;
            if (asking == null && now >= nextAsk)
            {
                askedAt = now;
                asking = browser.Connection.Send("Browser.getVersion");
            }
            else if (asking != null && asking.IsCompleted)
            {
                asking = null;
                nextAsk = now + AskEverySeconds * 1000;
            }
            else if (asking != null && now - askedAt > answerTime.TotalMilliseconds)
            {
                Log.Warn($"web view: the browser (pid {browser.Id}) gave no answer for {answerTime.TotalSeconds:0} s; it is ended and starts again for the next page");
                Ended("the browser stopped answering");
                browser.Kill();
                return;
            }
        }
    }

    void LookAtMemory()
    {
        // Resident sizes first: they are cheap to read and never below the proportional ones, so
        // only a tree near the limit costs the walk of every mapping.
        if (ProcessTree.Read(browser.Id, proportional: false).Sum(m => m.Bytes) <= limitBytes) return;
        var tree = ProcessTree.Read(browser.Id);
        long total = tree.Sum(m => m.Bytes);
        if (total <= limitBytes) return;
        var renderer = tree.Where(m => m.Command.Contains("--type=renderer")).OrderByDescending(m => m.Bytes).FirstOrDefault();
        string reason = $"the web page used more memory than the guide allows ({limitBytes >> 20} MB)";
        Ended(reason);
        var largest = tree.OrderByDescending(m => m.Bytes).First();
        if (renderer.Pid != 0 && renderer.Pid == largest.Pid)
        {
            Log.Warn($"web view: the browser's processes use {total >> 20} MB, over the limit of {limitBytes >> 20} MB: the page's renderer (pid {renderer.Pid}, {renderer.Bytes >> 20} MB) is ended");
            try { using var p = System.Diagnostics.Process.GetProcessById(renderer.Pid); p.Kill(); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { }
        }
        else
        {
            Log.Warn($"web view: the browser's processes use {total >> 20} MB, over the limit of {limitBytes >> 20} MB: the browser is ended");
            browser.Kill();
        }
        // The killed process's memory takes a moment to go back; the next look waits for it.
        stop.Token.WaitHandle.WaitOne(2000);
    }

    public void Dispose()
    {
        stop.Cancel();
        if (Thread.CurrentThread != thread) thread.Join(2000);
    }
}
