namespace Cicerone.Platform;

/// <summary>
/// Sends route requests in the background and hands each answer (or the transport's error text)
/// to its completion handler on the UI thread, in arrival order. Requests are never cancelled by
/// later ones. The access key stays out of the log: requests are logged with the key masked.
/// </summary>
public sealed class DirectionsClient
{
    /// <summary>The client of the running guide, made from the deployer's settings at start-up.</summary>
    public static DirectionsClient Current { get; set; } = new(new WebDirectionsSource());

    public IDirectionsSource Source { get; }
    public DirectionsClient(IDirectionsSource source) { Source = source; }

    /// <summary>Requests still in flight (tests wait for none).</summary>
    public int Pending => Volatile.Read(ref pending);
    int pending;

    public void Send(DirectionsRequest request, Action<string> onComplete)
    {
        string shown = Source is WebDirectionsSource web ? request.LoggedAddress(web.BaseAddress) : request.Query(maskKey: true);
        Log.Info($"directions: asking {Source.Description}: {shown}");
        Interlocked.Increment(ref pending);
        // Counted as open work, so scripted runs that settle wait for the answer.
        var work = MainThread.BeginWork(null);
        _ = Task.Run(async () =>
        {
            string text;
            try { text = await Source.FetchAsync(request, CancellationToken.None); }
            catch (Exception e) { text = "error: " + Mask(e.Message, request.Key); }
            MainThread.Post(() =>
            {
                work.Dispose();
                Interlocked.Decrement(ref pending);
                try { onComplete?.Invoke(text); }
                catch (Exception e) { Log.Error($"directions: the completion handler failed: {e.Message}"); }
            });
        });
    }

    /// <summary>Error texts can quote the address; the key never leaves in one.</summary>
    public static string Mask(string text, string key) =>
        string.IsNullOrEmpty(key) || text == null ? text : text.Replace(key, "***").Replace(Uri.EscapeDataString(key), "***");
}
