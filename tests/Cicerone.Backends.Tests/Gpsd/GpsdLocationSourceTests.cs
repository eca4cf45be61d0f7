/*
 * Plays a gpsd daemon on a loopback port to check that GpsdLocationSource takes position reports
 * and connects again after a hang-up. Each Serve call accepts one connection, waits for the
 * client's first bytes, writes its lines and closes; Awaited then polls Latest for the expected
 * latitude. The second Serve returns only once the source has made a new connection.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Cicerone.Backends;
using Cicerone.Platform;

namespace Cicerone.Backends.Tests.Gpsd;

public class GpsdLocationSourceTests
{
    [Fact]
    public void Gpsd_reports_are_read_and_the_daemon_is_found_again_after_it_went_away()
    {
        // Port 0 lets the system pick a free port, read back below.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var gpsd = new GpsdLocationSource("127.0.0.1", port, retry: TimeSpan.FromMilliseconds(100));
        gpsd.Start();

        void Serve(params string[] lines)
        {
            using var c = listener.AcceptTcpClient();
            var s = c.GetStream();
            var watch = new byte[64]; s.ReadAtLeast(watch, 8, throwOnEndOfStream: false);
            foreach (var l in lines) s.Write(Encoding.ASCII.GetBytes(l + "\n"));
        }

        // The reports are read on the source's own thread: wait (bounded) until the fix is taken.
        GeoFix Awaited(double latitude)
        {
            var until = DateTime.UtcNow.AddSeconds(20);
            while (gpsd.Latest?.Latitude != latitude && DateTime.UtcNow < until) Thread.Sleep(10);
            Assert.NotNull(gpsd.Latest);
            return gpsd.Latest.Value;
        }

        // Text that is not JSON and a report without a position must not stop the reading before
        // the real fix.
        Serve("{\"class\":\"VERSION\",\"release\":\"3.22\"}", "not json", "{\"class\":\"TPV\",\"mode\":1}",
              "{\"class\":\"TPV\",\"mode\":3,\"lat\":45.25,\"lon\":19.84,\"eph\":4.5}");
        var first = Awaited(45.25);
        Assert.Equal((45.25, 19.84, 4.5), (first.Latitude, first.Longitude, first.AccuracyMeters));
        // Latitude 100 lies outside -90 to 90; the valid report after it must still be taken.
        Serve("{\"class\":\"TPV\",\"mode\":2,\"lat\":100,\"lon\":19.84}", "{\"class\":\"TPV\",\"mode\":2,\"lat\":45.26,\"lon\":19.85}");
        Assert.Equal(45.26, Awaited(45.26).Latitude);
        Assert.True(gpsd.Connections >= 2);
        listener.Stop();
    }
}
