/*
 * Gives bad data to the map's two tile readers: pack files to MbtilesPack, and a local server's
 * answers to XyzTileSource. Both loops start from real tiles read by SampleTiles, damage them with
 * a seeded Mutator, and mix in fixed hostile cases at set steps. A tile passes if it is within the
 * byte cap and decodes to no more than the tile side, or does not decode; a TileFetchException
 * counts as a proper refusal. Each loop works in a temporary directory and stops at the first
 * hang, because the hung call may still be using its files.
 */
using Cicerone.Platform;
using Cicerone.Testing;
using Microsoft.Data.Sqlite;

namespace Cicerone.Fuzz;

/// <summary>Map tiles from outside: MBTiles packs (mutated files and hostile SQL) and tile server answers.</summary>
public static class TileInputs
{
    /// <summary>Query time limit of the fuzzed packs: an endless view ends there.</summary>
    const double QuerySeconds = 0.2;

    /// <summary>A few tiles of the sample town's pack, to build small packs and answers from.</summary>
    public static List<byte[]> SampleTiles(string bundled, int count)
    {
        var pack = Path.Combine(bundled, "maps", "varenta-streets.mbtiles");
        // Read-only keeps the bundled pack unchanged, and without pooling the file is closed as
        // soon as the connection is disposed.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = pack, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        // Takes the deepest zoom first. Fewer rows than asked for give a shorter list, and Packs
        // needs at least four.
        cmd.CommandText = "SELECT tile_data FROM tiles ORDER BY zoom_level DESC LIMIT $n";
        cmd.Parameters.AddWithValue("$n", count);
        using var r = cmd.ExecuteReader();
        var tiles = new List<byte[]>();
        while (r.Read()) tiles.Add((byte[])r.GetValue(0));
        return tiles;
    }

    /// <summary>
    /// Creates the metadata table, then runs the metadata statement and the others in the order
    /// given. Null statements are skipped, which is how a caller leaves the metadata empty. Returns
    /// the path so that calls can stand in a list.
    /// </summary>
    static string Pack(string file, string metadata, params string[] sql)
    {
        // An old file would make the CREATE TABLE below fail.
        if (File.Exists(file)) File.Delete(file);
        // Without pooling the file is released on return, so Packs can read the finished bytes
        // straight away.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        db.Open();
        foreach (var s in new[] { "CREATE TABLE metadata (name TEXT, value TEXT)", metadata }.Concat(sql).Where(s => s != null))
        {
            using var c = db.CreateCommand();
            c.CommandText = s;
            c.ExecuteNonQuery();
        }
        return file;
    }

    /// <summary>
    /// SQLite treats these column types as preferences, so the hostile packs can store text,
    /// fractions and NULL in them. With no unique key, repeated tiles are possible too.
    /// </summary>
    const string TilesTable = "CREATE TABLE tiles (zoom_level INTEGER, tile_column INTEGER, tile_row INTEGER, tile_data BLOB)";
    const string Zooms = "INSERT INTO metadata VALUES ('minzoom', '0'), ('maxzoom', '3'), ('name', 'fuzz'), ('format', 'png'), ('bounds', '-180,-85,180,85')";
    /// <summary>
    /// Row n has zoom n % 4, column n and row 7n, so n = 5 gives zoom 1, column 5, row 35. The
    /// recursion has no last row: a search for a tile that is not there ends only at the query time
    /// limit.
    /// </summary>
    const string Endless = "CREATE VIEW tiles AS WITH RECURSIVE r(n, m) AS (SELECT 0, 0 UNION ALL SELECT n + 1, m + 7 FROM r) "
        + "SELECT n % 4 AS zoom_level, n AS tile_column, m AS tile_row, x'00' AS tile_data FROM r";

