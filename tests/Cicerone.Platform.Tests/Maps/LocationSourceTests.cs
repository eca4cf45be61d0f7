/*
 * Checks how positions come into being: from recorded GPX and NMEA tracks, from a text that
 * describes a source, and from the service that hands a source's position on. The track constants
 * are read by TrackReader, and the points of the GPX one also feed TrackLocationSource in the
 * replay and service tests. Time there is a local variable that the source reads through a lambda,
 * so a test moves the clock by assignment and needs no sleeping. A track source has to be started
 * before it gives a position, and the tests look at it on both sides of that call.
 */
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.Maps;

public class LocationSourceTests
{
    /// <summary>
    /// Three of the four points count: the second has latitude 95, beyond the 90 degrees there are.
    /// The others lie 0, 10 and 20 s into the track, and the replay and service tests work out
    /// their expected positions from these offsets, so changing a time or a latitude here changes
    /// those tests too.
    /// </summary>
    const string Gpx = """
        <?xml version="1.0"?>
        <gpx version="1.1" creator="test" xmlns="http://www.topografix.com/GPX/1/1">
         <trk><trkseg>
          <trkpt lat="45.2500" lon="19.8400"><time>2026-05-01T10:00:00Z</time></trkpt>
          <trkpt lat="95" lon="19.8"><time>2026-05-01T10:00:05Z</time></trkpt>
          <trkpt lat="45.2510" lon="19.8410"><time>2026-05-01T10:00:10Z</time></trkpt>
          <trkpt lat="45.2520" lon="19.8420"><time>2026-05-01T10:00:20Z</time></trkpt>
         </trkseg></trk>
        </gpx>
        """;

    /// <summary>
    /// Degrees and minutes are run together: 4515.0000 is 45 degrees and 15 minutes, so 45.25, and
    /// 01950.4000 is 19 + 50.4 / 60 = 19.84. S and W make the last fix negative. The sentence with
    /// V has no fix, and the one ending in *00 keeps that checksum in the test below so that it is
    /// refused.
    /// </summary>
    const string Nmea = """
        $GPRMC,100000.00,A,4515.0000,N,01950.4000,E,0.5,0.0,010526,,,A*6C
        garbage line
        $GPRMC,100005.00,V,,,,,,,010526,,,N*4B
        $GPGGA,100010.00,4515.0600,N,01950.4600,E,1,08,1.0,80.0,M,40.0,M,,*63
        $GPGGA,100011.00,4515.0600,N,01950.4600,E,1,08,1.0,80.0,M,40.0,M,,*00
        $GNRMC,100020.00,A,4515.1200,S,01950.5200,W,0.5,0.0,010526,,,A*7F
        """;

    [Fact]
    public void Gpx_tracks_keep_their_valid_points_and_times()
    {
        var points = TrackReader.Read(Gpx);
        Assert.Equal(3, points.Count);
        Assert.Equal((45.25, 19.84), (points[0].Latitude, points[0].Longitude));
        Assert.Equal(20, (points[^1].Time - points[0].Time).TotalSeconds);
    }

    [Fact]
    public void Nmea_logs_skip_garbage_void_fixes_and_bad_checksums()
    {
        // The three sentences that must be accepted get their checksum computed here, so the
        // digits typed in the constant do not decide the result. The body passed to Checksum has
        // to match the constant character for character; edit both together.
        var points = TrackReader.Read(Nmea.Replace("*6C", "*" + Checksum("GPRMC,100000.00,A,4515.0000,N,01950.4000,E,0.5,0.0,010526,,,A"))
            .Replace("*63", "*" + Checksum("GPGGA,100010.00,4515.0600,N,01950.4600,E,1,08,1.0,80.0,M,40.0,M,,"))
            .Replace("*7F", "*" + Checksum("GNRMC,100020.00,A,4515.1200,S,01950.5200,W,0.5,0.0,010526,,,A")));
        Assert.Equal(3, points.Count);
        Assert.Equal(45.25, points[0].Latitude, 6);
        Assert.Equal(19.84, points[0].Longitude, 6);
        Assert.Equal(-45.252, points[2].Latitude, 6);
        Assert.Equal(-19.842, points[2].Longitude, 6);
        // A GGA sentence carries a time of day but no date. The expected 1 May 2026 can therefore
        // come from nothing but the RMC sentences of the same log, whose date field is 010526.
        Assert.Equal(new DateTimeOffset(2026, 5, 1, 10, 0, 10, TimeSpan.Zero), points[1].Time);
    }

