/*
 * Starts the built desktop program as a separate process with an empty screen folder and a signed
 * pack to sync from. It follows the program's error output until the new version shows, reads the
 * metrics over HTTP, and then asks the process to end.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Cicerone.Fleet.Tests;

/// <summary>The window run with --sync and --metrics, as a kiosk runs it: the first version arrives, shows at the start page, and the screen's health says so.</summary>
public sealed class GuideSyncTests
{
    static readonly string Program = Path.Combine(AppContext.BaseDirectory, "Cicerone.Desktop");

    [SkippableFact]
    public void A_kiosk_installs_its_first_version_shows_it_from_the_start_page_and_reports_it()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (test.sh runs the tests under xvfb-run)");
        using var fx = new PackFixture();
        // Publishes the bundled content as version 7, signed with the key whose public half is
        // written to site.pub for the program to check against.
        PackWriter.Write(GuideOptions.BundledContentDir, fx.Pack, "7", DateTimeOffset.UtcNow, fx.Key);
        var pub = Path.Combine(fx.Dir, "site.pub");
        File.WriteAllText(pub, fx.Key.PublicKey.FileText);
        int port;
        // Port 0 lets the system choose a free port. The probe is closed again before the program
        // starts, so that it can bind the same number.
        using (var probe = new TcpListener(IPAddress.Loopback, 0)) { probe.Start(); port = ((IPEndPoint)probe.LocalEndpoint).Port; }

        var psi = new ProcessStartInfo(Program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--content", Path.Combine(fx.Screen, "current"), "--sync", fx.Pack, "--sync-key", pub, "--metrics", $"127.0.0.1:{port}", "--log", "/dev/null" })
            psi.ArgumentList.Add(a);
        // State and settings go into the fixture's folder, apart from those of the user running
        // the tests.
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(fx.Dir, "state");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(fx.Dir, "config");
        psi.Environment["CICERONE_SOUND"] = "off";
        var lines = new List<string>();
        using var guide = Process.Start(psi)!;
        // Output events arrive on other threads, hence the lock shared with Said. Data is null
        // once the stream ends.
        guide.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        // Standard output is read and dropped, because a full pipe would block the program.
        guide.OutputDataReceived += (_, _) => { };
        guide.BeginErrorReadLine();
        guide.BeginOutputReadLine();
        bool Said(string s) { lock (lines) return lines.Any(l => l.Contains(s)); }
        try
        {
            // The start page shows the bundled content, the sync installs 7, and after 15 quiet seconds 7 shows.
            for (var sw = Stopwatch.StartNew(); !Said("now showing version \"7\"") && !guide.HasExited && sw.Elapsed < TimeSpan.FromMinutes(3);) Thread.Sleep(200);
            Assert.True(Said("now showing version \"7\""), string.Join("\n", lines));
            Assert.True(Said("nothing is installed"));
            Assert.True(Said("switched at the start page"));
            Assert.Equal("7", PackFixture.InstalledComplete(fx.Screen).Version);

            using var http = new HttpClient();
            var metrics = http.GetStringAsync($"http://127.0.0.1:{port}/metrics").GetAwaiter().GetResult();
            Assert.Contains("cicerone_content_info{version=\"7\"} 1", metrics);
            Assert.Contains("cicerone_sync_total{result=\"installed\"} 1", metrics);
            Assert.Contains("cicerone_page_views_total{page=\"main\",language=", metrics);
        }
        finally
        {
            // TERM lets the program shut down by itself, which the exit code of 0 below depends
            // on. Kill is the last resort after 20 seconds.
            if (!guide.HasExited)
            {
                Process.Start("kill", ["-TERM", guide.Id.ToString()])!.WaitForExit();
                if (!guide.WaitForExit(20_000)) guide.Kill(true);
            }
        }
        Assert.Equal(0, guide.ExitCode);
    }
}
