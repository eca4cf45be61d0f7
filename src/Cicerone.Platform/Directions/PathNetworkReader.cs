using System.Text.Json;

namespace Cicerone.Platform;

/// <summary>
/// Reads the line strings of a GeoJSON text (a FeatureCollection, a Feature or a bare geometry)
/// token by token from a stream, so the file is never held whole: each geometry's positions are
/// kept until the geometry ends (its "type" may come after its "coordinates"), then joined into the
/// network where they share a vertex (to 1e-7 degrees). Counts are bounded as well as bytes: more
/// than <see cref="PathNetwork.MaxPoints"/> distinct points or <see cref="PathNetwork.MaxEdges"/>
/// segments refuse the network before its memory grows with them.
/// </summary>
sealed class PathNetworkReader
{
    const int MaxNameLength = 200;
    const long Broken = long.MinValue;

    readonly JsonTokens json;
    // Distinct points as 1e-7 degree integers, and the point each position key maps to.
    readonly Dictionary<long, int> index = new(MixedKeys.Instance);
    internal readonly GrowingArray<int> LatE7 = new(), LonE7 = new();
    internal readonly GrowingArray<int> EdgeA = new(), EdgeB = new(), EdgeName = new();
    internal readonly List<string> Names = new() { "" };
    readonly Dictionary<string, int> nameIndex = new() { [""] = 0 };
    // The positions of the geometry being read, with Broken where a line breaks (a position that is not one).
    readonly GrowingArray<long> pending = new();

    readonly int maxPoints, maxEdges, maxPending;

    PathNetworkReader(Stream stream, int maxPoints, int maxEdges)
    {
        json = new JsonTokens(stream, 16, PathNetwork.MaxBytes);
        this.maxPoints = maxPoints;
        this.maxEdges = maxEdges;
        // One geometry may repeat its points, but not without end.
        maxPending = maxPoints * 2;
    }

    public static PathNetworkReader Read(Stream stream, int maxPoints = PathNetwork.MaxPoints, int maxEdges = PathNetwork.MaxEdges)
    {
        var r = new PathNetworkReader(stream, maxPoints, maxEdges);
        try
        {
            if (!r.json.Read() || r.json.Type != JsonTokenType.StartObject)
                throw new InvalidDataException("the path network is not GeoJSON (not a JSON object)");
            if (!r.ReadObject(isRoot: true)) throw new InvalidDataException("the path network is not GeoJSON (no \"type\")");
        }
        catch (JsonException e) { throw new InvalidDataException("the path network is not JSON: " + e.Message); }
        if (r.EdgeA.Count == 0) throw new InvalidDataException("the path network holds no line string with two or more valid points");
        return r;
    }

    /// <summary>
    /// Reads one object (the current token is its start): a feature's name and geometry, a
    /// collection's features, a geometry's lines. Returns whether it had a "type".
    /// </summary>
    bool ReadObject(bool isRoot)
    {
        string type = null;
        int name = -1;
        int firstEdge = EdgeA.Count;
        bool hasCoordinates = false;
        int depth = json.Depth;
        while (json.Read() && json.Depth > depth)
        {
            if (json.Type != JsonTokenType.PropertyName) continue;
            string key = json.Text();
            json.Read();
            switch (key)
            {
                case "type" when json.Type == JsonTokenType.String: type = json.Text(); break;
                case "features" when json.Type == JsonTokenType.StartArray: ReadFeatures(); break;
                case "geometry" when json.Type == JsonTokenType.StartObject: ReadObject(isRoot: false); break;
                case "properties" when json.Type == JsonTokenType.StartObject: name = ReadName(); break;
                case "coordinates" when json.Type == JsonTokenType.StartArray:
                    ReadCoordinates();
                    hasCoordinates = true;
                    break;
                default: json.SkipValue(); break;
            }
        }
        if (hasCoordinates) AddLines(type);
        // A feature names every line of its geometry, whichever came first in the file.
        if (name > 0) for (int e = firstEdge; e < EdgeA.Count; e++) EdgeName[e] = name;
        return type != null || !isRoot;
    }

    void ReadFeatures()
    {
        int depth = json.Depth;
        while (json.Read() && json.Depth > depth)
        {
            if (json.Type == JsonTokenType.StartObject) ReadObject(isRoot: false);
            else json.SkipValue();
        }
    }

    int ReadName()
    {
        int result = -1, depth = json.Depth;
        while (json.Read() && json.Depth > depth)
        {
            if (json.Type != JsonTokenType.PropertyName) continue;
            bool isName = json.Is("name");
            json.Read();
            if (isName && json.Type == JsonTokenType.String)
            {
                var s = Printable(json.Text());
                if (s.Length > MaxNameLength) s = s[..MaxNameLength];
                if (!nameIndex.TryGetValue(s, out result))
                {
                    if (Names.Count >= maxEdges) throw new InvalidDataException($"the path network has more than {maxEdges} names");
                    result = Names.Count; Names.Add(s); nameIndex[s] = result;
                }
            }
            else json.SkipValue();
        }
        return result;
    }

