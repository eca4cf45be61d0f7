using System.Net;
using System.Net.Sockets;
using System.Text;
using Cicerone.Backends;

namespace Cicerone.Backends.Tests.Gpsd;

public class GpsdLocationSourceTests
{
    [Fact]
    public void Gpsd_reports_are_read_and_the_daemon_is_found_again_after_it_went_away()
    {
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
            Thread.Sleep(100);
        }

        Serve("{\"class\":\"VERSION\",\"release\":\"3.22\"}", "not json", "{\"class\":\"TPV\",\"mode\":1}",
              "{\"class\":\"TPV\",\"mode\":3,\"lat\":45.25,\"lon\":19.84,\"eph\":4.5}");
        Assert.Equal((45.25, 19.84, 4.5), (gpsd.Latest.Value.Latitude, gpsd.Latest.Value.Longitude, gpsd.Latest.Value.AccuracyMeters));
        Serve("{\"class\":\"TPV\",\"mode\":2,\"lat\":100,\"lon\":19.84}", "{\"class\":\"TPV\",\"mode\":2,\"lat\":45.26,\"lon\":19.85}");
        Assert.Equal(45.26, gpsd.Latest.Value.Latitude);
        Assert.True(gpsd.Connections >= 2);
        listener.Stop();
    }
}