    /// <summary>Packs no byte flip makes: endless views, oversized and misnamed tiles, odd numbers.</summary>
    static List<string> HostilePacks(string dir, byte[] tile)
    {
        // Writes bytes as an SQL blob literal, so 00 FF becomes x'00FF'.
        string Hex(byte[] b) => "x'" + Convert.ToHexString(b) + "'";
        var bomb = Hostile.PngInflatingTo(20000, 20000, 4096);
        // Each pack is built once and reused for the whole run. Where the metadata is null, the
        // pack states no zoom range. In the bomb pack the tiles are in row 1 because MBTiles
        // counts rows from the south, which makes it the northern row at zoom 1.
        return new List<string>
        {
            Pack(Path.Combine(dir, "endless.mbtiles"), null, Endless),
            Pack(Path.Combine(dir, "endless-zooms.mbtiles"), Zooms, Endless),
            Pack(Path.Combine(dir, "endless-metadata.mbtiles"), null, "DROP TABLE metadata",
                "CREATE VIEW metadata AS WITH RECURSIVE r(n) AS (SELECT 0 UNION ALL SELECT n + 1 FROM r) SELECT 'k' || n AS name, n AS value FROM r", TilesTable),
            Pack(Path.Combine(dir, "huge-blob.mbtiles"), Zooms, TilesTable, $"INSERT INTO tiles VALUES (1, 0, 0, zeroblob({ITileProvider.MaxTileBytes + 1}))"),
            Pack(Path.Combine(dir, "bomb.mbtiles"), Zooms, TilesTable, $"INSERT INTO tiles VALUES (1, 0, 1, {Hex(bomb)}), (1, 1, 1, {Hex(Hostile.JpegClaiming(60000, 60000))})"),
            Pack(Path.Combine(dir, "odd-values.mbtiles"), "INSERT INTO metadata VALUES ('minzoom', 'NaN'), ('maxzoom', '99999999999'), ('bounds', '1e999,0,0'), ('center', 'x,y,z'), (NULL, NULL), (x'00', 3)",
                TilesTable, $"INSERT INTO tiles VALUES ('1', 0.5, NULL, 'text'), (-1, -1, -1, {Hex(tile)}), (9223372036854775807, 0, 0, x''), (1, 0, 0, {Hex(tile)})"),
            Pack(Path.Combine(dir, "no-zooms-text.mbtiles"), null, TilesTable, "INSERT INTO tiles VALUES ('a', 'b', 'c', 'd'), (1e300, 0, 0, NULL)"),
            Pack(Path.Combine(dir, "tiles-not-a-table.mbtiles"), Zooms, "CREATE TABLE other (a)", "CREATE VIEW tiles AS SELECT a AS zoom_level FROM other"),
        };
    }

    /// <summary>
    /// Includes tiles that some packs lack. The endless view, for one, has column 5 at zoom 1 only,
    /// so asking for it at zoom 3 searches without end.
    /// </summary>
    static readonly TileId[] Asked = { new(1, 0, 0), new(1, 1, 0), new(1, 0, 1), new(2, 1, 2), new(3, 5, 5), new(0, 0, 0) };

    /// <summary>Opens a pack as the map does and asks it for tiles: every answer is a tile-sized picture, nothing, or a reason.</summary>
    static bool UsePack(string file)
    {
        MbtilesPack pack;
        // Refusing the whole file is a right result. Only this exception counts as a refusal; any
        // other leaves the method and reaches Trial.Run.
        try { pack = MbtilesPack.Open(file, QuerySeconds); }
        catch (TileFetchException) { return true; }
        using (pack)
        {
            foreach (var id in Asked)
            {
                try
                {
                    var bytes = pack.Fetch(id, default);
                    // Null means the pack has no such tile, which is a right answer.
                    if (bytes == null) continue;
                    if (bytes.Length > ITileProvider.MaxTileBytes) return false;
                    // A null picture is accepted as well: bytes that are no image may be turned
                    // down, but must not decode to something larger than a tile.
                    var tile = PictureDecoder.Decode(bytes, PictureLimit.Tile, out _);
                    if (tile != null && (tile.Width > PictureLimit.TileSide || tile.Height > PictureLimit.TileSide)) return false;
                }
                catch (TileFetchException) { }
            }
            // The count itself is not checked; what matters is that it comes back or gives a
            // reason, even for an endless view.
            try { pack.CountTiles(QuerySeconds); }
            catch (TileFetchException) { }
            // Holds whatever the metadata says, so a maxzoom of 99999999999 must have been limited
            // or ignored by now.
            return pack.MinZoom >= 0 && pack.MaxZoom <= TileId.MaxZoom && pack.MinZoom <= pack.MaxZoom;
        }
    }

