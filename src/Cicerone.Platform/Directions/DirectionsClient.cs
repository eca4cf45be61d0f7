namespace Cicerone.Platform;

/// <summary>
/// Sends route requests in the background and hands each answer (or the transport's error text)
/// to its completion handler on the UI thread, in arrival order. Requests are never cancelled by
/// later ones. The access key stays out of the log: requests are logged with the key masked.
/// How long an answer may take is <see cref="Timeout"/>, counted by the caller on the guide's own
/// clock (<see cref="DirectionsCall.GiveUp"/>), so a scripted run sees the same outcome at the same
/// moment however loaded the machine is.
/// </summary>
public sealed class DirectionsClient
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    public IDirectionsSource Source { get; }
    public TimeSpan Timeout { get; }

    /// <summary>The deployer's key for the web service, used where a map layout names none.</summary>
    public string DefaultKey { get; init; } = "";

    public DirectionsClient(IDirectionsSource source, TimeSpan? timeout = null)
    {
        Source = source;
        Timeout = timeout ?? DefaultTimeout;
    }

    /// <summary>Requests still in flight (tests wait for none).</summary>
    public int Pending => Volatile.Read(ref pending);
    int pending;

    /// <summary>The error text of an answer that did not come in time.</summary>
    public static string NoAnswerText(TimeSpan timeout) => $"{NoAnswerStart} {timeout.TotalSeconds:0} s";
    public const string NoAnswerStart = "no answer from the directions service within";

    public DirectionsCall Send(DirectionsRequest request, Action<string> onComplete)
    {
        string shown = Source is WebDirectionsSource web ? request.LoggedAddress(web.BaseAddress) : request.Query(maskKey: true);
        Log.Info($"directions: asking {Source.Description}: {shown}");
        Interlocked.Increment(ref pending);
        // Counted as open work, so scripted runs that settle wait for the answer.
        var call = new DirectionsCall(onComplete, MainThread.BeginWork(null), () => Interlocked.Decrement(ref pending));
        _ = Task.Run(async () =>
        {
            string text;
            try { text = await Source.FetchAsync(request, call.Cancel); }
            catch (Exception e) { text = "error: " + Mask(e.Message, request.Key); }
            MainThread.Post(() => call.Finish(text));
        });
        return call;
    }

    /// <summary>Error texts can quote the address; the key never leaves in one.</summary>
    public static string Mask(string text, string key) =>
        string.IsNullOrEmpty(key) || text == null ? text : text.Replace(key, "***").Replace(Uri.EscapeDataString(key), "***");
}

/// <summary>One request in flight. Its handler runs once, on the UI thread: with the answer, or with the reason it was given up.</summary>
public sealed class DirectionsCall
{
    readonly CancellationTokenSource cancel = new();
    Action<string> onComplete;
    IDisposable work;
    Action finished;

    internal DirectionsCall(Action<string> onComplete, IDisposable work, Action finished)
    {
        this.onComplete = onComplete;
        this.work = work;
        this.finished = finished;
    }

    internal CancellationToken Cancel => cancel.Token;

    /// <summary>The handler has run, or the call was abandoned.</summary>
    public bool Done { get; private set; }

    /// <summary>Stops waiting (UI thread): the handler gets "error: " + <paramref name="reason"/> now, the source is told to stop, a late answer is dropped.</summary>
    public void GiveUp(string reason)
    {
        if (Done) return;
        cancel.Cancel();
        Finish("error: " + reason);
    }

    /// <summary>Stops waiting without calling the handler (its owner went away).</summary>
    public void Abandon()
    {
        if (Done) return;
        onComplete = null;
        cancel.Cancel();
        Finish(null);
    }

    internal void Finish(string text)
    {
        if (Done) return;
        Done = true;
        work?.Dispose(); work = null;
        finished?.Invoke(); finished = null;
        var handler = onComplete;
        onComplete = null;
        try { handler?.Invoke(text); }
        catch (Exception e) { Log.Error($"directions: the completion handler failed: {e.Message}"); }
    }
}
