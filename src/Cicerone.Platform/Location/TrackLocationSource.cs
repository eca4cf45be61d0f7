namespace Cicerone.Platform;

/// <summary>
/// Replays a recorded track (GPX or NMEA) as if a receiver reported it: each point becomes the
/// newest fix when its time has come, at <see cref="Speed"/> times real time, and the replay starts
/// over at the end. Points without times follow one another a second apart.
/// </summary>
public sealed class TrackLocationSource : ILocationSource
{
    readonly List<GeoFix> points;
    readonly double[] offsets;
    readonly Func<double> clock;
    double startedAt = double.NaN;

    public string Path { get; }
    public double Speed { get; }

    /// <param name="clock">seconds of a monotonic clock; the wall clock by default (tests pass their own)</param>
    public TrackLocationSource(string path, double speed = 1, Func<double> clock = null, List<GeoFix> points = null)
    {
        Path = path;
        Speed = speed > 0 && double.IsFinite(speed) ? speed : 1;
        this.clock = clock ?? (() => Environment.TickCount64 / 1000.0);
        this.points = points ?? TrackReader.ReadFile(path);
        offsets = new double[this.points.Count];
        var first = this.points[0].Time;
        for (int i = 1; i < offsets.Length; i++)
        {
            var t = this.points[i].Time;
            double dt = first != default && t != default ? (t - first).TotalSeconds : double.NaN;
            // Times that run backwards or are missing: a second after the previous point.
            offsets[i] = double.IsFinite(dt) && dt >= offsets[i - 1] ? dt : offsets[i - 1] + 1;
        }
    }

    public string Description => $"the recorded track {System.IO.Path.GetFileName(Path)} ({points.Count} points, {Speed:0.##}x)";
    public double Duration => offsets[^1];

    public void Start() => startedAt = clock();

    public GeoFix? Latest
    {
        get
        {
            if (double.IsNaN(startedAt)) return null;
            double t = (clock() - startedAt) * Speed;
            if (Duration > 0) t %= Duration + 1;
            int i = Array.BinarySearch(offsets, t);
            if (i < 0) i = Math.Max(0, ~i - 1);
            var p = points[Math.Min(i, points.Count - 1)];
            return p with { Time = DateTimeOffset.UtcNow };
        }
    }

    public void Dispose() { }
}