    public static Tally Packs(string bundled, int count, int seed)
    {
        var tally = new Tally("tile packs (MBTiles)");
        var dir = Directory.CreateTempSubdirectory("cicerone-fuzz-packs-").FullName;
        try
        {
            // Six tiles are read and the first four used, the first also in the hostile packs.
            var tiles = SampleTiles(bundled, 6);
            var sound = Pack(Path.Combine(dir, "sound.mbtiles"), Zooms, TilesTable,
                $"INSERT INTO tiles VALUES (1, 0, 0, x'{Convert.ToHexString(tiles[0])}'), (1, 1, 0, x'{Convert.ToHexString(tiles[1])}'), (1, 0, 1, x'{Convert.ToHexString(tiles[2])}'), (2, 1, 1, x'{Convert.ToHexString(tiles[3])}')");
            var soundBytes = File.ReadAllBytes(sound);
            var hostile = HostilePacks(dir, tiles[0]);
            var m = new Mutator(seed);
            var file = Path.Combine(dir, "mutated.mbtiles");
            // Started after the packs are built, so the time shown is that of the trials.
            tally.Clock.Start();
            for (int i = 0; i < count; i++)
            {
                string use;
                // Every 25th input is a hostile pack, in turn: i = 0 takes the first, 25 the
                // second, and 200 the first again, as there are eight. A run needs 176 inputs to
                // try them all.
                if (i % 25 == 0) use = hostile[i / 25 % hostile.Count];
                else
                {
                    File.WriteAllBytes(file, m.Bytes(soundBytes));
                    use = file;
                }
                var o = Trial.Run(() => UsePack(use), out var error);
                tally.Add(o, $"{Path.GetFileName(use)} #{i}: {error}");
                if (o == Outcome.Hang) break; // the file is still held
            }
        }
        finally { tally.Clock.Stop(); SqliteConnection.ClearAllPools(); TryDelete(dir); }
        return tally;
    }

    /// <summary>
    /// Redirect targets: other schemes, local files, broken or empty addresses and one of 100,000
    /// characters. "/loop" leads back to the same server, which answers with the same redirect
    /// again.
    /// </summary>
    static readonly string[] Locations =
    {
        "file:///etc/passwd", "javascript:alert(1)", "data:image/png;base64,iVBORw0KGgo=", "", "//127.0.0.1:1/x", "/loop", "ftp://127.0.0.1/x",
        "http://[::1", "http://127.0.0.1:0/x", "\u0001\u0002", "HTTP://127.0.0.1:1/tile.png", "file:///dev/zero", "about:blank", new string('a', 100_000),
    };

    /// <summary>
    /// Lifetimes that are negative, too large for an integer, unreadable, contradictory or long
    /// past, beside one sound value and no header.
    /// </summary>
    static readonly string[] CacheHeaders =
    {
        "Cache-Control: max-age=-1\r\n", "Cache-Control: max-age=99999999999999999999\r\n", "Expires: yesterday\r\n", "Cache-Control: no-store, max-age=60\r\n",
        "Cache-Control: \u00ff\u00fe\r\n", "Expires: Thu, 01 Jan 1970 00:00:00 GMT\r\n", "Cache-Control: max-age=3600\r\n", "",
    };

