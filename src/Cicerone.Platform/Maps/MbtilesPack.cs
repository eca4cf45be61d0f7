using Microsoft.Data.Sqlite;

namespace Cicerone.Platform;

/// <summary>What an MBTiles pack says about itself.</summary>
public sealed class MbtilesInfo
{
    public string Name, Format, Attribution, Description;
    public int MinZoom, MaxZoom;
    /// <summary>West, south, east, north in degrees, or null when the pack gives none.</summary>
    public double[] Bounds;
    /// <summary>Longitude, latitude and zoom, or null.</summary>
    public double[] Center;
    public readonly Dictionary<string, string> Metadata = new(StringComparer.Ordinal);
    /// <summary>Number of tiles per zoom (filled by <see cref="MbtilesPack.CountTiles"/>).</summary>
    public SortedDictionary<int, long> TileCounts;
}

/// <summary>
/// An offline map pack in the MBTiles format: an SQLite file with a "metadata" table of names and
/// values and a "tiles" table keyed by zoom, column and row, rows counted from the south (TMS).
/// Opened read-only; every query has its numbers bound as parameters. One connection, used under
/// a lock, serves the background fetches. "tiles" may be a view (packs that store each picture once
/// join two tables), so no query is trusted to end: each runs under a time limit (SQLite's progress
/// handler interrupts it) and reads a bounded number of rows, and a tile's length is asked before
/// its bytes, so a huge blob is refused without being read.
/// </summary>
public sealed class MbtilesPack : ITileProvider
{
    readonly SqliteConnection connection;
    readonly object gate = new();
    bool disposed;

    public string Path { get; }
    public MbtilesInfo Info { get; }
    public string Name { get; }
    public int MinZoom => Info.MinZoom;
    public int MaxZoom => Info.MaxZoom;
    public string Attribution { get; set; }

    MbtilesPack(string path, SqliteConnection connection, MbtilesInfo info, QueryClock clock, double querySeconds)
    {
        Path = path;
        this.clock = clock;
        this.querySeconds = querySeconds;
        this.connection = connection;
        Info = info;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
        Attribution = info.Attribution ?? "";
    }

    /// <summary>Longest a query of the pack may run when it opens and for a tile.</summary>
    public const double QuerySeconds = 5;
    /// <summary>Longest the count of its tiles may run (a large honest pack takes a few seconds).</summary>
    public const double CountSeconds = 30;
    /// <summary>Most metadata rows read (a pack has a dozen).</summary>
    public const int MaxMetadataRows = 10_000;

    readonly QueryClock clock;
    readonly double querySeconds;

