/*
 * Runs the sync against a real S3-style server instead of the fixture's own one, to see that its
 * answers, 304 included, are understood. Start must come first: it picks the port that Upload and
 * the source use and waits until the bucket answers. The test then goes through an installation,
 * two syncs without a change and one with a single changed picture. Dispose ends the server
 * process and then releases the fixture.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Cicerone.Fleet.Tests;

/// <summary>
/// A pack in an S3-compatible bucket (s3rver on loopback, installed from npm into setup/npm by
/// .ci/run): uploaded with anonymous PUTs as a deployer's tool would, synced by a screen.
/// </summary>
public sealed class S3BucketTests : IDisposable
{
    readonly PackFixture fx = PackFixture.Small();
    /// <summary>
    /// Stays null when Start gives up before launching node, so Dispose has to cope with that.
    /// </summary>
    Process server;
    int port;

    /// <summary>
    /// Climbs from the test binaries to the first folder that holds setup/npm/package.json, and
    /// returns null if the root is passed without finding it.
    /// </summary>
    static string Setup()
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "setup", "npm", "package.json"))) dir = Path.GetDirectoryName(dir);
        return dir == null ? null : Path.Combine(dir, "setup", "npm");
    }

    /// <summary>
    /// Returns null once the bucket answers, otherwise the reason it cannot be used. The test turns
    /// that reason into a skip, so a machine without node or s3rver does not count as a failure.
    /// </summary>
    string Start()
    {
        var setup = Setup();
        var cli = setup == null ? null : Path.Combine(setup, "node_modules", "s3rver", "bin", "s3rver.js");
        if (cli == null || !File.Exists(cli)) return "s3rver is not installed (npm ci --prefix setup/npm)";
        // The probe finds a free port and lets go of it at the end of the block, before s3rver is
        // told to bind it.
        using (var probe = new TcpListener(IPAddress.Loopback, 0)) { probe.Start(); port = ((IPEndPoint)probe.LocalEndpoint).Port; }
        var data = Path.Combine(fx.Dir, "bucket-data");
        Directory.CreateDirectory(data);
        var psi = new ProcessStartInfo("node") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--require", Path.Combine(setup, "exit-with-parent.js"), cli, "-d", data, "-a", "127.0.0.1", "-p", port.ToString(), "--configure-bucket", "site", "--silent" })
            psi.ArgumentList.Add(a);
        try { server = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception e) { return $"node cannot be started: {e.Message}"; }
        // The output is read and dropped, so the server cannot stall on a full pipe during the
        // test.
        server!.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        using var http = new HttpClient();
        for (var sw = Stopwatch.StartNew(); sw.Elapsed < TimeSpan.FromSeconds(30); Thread.Sleep(100))
        {
            // A refused connection reaches .Result as an AggregateException and just means "not up
            // yet"; the loop asks again after 100 ms.
            try { if (http.GetAsync($"http://127.0.0.1:{port}/site/").Result.IsSuccessStatusCode) return null; }
            catch (AggregateException) { }
            // A server that has ended will not answer any more, so the rest of the 30 s is not
            // waited out.
            if (server.HasExited) return "s3rver ended at its start";
        }
        return "s3rver did not answer within 30 s";
    }

    /// <summary>Uploads the pack as a deployer should: the objects first, the signature and the manifest last.</summary>
    void Upload(string prefix)
    {
        using var http = new HttpClient();
        // Objects sort as 0, the signature as 1 and the manifest as 2. A screen that sees the new
        // manifest in the middle of an upload thus finds its signature and objects already in
        // place.
        var files = Directory.EnumerateFiles(fx.Pack, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(fx.Pack, f))
            .OrderBy(f => f == Manifest.FileName ? 2 : f == Manifest.SignatureName ? 1 : 0).ToList();
        foreach (var f in files)
        {
            var put = http.PutAsync($"http://127.0.0.1:{port}/site/{prefix}/{f}", new ByteArrayContent(File.ReadAllBytes(Path.Combine(fx.Pack, f)))).Result;
            Assert.True(put.IsSuccessStatusCode, $"PUT {f}: {put.StatusCode}");
        }
    }

    [SkippableFact]
    public void A_bucket_serves_a_pack_with_one_304_for_no_change_and_one_object_for_a_changed_picture()
    {
        var reason = Start();
        Skip.If(reason != null, reason);
        fx.Publish("1");
        Upload("museum");
        var source = new Desktop.HttpPackSource(new Uri($"http://127.0.0.1:{port}/site/museum/"));
        var first = fx.Sync(source);
        Assert.True(first.Installed, first.Message);
        Assert.Equal("1", fx.Installed.Version);

        var again = fx.Sync(source);
        // No change is a success that installs nothing: exit code 0 with Installed false.
        Assert.Equal((0, false), (again.ExitCode, again.Installed));
        Assert.Contains("the manifest is unchanged", again.Message);
        // s3rver sends no ETag with its 304: the one kept from before must still be used.
        var third = fx.Sync(source);
        Assert.Contains("the manifest is unchanged", third.Message);

        fx.WriteBytes("pictures/b.jpg", 200_000, 77);
        fx.Publish("2");
        Upload("museum");
        var changed = fx.Sync(source);
        // The picture is rewritten with 200,000 bytes, and the count must equal that exactly:
        // neither the manifest nor unchanged objects are part of it, although Upload sent all the
        // files again.
        Assert.Equal((true, 1, 200_000L), (changed.Installed, changed.ObjectsFetched, changed.BytesFetched));
        Assert.Equal("2", fx.Installed.Version);
    }

    public void Dispose()
    {
        // The pattern is false for null as well as for an ended process. Kill(true) takes child
        // processes along, and the short wait lets the server finish before the fixture holding
        // its data folder is disposed.
        try { if (server is { HasExited: false }) { server.Kill(true); server.WaitForExit(5000); } } catch (InvalidOperationException) { }
        server?.Dispose();
        fx.Dispose();
    }
}