    public static Tally Answers(string bundled, int count, int seed)
    {
        var tally = new Tally("tile server answers");
        var tiles = SampleTiles(bundled, 6);
        var m = new Mutator(seed);
        var dir = Directory.CreateTempSubdirectory("cicerone-fuzz-answers-").FullName;
        // Kept short so that late and stalled answers end quickly; the 600 ms delay used below is
        // twice this limit.
        var policy = new TilePolicy { RequestTimeoutSeconds = 0.3 };
        // Just over the cap and really sent, unlike the case below that only claims a large
        // length.
        var bigBody = new byte[ITileProvider.MaxTileBytes + 1024];
        LocalHttpServer.Reply reply = null;
        // Gives the current reply whatever is asked for, so a followed redirect or a retry meets
        // the same answer. Volatile is needed because the server reads the field while the loop
        // writes it.
        using var server = new LocalHttpServer(_ => Volatile.Read(ref reply));
        tally.Clock.Start();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var r = m.Random;
                var tile = tiles[r.Next(tiles.Count)];
                // Steps 0 to 9 of every 50 are set cases, among them a false length, half a body,
                // a cut head and a late answer. Of the other 40, the 8 that divide by five are
                // redirects and 32 are damaged tiles with a random cache header. The late answer
                // is late only every second time: i = 4 waits 600 ms, while i = 54 is sent at
                // once.
                Volatile.Write(ref reply, (i % 50) switch
                {
                    0 => new(200, bigBody),
                    1 => new(200, Hostile.PngInflatingTo(20000, 20000, 4096)),
                    2 => new(200, tile, $"Content-Length: {ITileProvider.MaxTileBytes * 8L}\r\n") { OmitLength = true },
                    3 => new(200, tile[..(tile.Length / 2)], $"Content-Length: {tile.Length}\r\n") { OmitLength = true },
                    4 => new(200, tile, DelayMs: i % 100 == 4 ? 600 : 0),
                    5 => LocalHttpServer.Reply.Raw(new LocalHttpServer.Reply(200, tile).Head()[..r.Next(1, 30)]),
                    6 => new(r.Next(2) == 0 ? 429 : 503, Array.Empty<byte>(), "Retry-After: -1\r\n"),
                    7 => new(r.Next(2) == 0 ? 204 : 404, Array.Empty<byte>()),
                    8 => new(200, Hostile.JpegClaiming(r.Next(1, 65536), r.Next(1, 65536))),
                    9 => new(200, m.Bytes(tile), CacheHeaders[r.Next(CacheHeaders.Length)]),
                    _ when i % 5 == 0 => new(r.Next(2) == 0 ? 302 : 301, Array.Empty<byte>(), $"Location: {Locations[r.Next(Locations.Length)]}\r\n"),
                    _ => new(200, m.Bytes(tile), CacheHeaders[r.Next(CacheHeaders.Length)]),
                });
                // Every tenth trial has a disk cache, and these steps all fall on damaged tiles
                // with cache headers. They share one directory, so a later trial can meet what an
                // earlier one stored.
                var cache = i % 10 == 9 ? new TileDiskCache(dir, 1 << 20) : null;
                // Only four different tiles are asked for, so the cached trials return to the same
                // ones often.
                var id = new TileId(r.Next(0, 4), 0, 0);
                var o = Trial.Run(() =>
                {
                    // A new source for each trial, so nothing but the cache directory carries
                    // over.
                    var source = new XyzTileSource(server.Template, cache: cache, policy: policy);
                    try
                    {
                        var bytes = source.Fetch(id, default);
                        if (bytes == null) return true;
                        if (bytes.Length > ITileProvider.MaxTileBytes) return false;
                        var pic = PictureDecoder.Decode(bytes, PictureLimit.Tile, out _);
                        return pic == null || pic.Width <= PictureLimit.TileSide && pic.Height <= PictureLimit.TileSide;
                    }
                    catch (TileFetchException e) { return !string.IsNullOrWhiteSpace(e.Message); }
                }, out var error);
                tally.Add(o, $"answer #{i} ({reply.Status}): {error}");
                if (o == Outcome.Hang) break;
            }
        }
        finally { tally.Clock.Stop(); TryDelete(dir); }
        return tally;
    }

    /// <summary>
    /// A hung trial may still hold a file open. The directory is then left behind, so that the
    /// tally is not lost to a failed clean-up.
    /// </summary>
    static void TryDelete(string dir) { try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
}
