using System.Buffers.Binary;

namespace Cicerone.Platform;

/// <summary>
/// Downloaded tiles on disk, one file per tile under the cache folder ("SOURCE/z/x/y.tile"), each
/// beginning with the time the server allows it to be reused. The folder is the program's own: the
/// cache writes, replaces and deletes only files it named itself. When the files exceed the size
/// cap, those used least recently go first (use is kept in the file's modification time, so it
/// survives restarts). Safe to use from several threads.
/// </summary>
public sealed class TileDiskCache
{
    static readonly byte[] Magic = "CTC1"u8.ToArray();
    const int HeaderSize = 12;

    readonly string root;
    readonly object gate = new();
    Dictionary<string, (long size, DateTime used)> index;
    long total;

    public long MaxBytes { get; }
    public string Root => root;

    static readonly Dictionary<string, TileDiskCache> shared = new(StringComparer.Ordinal);

    /// <summary>The one cache of a folder, so that every map page shares its index and size cap.</summary>
    public static TileDiskCache For(string root, long maxBytes)
    {
        var full = Path.GetFullPath(root);
        lock (shared)
        {
            if (!shared.TryGetValue(full, out var c) || c.MaxBytes != Math.Max(0, maxBytes)) shared[full] = c = new TileDiskCache(full, maxBytes);
            return c;
        }
    }

    public TileDiskCache(string root, long maxBytes)
    {
        this.root = Path.GetFullPath(root);
        MaxBytes = Math.Max(0, maxBytes);
    }

    /// <summary>A cached tile: its bytes and whether the server's permission to reuse it has run out.</summary>
    public readonly record struct Entry(byte[] Data, bool Stale);

    string FileOf(string source, TileId id) => Path.Combine(root, source, id.Z.ToString(), id.X.ToString(), id.Y + ".tile");

    public Entry? Get(string source, TileId id, DateTimeOffset now)
    {
        var file = FileOf(source, id);
        byte[] raw;
        try
        {
            // Only a file the cache could have written: a FIFO would block, a huge file fill memory.
            if (!FileNodes.IsRegularFile(file)) return null;
            raw = ResourceStore.ReadBounded(file, HeaderSize + ITileProvider.MaxTileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (raw.Length <= HeaderSize || !raw.AsSpan(0, 4).SequenceEqual(Magic)) return null;
        long expires = BinaryPrimitives.ReadInt64LittleEndian(raw.AsSpan(4, 8));
        Touch(file, raw.Length);
        return new Entry(raw[HeaderSize..], now.ToUnixTimeSeconds() >= expires);
    }

    /// <summary>Stores a tile that may be reused until <paramref name="expires"/>; written to a temporary file, then renamed.</summary>
    public void Put(string source, TileId id, byte[] data, DateTimeOffset expires)
    {
        if (data == null || MaxBytes == 0 || data.Length + HeaderSize > MaxBytes) return;
        var file = FileOf(source, id);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var raw = new byte[HeaderSize + data.Length];
            Magic.CopyTo(raw, 0);
            BinaryPrimitives.WriteInt64LittleEndian(raw.AsSpan(4, 8), expires.ToUnixTimeSeconds());
            data.CopyTo(raw, HeaderSize);
            var temp = file + "." + Environment.CurrentManagedThreadId + ".part";
            File.WriteAllBytes(temp, raw);
            File.Move(temp, file, overwrite: true);
            lock (gate)
            {
                EnsureIndex();
                if (index.TryGetValue(file, out var old)) total -= old.size;
                index[file] = (raw.Length, DateTime.UtcNow);
                total += raw.Length;
                Evict();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Tile cache: cannot write under \"{root}\": {e.Message}");
        }
    }

    /// <summary>Bytes held now.</summary>
    public long TotalBytes { get { lock (gate) { EnsureIndex(); return total; } } }

    void Touch(string file, long size)
    {
        var now = DateTime.UtcNow;
        try { File.SetLastWriteTimeUtc(file, now); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        lock (gate)
        {
            EnsureIndex();
            if (index.TryGetValue(file, out var old)) total -= old.size;
            index[file] = (size, now);
            total += size;
        }
    }

    void EnsureIndex()
    {
        if (index != null) return;
        index = new Dictionary<string, (long, DateTime)>(StringComparer.Ordinal);
        total = 0;
        if (!Directory.Exists(root)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(root, "*.tile", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true }))
            {
                var info = new FileInfo(f);
                index[f] = (info.Length, info.LastWriteTimeUtc);
                total += info.Length;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"Tile cache: cannot read \"{root}\": {e.Message}"); }
    }

    void Evict()
    {
        if (total <= MaxBytes) return;
        foreach (var (file, (size, _)) in index.OrderBy(kv => kv.Value.used).ToList())
        {
            if (total <= MaxBytes) break;
            try { File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            index.Remove(file);
            total -= size;
        }
    }
}