    /// <summary>A name as walkers read it in the answer: control and other non-text characters become spaces.</summary>
    static string Printable(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) { sb.Append(c).Append(name[++i]); continue; }
            sb.Append(System.Xml.XmlConvert.IsXmlChar(c) && !char.IsControl(c) ? c : ' ');
        }
        return sb.ToString().Trim();
    }

    /// <summary>
    /// The coordinates of a geometry into <see cref="pending"/>: each position with its level (1 for
    /// the positions of a LineString, 2 for those of a MultiLineString's lines, and so on), a Broken
    /// mark where a list ends or an entry is not a position. The type, known at the geometry's end,
    /// says which level makes lines.
    /// </summary>
    void ReadCoordinates()
    {
        int depth = json.Depth;
        while (json.Read() && json.Depth > depth)
        {
            if (json.Type == JsonTokenType.StartArray) ReadListOrPosition(1);
            else Add(Broken, 0);
        }
        Add(Broken, 0);
    }

    /// <summary>A position ([lon, lat, ...]) or a list of them; the current token is its "[".</summary>
    void ReadListOrPosition(int level)
    {
        double lon = 0, lat = 0;
        int numbers = 0, depth = json.Depth;
        bool ok = true, list = false;
        while (json.Read() && json.Depth > depth)
        {
            if (json.Type == JsonTokenType.StartArray)
            {
                list = true;
                if (level < 3) ReadListOrPosition(level + 1); else json.SkipValue();
            }
            else if (json.Type == JsonTokenType.Number && !list)
            {
                if (numbers == 0) lon = json.Number; else if (numbers == 1) lat = json.Number;
                if (numbers < 2 && !json.IsFiniteNumber) ok = false;
                numbers++;
            }
            else { ok = false; json.SkipValue(); }
        }
        if (list) Add(Broken, 0);
        else if (ok && numbers >= 2 && new GeoFix(lat, lon, 0, default).IsValid) Add(Key(lat, lon), (byte)level);
        else Add(Broken, 0);
    }

    static long Key(double lat, double lon) => ((long)(int)Math.Round(lat * 1e7) << 32) | (uint)(int)Math.Round(lon * 1e7);

    void Add(long key, byte level)
    {
        if (key == Broken && pending.Count > 0 && pending[pending.Count - 1] == Broken) return;
        if (pending.Count >= maxPending) throw new InvalidDataException($"a geometry of the path network has more than {maxPending} positions");
        pending.Add(key);
        levels.Add(level);
    }

    readonly GrowingArray<byte> levels = new();

    /// <summary>Joins the pending positions of the level the type reads as lines (LineString 1, MultiLineString 2).</summary>
    void AddLines(string type)
    {
        int want = type switch { "LineString" => 1, "MultiLineString" => 2, _ => 0 };
        int prev = -1;
        for (int i = 0; want > 0 && i < pending.Count; i++)
        {
            long key = pending[i];
            if (key == Broken || levels[i] != want) { prev = -1; continue; }
            if (!index.TryGetValue(key, out int n))
            {
                n = LatE7.Count;
                if (n >= maxPoints) throw new InvalidDataException($"the path network has more than {maxPoints} points");
                LatE7.Add((int)(key >> 32)); LonE7.Add((int)key);
                index[key] = n;
            }
            if (prev >= 0 && prev != n)
            {
                if (EdgeA.Count >= maxEdges) throw new InvalidDataException($"the path network has more than {maxEdges} segments");
                EdgeA.Add(prev); EdgeB.Add(n); EdgeName.Add(0);
            }
            prev = n;
        }
        pending.Clear();
        levels.Clear();
    }
}

/// <summary>
/// Hashes position keys by mixing all their bits: the default hash of a long folds its halves
/// together, and latitude xor longitude collides along every diagonal of a street grid.
/// </summary>
sealed class MixedKeys : IEqualityComparer<long>
{
    public static readonly MixedKeys Instance = new();
    public bool Equals(long a, long b) => a == b;
    public int GetHashCode(long k) => (int)(((ulong)k * 0x9E3779B97F4A7C15UL) >> 32);
}

/// <summary>A list of plain values that grows by half again (not doubling) and hands its array over.</summary>
sealed class GrowingArray<T> where T : struct
{
    T[] items = new T[16];
    public int Count { get; private set; }
    public T this[int i] { get => items[i]; set => items[i] = value; }
    public void Add(T v)
    {
        if (Count == items.Length) Array.Resize(ref items, checked(items.Length + items.Length / 2));
        items[Count++] = v;
    }
    public void Clear() => Count = 0;
    /// <summary>The values as an array of exactly <see cref="Count"/>.</summary>
    public T[] ToArray() { var a = new T[Count]; Array.Copy(items, a, Count); return a; }
}