    /// <summary>Track files that cannot be read are refused at once, never read: a pipe (or a link to one) would block for good.</summary>
    [Theory]
    [InlineData("empty", "empty or not a regular file")]
    [InlineData("fifo", "empty or not a regular file")]
    [InlineData("link to a fifo", "empty or not a regular file")]
    [InlineData("directory", "does not exist")]
    [InlineData("huge", "larger than")]
    [InlineData("garbage", "no track point")]
    [InlineData("truncated gpx", "")]
    public void Broken_track_files_are_refused_with_a_reason(string kind, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("cicerone-track-").FullName;
        try
        {
            var file = Path.Combine(dir, "track.gpx");
            switch (kind)
            {
                case "empty": File.WriteAllBytes(file, Array.Empty<byte>()); break;
                // Needs a system with the mkfifo program. Waiting for it to exit makes sure that
                // the pipe exists before the reader is pointed at it.
                case "fifo": using (var p = System.Diagnostics.Process.Start("mkfifo", file)) p.WaitForExit(); break;
                case "link to a fifo":
                    using (var p = System.Diagnostics.Process.Start("mkfifo", file + ".pipe")) p.WaitForExit();
                    // The path given to the reader is itself a link, so the kind of file has to be
                    // judged by what the link leads to.
                    File.CreateSymbolicLink(file, file + ".pipe");
                    break;
                case "directory": Directory.CreateDirectory(file); break;
                // Setting the length gives a file one byte over the limit without the test writing
                // that many bytes.
                case "huge": using (var f = File.Create(file)) f.SetLength(TrackReader.MaxBytes + 1); break;
                // 91 is odd, so i * 91 % 256 runs through all 256 byte values before it repeats,
                // 16 times over in 4096 bytes.
                case "garbage": File.WriteAllBytes(file, Enumerable.Range(0, 4096).Select(i => (byte)(i * 91 % 256)).ToArray()); break;
                case "truncated gpx": File.WriteAllText(file, Gpx[..(Gpx.Length / 3)]); break;
            }
            // Exceptions of different types are accepted here; the message is what tells the
            // refusals apart.
            var e = Assert.ThrowsAny<Exception>(() => TrackReader.ReadFile(file));
            Assert.Contains(reason, e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// XORs the characters between the $ and the * of a sentence and writes two upper-case hex
    /// digits: "AB" gives 0x41 ^ 0x42 = 3, so "03".
    /// </summary>
    static string Checksum(string body) { int s = 0; foreach (char c in body) s ^= c; return s.ToString("X2"); }

    [Fact]
    public void A_track_replays_at_its_speed_and_starts_over_at_the_end()
    {
        double now = 0;
        var track = new TrackLocationSource("t.gpx", speed: 10, clock: () => now, points: TrackReader.Read(Gpx));
        Assert.Null(track.Latest);
        track.Start();
        Assert.Equal(45.25, track.Latest.Value.Latitude);
        // The source answers with the last point passed and does not interpolate: 10.5 s lies
        // between the points at 10 s and 20 s, and the exact 45.251 of the former is expected.
        now = 1.05; // 10.5 s of track
        Assert.Equal(45.251, track.Latest.Value.Latitude);
        // One round lasts 21 s, so 22 s is 1 s into the second round, before the point at 10 s.
        now = 2.2; // 22 s: past the end (20 s and a second at the last point), from the start again
        Assert.Equal(45.25, track.Latest.Value.Latitude);
    }

    /// <summary>What the host's gpsd client was asked to make (host, port), as a source.</summary>
    sealed record GpsdStandIn(string Host, int Port) : ILocationSource
    {
        public string Description => $"gpsd {Host}:{Port}";
        public GeoFix? Latest => null;
        public void Start() { }
        public void Dispose() { }
    }

    [Theory]
    [InlineData("45.2551,19.8451", typeof(FixedLocationSource), null)]
    [InlineData("fixed: 45.2551 , 19.8451", typeof(FixedLocationSource), null)]
    [InlineData("gpsd", typeof(GpsdStandIn), "gpsd :0")]
    [InlineData("gpsd:localhost", typeof(GpsdStandIn), "gpsd localhost:0")]
    [InlineData("gpsd:localhost:2948", typeof(GpsdStandIn), "gpsd localhost:2948")]
    [InlineData("gpsd:[::1]:2948", typeof(GpsdStandIn), "gpsd [::1]:2948")]
    [InlineData("none", null, null)]
    [InlineData("", null, null)]
    public void Source_descriptions_name_their_kind(string description, Type kind, string made)
    {
        // The made source repeats host and port in its Description, which is how the rows above
        // check what Parse passed on: port 0 where the text names none, and an IPv6 address still
        // in its brackets.
        var services = new LocationServices { Gpsd = (host, port) => new GpsdStandIn(host, port) };
        // "none" yields a null source; a using declaration accepts null and then disposes nothing.
        using var source = services.Parse(description);
        Assert.Equal(kind, source?.GetType());
        if (made != null) Assert.Equal(made, source.Description);
    }

    [Fact]
    public void Gpsd_is_refused_where_the_host_has_no_client()
    {
        var e = Assert.Throws<ArgumentException>(() => LocationSources.Parse("gpsd:localhost"));
        Assert.Contains("no gpsd client", e.Message);
    }

    /// <summary>
    /// Latitude beyond 90, longitude beyond 180, a port beyond 65535, a track that does not exist
    /// and a word that is no kind of source. Assert.Throws wants exactly ArgumentException, so a
    /// derived type or a file error let through would fail.
    /// </summary>
    [Theory]
    [InlineData("95,19")]
    [InlineData("45,200")]
    [InlineData("gpsd:host:99999")]
    [InlineData("track:/nonexistent/t.gpx")]
    [InlineData("somewhere")]
    public void Wrong_source_descriptions_say_why(string description)
    {
        Assert.Throws<ArgumentException>(() => LocationSources.Parse(description));
    }

    [Fact]
    public void The_service_raises_its_first_position_once_from_its_update()
    {
        double now = 0;
        var track = new TrackLocationSource("t.gpx", 1, () => now, TrackReader.Read(Gpx));
        var service = new DeviceLocationService(track);
        int raised = 0;
        service.FirstPosition += () => raised++;
        // The track has not been started and its Latest is null, so this update has no position to
        // pass on.
        service.Update();
        Assert.Equal(System.Numerics.Vector2.Zero, service.position);
        track.Start();
        // The first of these updates takes the point at 0 s. At speed 1, 15 s on the clock is past
        // the point at 10 s, so the second brings a new position, 45.251, without raising the
        // event again.
        service.Update(); now = 15; service.Update();
        Assert.Equal(1, raised);
        Assert.Equal(45.251, service.Latitude);
    }
}
