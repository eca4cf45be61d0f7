namespace Cicerone.Platform;

/// <summary>A tile fetch that failed for a reason worth telling (a server error, a broken pack); the message says what.</summary>
public sealed class TileFetchException(string message, Exception inner = null) : Exception(message, inner);

/// <summary>
/// Where a map style's tiles come from. <see cref="Fetch"/> runs on a background thread and returns
/// the encoded picture of a tile, or null when the provider has no tile there (outside its area, a
/// 404); a failure that should be logged throws <see cref="TileFetchException"/>.
/// </summary>
public interface ITileProvider : IDisposable
{
    /// <summary>Most bytes one tile's picture may have; a larger one is refused before it is read whole.</summary>
    const int MaxTileBytes = 4 << 20;

    /// <summary>A short name for log lines.</summary>
    string Name { get; }
    int MinZoom { get; }
    int MaxZoom { get; }
    /// <summary>The attribution to show on the map (may be empty).</summary>
    string Attribution { get; }
    byte[] Fetch(TileId id, CancellationToken token);
}

/// <summary>
/// Providers asked in order: the first that has a tile serves it, so an offline pack serves first
/// and the network fills the rest. A provider's failure does not stop the next from being asked.
/// </summary>
public sealed class TileProviderChain : ITileProvider
{
    readonly ITileProvider[] providers;

    public TileProviderChain(IEnumerable<ITileProvider> providers) => this.providers = providers.Where(p => p != null).ToArray();

    public IReadOnlyList<ITileProvider> Providers => providers;
    public string Name => string.Join(" + ", providers.Select(p => p.Name));
    public int MinZoom => providers.Length == 0 ? 0 : providers.Min(p => p.MinZoom);
    public int MaxZoom => providers.Length == 0 ? 0 : providers.Max(p => p.MaxZoom);
    public string Attribution => string.Join(" · ", providers.Select(p => p.Attribution).Where(a => !string.IsNullOrWhiteSpace(a)).Distinct());

    public byte[] Fetch(TileId id, CancellationToken token)
    {
        TileFetchException first = null;
        foreach (var p in providers)
        {
            if (id.Z < p.MinZoom || id.Z > p.MaxZoom) continue;
            token.ThrowIfCancellationRequested();
            try
            {
                var bytes = p.Fetch(id, token);
                if (bytes != null) return bytes;
            }
            catch (TileFetchException e) { first ??= e; }
        }
        if (first != null) throw first;
        return null;
    }

    public void Dispose()
    {
        foreach (var p in providers) p.Dispose();
    }
}