    /// <summary>
    /// Opens a pack; a file that is missing, not SQLite or not MBTiles, or whose queries do not end
    /// within <paramref name="querySeconds"/>, throws <see cref="TileFetchException"/> saying why.
    /// </summary>
    public static MbtilesPack Open(string path, double querySeconds = QuerySeconds)
    {
        if (!File.Exists(path)) throw new TileFetchException($"there is no file \"{path}\"");
        if (!IsRegularFile(path)) throw new TileFetchException($"\"{path}\" is not a file that can hold a pack (a pipe, a device or shorter than one database page)");
        SqliteConnection c = null;
        try
        {
            var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
            c = new SqliteConnection(cs);
            c.Open();
            var clock = new QueryClock(c);
            MbtilesInfo info;
            using (clock.Limit(querySeconds))
            {
                info = ReadInfo(c);
                using var check = c.CreateCommand();
                check.CommandText = "SELECT zoom_level, tile_column, tile_row, tile_data FROM tiles LIMIT 0";
                check.ExecuteNonQuery();
            }
            return new MbtilesPack(path, c, info, clock, querySeconds);
        }
        catch (SqliteException e)
        {
            c?.Dispose();
            throw new TileFetchException(e.SqliteErrorCode switch
            {
                26 => "not an SQLite file",
                QueryClock.Interrupted => $"its queries did not end within {querySeconds:0.#} s (is \"tiles\" a view over an endless query?)",
                _ => $"not an MBTiles pack ({e.Message.TrimEnd('.')})",
            }, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            c?.Dispose();
            throw new TileFetchException(e.Message, e);
        }
    }

    /// <summary>
    /// True for a file that can hold an SQLite database. A pipe or device reports no length, so it is
    /// refused before SQLite would block reading it; so is a file shorter than one database page.
    /// </summary>
    static bool IsRegularFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null)
            {
                if (info.ResolveLinkTarget(true) is not FileInfo target || !target.Exists) return false;
                info = target;
            }
            return (info.Attributes & (FileAttributes.Directory | FileAttributes.Device)) == 0 && info.Length >= 512;
        }
        catch (Exception) { return false; }
    }

    static MbtilesInfo ReadInfo(SqliteConnection c)
    {
        var info = new MbtilesInfo();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT name, value FROM metadata";
            using var r = cmd.ExecuteReader();
            for (int rows = 0; rows < MaxMetadataRows && r.Read(); rows++)
            {
                if (r.IsDBNull(0)) continue;
                info.Metadata[r.GetString(0)] = r.IsDBNull(1) ? "" : Convert.ToString(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        var m = info.Metadata;
        info.Name = m.GetValueOrDefault("name");
        info.Format = m.GetValueOrDefault("format");
        info.Attribution = m.GetValueOrDefault("attribution");
        info.Description = m.GetValueOrDefault("description");
        info.Bounds = Numbers(m.GetValueOrDefault("bounds"), 4);
        info.Center = Numbers(m.GetValueOrDefault("center"), 3) ?? Numbers(m.GetValueOrDefault("center"), 2);
        int? min = Int(m.GetValueOrDefault("minzoom")), max = Int(m.GetValueOrDefault("maxzoom"));
        if (min == null || max == null)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT MIN(zoom_level), MAX(zoom_level) FROM tiles";
            using var r = cmd.ExecuteReader();
            // Zooms stored as text, reals or numbers past any zoom give no range; the clamp below sets one.
            if (r.Read()) { min ??= Zoom(r.GetValue(0)); max ??= Zoom(r.GetValue(1)); }
        }
        info.MinZoom = Math.Clamp(min ?? 0, 0, TileId.MaxZoom);
        info.MaxZoom = Math.Clamp(max ?? TileId.MaxZoom, info.MinZoom, TileId.MaxZoom);
        return info;
    }

    static int? Zoom(object value) => value is long z ? (int)Math.Clamp(z, -1, TileId.MaxZoom + 1) : null;

    static int? Int(string s) => int.TryParse(s?.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : null;

    static double[] Numbers(string s, int count)
    {
        if (string.IsNullOrWhiteSpace(s)) return null;
        var parts = s.Split(',');
        if (parts.Length != count) return null;
        var result = new double[count];
        for (int i = 0; i < count; i++)
            if (!double.TryParse(parts[i].Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out result[i]) || !double.IsFinite(result[i])) return null;
        return result;
    }

    /// <summary>The stored picture of a tile (rows flipped to the pack's southward count), or null when the pack has none.</summary>
    public byte[] Fetch(TileId id, CancellationToken token)
    {
        if (!id.IsValid) return null;
        lock (gate)
        {
            if (disposed) return null;
            try
            {
                using var limit = clock.Limit(querySeconds);
                using var cmd = connection.CreateCommand();
                // The length comes from the record's header; the bytes are read only when they may be a tile.
                cmd.CommandText = "SELECT length(tile_data), CASE WHEN length(tile_data) <= $max THEN tile_data END FROM tiles "
                    + "WHERE zoom_level = $z AND tile_column = $x AND tile_row = $y LIMIT 1";
                cmd.Parameters.AddWithValue("$max", ITileProvider.MaxTileBytes);
                cmd.Parameters.AddWithValue("$z", id.Z);
                cmd.Parameters.AddWithValue("$x", id.X);
                cmd.Parameters.AddWithValue("$y", id.TmsY);
                using var r = cmd.ExecuteReader();
                if (!r.Read() || r.IsDBNull(0)) return null;
                long length = r.GetInt64(0);
                if (length > ITileProvider.MaxTileBytes)
                    throw new TileFetchException($"the pack \"{Name}\" holds a tile of {length} bytes, more than the {ITileProvider.MaxTileBytes} bytes a tile may have");
                return r.IsDBNull(1) ? null : r.GetValue(1) as byte[];
            }
            catch (SqliteException e) { throw new TileFetchException(ReadProblem(e), e); }
        }
    }

    string ReadProblem(SqliteException e) => e.SqliteErrorCode == QueryClock.Interrupted
        ? $"the pack \"{Name}\" did not answer within {querySeconds:0.#} s (is \"tiles\" a view over an endless query?)"
        : $"the pack \"{Name}\" cannot be read ({e.Message.TrimEnd('.')})";

    /// <summary>
    /// Counts the tiles of every zoom (at most one row for each zoom there can be). A count that
    /// runs past <paramref name="seconds"/>, or a pack that cannot be read, throws <see cref="TileFetchException"/>.
    /// </summary>
    public SortedDictionary<int, long> CountTiles(double seconds = CountSeconds)
    {
        var counts = new SortedDictionary<int, long>();
        lock (gate)
        {
            try
            {
                using var limit = clock.Limit(seconds);
                using var cmd = connection.CreateCommand();
                cmd.CommandText = "SELECT zoom_level, COUNT(*) FROM tiles WHERE zoom_level BETWEEN 0 AND $top GROUP BY zoom_level ORDER BY zoom_level LIMIT $rows";
                cmd.Parameters.AddWithValue("$top", TileId.MaxZoom);
                cmd.Parameters.AddWithValue("$rows", TileId.MaxZoom + 1);
                using var r = cmd.ExecuteReader();
                while (r.Read())
                    if (r.GetValue(0) is long z && z >= 0 && z <= TileId.MaxZoom) counts[(int)z] = r.GetInt64(1);
            }
            catch (SqliteException e)
            {
                throw new TileFetchException(e.SqliteErrorCode == QueryClock.Interrupted
                    ? $"the tiles of the pack \"{Name}\" could not be counted within {seconds:0.#} s (is \"tiles\" a view over an endless query?)"
                    : ReadProblem(e), e);
            }
        }
        Info.TileCounts = counts;
        return counts;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            connection.Dispose();
        }
    }
}
