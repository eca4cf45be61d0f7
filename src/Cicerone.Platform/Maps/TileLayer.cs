using System.Text.RegularExpressions;

namespace Cicerone.Platform;

/// <summary>
/// The tiles of one map style as a map view shows them: fetched and decoded on background threads,
/// kept as pictures in a least-recently-used set of <see cref="Capacity"/> tiles, handed to the UI
/// thread through <see cref="MainThread"/>. Requests that the view stops asking for (the visitor
/// panned on) are dropped before they are fetched, and a tile being fetched is not asked for again.
/// Every answer goes through the guarded picture decoder with a tile's limits. A failure is logged
/// once for each kind of fault (whatever its numbers), not for every tile or frame, and a failed tile
/// is tried again only after <see cref="RetryAfterSeconds"/>.
/// Everything but the fetch and decode runs on the UI thread.
/// </summary>
public sealed class TileLayer : IDisposable
{
    enum State { Loading, Ready, Empty, Failed }

    sealed class Slot
    {
        public State state;
        public Picture picture;
        public double failedAt;
        public LinkedListNode<TileId> lru;
        public long wantedFrame;
    }

    readonly Dictionary<TileId, Slot> slots = new();
    readonly LinkedList<TileId> lru = new();
    readonly List<(TileId id, long frame)> pending = new();
    readonly HashSet<TileId> fetching = new();
    readonly object queueGate = new();
    readonly HashSet<string> loggedFaults = new();
    readonly CancellationTokenSource disposing = new();
    int workers;
    long readyBytes;
    long frame;

    public ITileProvider Provider { get; }
    public string Attribution { get; set; }
    public int MinZoom { get; set; }
    public int MaxZoom { get; set; }
    /// <summary>Decoded tiles kept (256 KB each at 256 pixels a side, 1 MB at 512).</summary>
    public int Capacity { get; set; } = 192;
    /// <summary>Bytes of decoded tiles kept, whatever their size (a server of 1024-pixel tiles stays within it).</summary>
    public long MaxBytes { get; set; } = 192L << 20;
    /// <summary>Fetches running at once.</summary>
    public int MaxWorkers { get; set; } = 4;
    public double RetryAfterSeconds { get; set; } = 30;

    /// <summary>Tiles asked for and not yet answered.</summary>
    public int Loading { get { lock (queueGate) return pending.Count + workers; } }

    public TileLayer(ITileProvider provider, string attribution = null)
    {
        Provider = provider;
        Attribution = attribution ?? provider?.Attribution ?? "";
        MinZoom = provider?.MinZoom ?? 0;
        MaxZoom = provider?.MaxZoom ?? 0;
    }

    /// <summary>Marks the start of a frame's requests; requests older than a few frames are given up.</summary>
    public void BeginFrame() => frame++;

    /// <summary>The tile's picture when it has arrived and decoded; otherwise null (and, with <paramref name="request"/>, asks for it).</summary>
    public Picture Get(TileId id, bool request)
    {
        if (slots.TryGetValue(id, out var slot))
        {
            switch (slot.state)
            {
                case State.Ready:
                    lru.Remove(slot.lru);
                    lru.AddFirst(slot.lru);
                    return slot.picture;
                case State.Loading:
                    if (request && slot.wantedFrame != frame) Want(id, slot);
                    return null;
                case State.Failed:
                    if (request && Time.unscaledTime - slot.failedAt > RetryAfterSeconds) { slots.Remove(id); break; }
                    return null;
                default: return null;
            }
        }
        if (!request || Provider == null || !id.IsValid || id.Z < MinZoom || id.Z > MaxZoom) return null;
        var fresh = new Slot { state = State.Loading };
        slots[id] = fresh;
        Want(id, fresh);
        return null;
    }

    /// <summary>True when the tile is known to be absent (the source has none there) or failed.</summary>
    public bool IsSettled(TileId id) => slots.TryGetValue(id, out var s) && s.state != State.Loading;

    void Want(TileId id, Slot slot)
    {
        slot.wantedFrame = frame;
        lock (queueGate)
        {
            // A tile being fetched is not asked for again: a slow server would get one request a frame.
            if (fetching.Contains(id)) return;
            // A loop, not FindIndex with a lambda: this runs for every tile still loading, every frame.
            for (int i = pending.Count - 1; i >= 0; i--)
                if (pending[i].id == id) { pending.RemoveAt(i); break; }
            pending.Add((id, frame));
            if (workers < MaxWorkers)
            {
                workers++;
                Task.Run(Work);
            }
        }
    }

    void Work()
    {
        while (true)
        {
            TileId id;
            lock (queueGate)
            {
                // Newest requests first (the area on screen now); requests nobody renewed lately are dropped.
                long now = Volatile.Read(ref frame);
                pending.RemoveAll(p => now - p.frame > 3 && DropStale(p.id));
                if (pending.Count == 0 || disposing.IsCancellationRequested) { workers--; return; }
                id = pending[^1].id;
                pending.RemoveAt(pending.Count - 1);
                fetching.Add(id);
            }
            // The tile stays "being fetched" until the UI thread has taken its answer: between the
            // fetch's end and that, a frame asking for the still-loading tile would fetch it again.
            bool answered = false;
            try { answered = Fetch(id); }
            finally { if (!answered) lock (queueGate) fetching.Remove(id); }
        }
    }

    bool DropStale(TileId id)
    {
        MainThread.Post(() => { if (slots.TryGetValue(id, out var s) && s.state == State.Loading) slots.Remove(id); });
        return true;
    }

    /// <summary>Fetches and decodes one tile; true when its answer was handed to the UI thread.</summary>
    bool Fetch(TileId id)
    {
        byte[] bytes;
        try { bytes = Provider.Fetch(id, disposing.Token); }
        catch (OperationCanceledException) { return false; }
        catch (TileFetchException e) { return Finish(id, State.Failed, null, e.Message); }
        catch (Exception e) { return Finish(id, State.Failed, null, e.GetType().Name + ": " + e.Message); }
        if (bytes == null) return Finish(id, State.Empty, null, null);
        // Through the one picture decoder, with a tile's limit: a small file claiming a huge picture is refused from its header.
        var tile = PictureDecoder.Decode(bytes, PictureLimit.Tile, out var problem);
        if (tile == null) return Finish(id, State.Failed, null, "a tile that " + problem);
        return Finish(id, State.Ready, new Picture("tile " + id, tile.Width, tile.Height, tile.Rgba), null);
    }

    bool Finish(TileId id, State state, Picture picture, string fault)
    {
        MainThread.Post(() =>
        {
            lock (queueGate) fetching.Remove(id);
            if (fault != null) LogFault(id, fault);
            if (disposing.IsCancellationRequested) return;
            if (!slots.TryGetValue(id, out var slot)) { slot = new Slot(); slots[id] = slot; }
            else if (slot.state == State.Ready) return; // a second answer for a tile already shown
            slot.state = state;
            slot.picture = picture;
            slot.failedAt = Time.unscaledTime;
            if (state == State.Ready)
            {
                slot.lru = lru.AddFirst(id);
                readyBytes += (long)picture.Width * picture.Height * 4;
                Trim();
            }
        });
        return true;
    }

    /// <summary>Kinds of fault logged for one layer; a source failing in ever new ways is then quiet.</summary>
    const int MaxFaultKinds = 20;

    void LogFault(TileId id, string fault)
    {
        // One kind of fault, whatever its numbers (sizes, byte counts, addresses), but each HTTP status its own.
        if (loggedFaults.Count > MaxFaultKinds || !loggedFaults.Add(Numbers.Replace(fault, "#"))) return;
        if (loggedFaults.Count > MaxFaultKinds)
        {
            Log.Warn($"Map tiles from {Provider?.Name}: {MaxFaultKinds} kinds of fault so far; further ones are not logged");
            return;
        }
        Log.Warn($"Map tiles from {Provider?.Name}: tile {id}: {fault}; the area shows the tile above it or the background (this fault is logged once)");
    }

    static readonly Regex Numbers = new(@"(?<!HTTP |\d)\d+", RegexOptions.CultureInvariant);

    void Trim()
    {
        while (lru.Count > Math.Max(16, Capacity) || lru.Count > 16 && readyBytes > MaxBytes)
        {
            var last = lru.Last!.Value;
            lru.RemoveLast();
            if (slots.Remove(last, out var gone) && gone.picture != null) readyBytes -= (long)gone.picture.Width * gone.picture.Height * 4;
        }
    }

    public void Dispose()
    {
        disposing.Cancel();
        lock (queueGate) pending.Clear();
        slots.Clear();
        lru.Clear();
        readyBytes = 0;
        Provider?.Dispose();
    }
}
