/*
 * Checks the metrics endpoint from three sides: the metrics text against promtool and a list of
 * expected series, the HTTP listener through real loopback requests, and the address parser
 * through a table of texts. Busy builds a FleetMetrics with a known history, and the text test and
 * the listener test read the same numbers back. OnFreePort hands out a running listener that its
 * caller has to dispose. The second class runs promtool over the configuration and alert rules in
 * docs/fleet, which it finds by walking up from the test binaries. Tests that need promtool skip
 * themselves when /usr/bin/promtool does not exist.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Cicerone.Desktop;

namespace Cicerone.Fleet.Tests;

/// <summary>The health endpoint: Prometheus's text format (checked by promtool), /status, the listener's address.</summary>
public sealed class HealthTests
{
    /// <summary>
    /// The numbers set here are asserted elsewhere: two museum/en views, one refused sync, one
    /// audio error, 1234 frames and the content version. Change one and the tests that read it back
    /// must follow.
    /// </summary>
    static FleetMetrics Busy()
    {
        var m = new FleetMetrics { Restarts = 3, ContentVersion = "2026-12-31T04:00:00Z", FramesDrawn = () => 1234 };
        m.SyncEnded(new SyncResult(0, "installed") { Kind = "installed", ObjectsFetched = 2, BytesFetched = 5000 }, DateTimeOffset.UtcNow);
        m.SyncEnded(new SyncResult(1, "refused") { Kind = "refused" }, DateTimeOffset.UtcNow);
        m.PageView("museum", "en");
        m.PageView("museum", "en");
        m.PageView("say \"hi\"\\ \nnow", "de"); // a document name is content: label values are escaped
        m.PageView(null, null);
        // The kind is taken from the wording of the log line. This one must be classed as "audio",
        // which the text test then expects with a count of 1.
        m.Error(FleetMetrics.KindOfLogLine("error: Could not open audio clip \"x\"")!);
        m.NarrationStarted();
        return m;
    }

    [SkippableFact]
    public void The_text_format_passes_promtool_and_the_info_metric_names_only_the_version_shown()
    {
        Skip.IfNot(File.Exists("/usr/bin/promtool"), "promtool is not installed (Debian package prometheus, setup/packages.txt)");
        var m = Busy();
        var text = MetricsText.Prometheus(m, DateTimeOffset.UtcNow);
        var psi = new ProcessStartInfo("promtool", "check metrics") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        p.StandardInput.Write(text);
        // promtool reads standard input to its end, so without this close it would wait for more
        // until the 30 s limit fails the test.
        p.StandardInput.Close();
        // Both pipes are read while the process runs; a child that fills an unread pipe would
        // block and never exit.
        var said = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000));
        Assert.True(p.ExitCode == 0, said.Result + err.Result + "\n" + text);
        // Exit code 0 is not enough: a single word of advice from promtool on either stream fails
        // the test too.
        Assert.Equal("", (said.Result + err.Result).Trim());

        // The newline in the expected text pins the whole value, so a count of 20 could not pass
        // for 2.
        Assert.Contains("cicerone_page_views_total{page=\"museum\",language=\"en\"} 2\n", text);
        // In the exposition text the quote becomes \", the backslash becomes \\ and the line break
        // becomes the two characters \n, so the label stays on one line.
        Assert.Contains("page=\"say \\\"hi\\\"\\\\ \\nnow\"", text);
        Assert.Contains("cicerone_errors_total{kind=\"audio\"} 1\n", text);
        Assert.Contains("cicerone_sync_total{result=\"refused\"} 1\n", text);
        m.ContentVersion = "2027-01-01T00:00:00Z";
        var after = MetricsText.Prometheus(m, DateTimeOffset.UtcNow);
        // The series of the old version must be gone after the change; if it stayed, two info
        // lines would both claim to be the version shown.
        Assert.Single(after.Split('\n'), l => l.StartsWith("cicerone_content_info{"));
        Assert.Contains("cicerone_content_info{version=\"2027-01-01T00:00:00Z\"} 1", after);
    }

    [Fact]
    public void Page_series_are_bounded_whatever_the_content_holds()
    {
        var m = new FleetMetrics();
        // The first MaxPageSeries names get a series of their own and the 300 after them are
        // pooled under ("other", "en"), hence the limit of MaxPageSeries + 1 and the count of
        // exactly 300.
        for (int i = 0; i < FleetMetrics.MaxPageSeries + 300; i++) m.PageView("page" + i, "en");
        Assert.True(m.PageViews.Count <= FleetMetrics.MaxPageSeries + 1);
        Assert.Equal(300, m.PageViews[("other", "en")]);
    }

    [Fact]
    public void The_listener_serves_metrics_and_status_and_nothing_else()
    {
        var (listener, port) = OnFreePort(Busy());
        using var _ = listener;
        using var http = new HttpClient();
        var metrics = http.GetAsync($"http://127.0.0.1:{port}/metrics").Result;
        // Spacing around the semicolon is brought to one form first, since the header may be
        // printed with or without a space there.
        Assert.Equal(MetricsText.ContentType, metrics.Content.Headers.ContentType!.ToString().Replace(" ", "").Replace(";", "; "));
        Assert.Contains("cicerone_uptime_seconds ", metrics.Content.ReadAsStringAsync().Result);
        using var status = JsonDocument.Parse(http.GetStringAsync($"http://127.0.0.1:{port}/status").Result);
        Assert.Equal("2026-12-31T04:00:00Z", status.RootElement.GetProperty("content").GetProperty("version").GetString());
        Assert.Equal(1234, status.RootElement.GetProperty("frames_drawn").GetInt64());
        // Uri folds the dot segments before the request is sent, so the listener is asked for
        // /etc/passwd, a path it does not serve.
        Assert.Equal(HttpStatusCode.NotFound, http.GetAsync($"http://127.0.0.1:{port}/../etc/passwd").Result.StatusCode);
        // A second guide on the same port runs on without metrics.
        using var capture = Platform.Log.Capture();
        // The first listener still holds the port. Start must report that as null plus a logged
        // error, not as an exception.
        Assert.Null(MetricsListener.Start(new FleetMetrics(), $"127.0.0.1:{port}"));
        Assert.Contains(capture.Lines, l => l.StartsWith("error: metrics: cannot listen on"));
    }

    /// <summary>
    /// A listener on a port that was free a moment ago. HttpListener takes no port 0, so the port is
    /// found first and bound after; when something else took it in between, another one is tried.
    /// </summary>
    static (MetricsListener, int) OnFreePort(FleetMetrics metrics)
    {
        for (int attempt = 1; ; attempt++)
        {
            int port;
            // Port 0 lets the system choose. The probe must be disposed before Start runs, or it
            // would itself occupy the port.
            using (var probe = new TcpListener(IPAddress.Loopback, 0)) { probe.Start(); port = ((IPEndPoint)probe.LocalEndpoint).Port; }
            using var capture = Platform.Log.Capture();
            var listener = MetricsListener.Start(metrics, $"127.0.0.1:{port}");
            if (listener != null) return (listener, port);
            // Failed attempts 1 to 19 go round again with a new port; the 20th fails the test and
            // shows what the listener logged.
            Assert.True(attempt < 20, string.Join("\n", capture.Lines));
        }
    }

    [Theory]
    [InlineData("0.0.0.0:9464", "http://+:9464/")]
    [InlineData(":9464", "http://+:9464/")]
    [InlineData("127.0.0.1:9100", "http://127.0.0.1:9100/")]
    [InlineData("kiosk-3.local:9464", "http://kiosk-3.local:9464/")]
    [InlineData("9464", null)]
    [InlineData("host:0", null)]
    [InlineData("host:99999", null)]
    [InlineData("ho st:9464", null)]
    [InlineData("a/b:9464", null)]
    public void Metrics_addresses_are_host_and_port(string text, string prefix)
    {
        var (p, error) = MetricsListener.Prefix(text);
        Assert.Equal(prefix, p);
        // Exactly one of the two results is set: a prefix without an error, or an error without a
        // prefix.
        Assert.Equal(prefix == null, error != null);
    }
}


/// <summary>The Prometheus files docs/fleet.md hands a deployer: valid, and the alerts fire when they should.</summary>
public sealed class PrometheusDocsTests
{
    static string Docs()
    {
        // GetDirectoryName returns null above the root, which ends the walk when no parent holds
        // docs/fleet. The caller then fails on its null check instead of skipping.
        var dir = AppContext.BaseDirectory;
        while (dir != null && !Directory.Exists(Path.Combine(dir, "docs", "fleet"))) dir = Path.GetDirectoryName(dir);
        return dir == null ? null : Path.Combine(dir, "docs", "fleet");
    }

    [SkippableTheory]
    [InlineData("check", "config", "prometheus.yml")]
    [InlineData("test", "rules", "cicerone-alerts.test.yml")]
    public void The_scrape_configuration_and_alert_rules_pass_promtool(string verb, string what, string file)
    {
        Skip.IfNot(File.Exists("/usr/bin/promtool"), "promtool is not installed (Debian package prometheus, setup/packages.txt)");
        var docs = Docs();
        Assert.NotNull(docs);
        // The file names in the table are relative, so promtool has to run inside the docs folder
        // to find them.
        var psi = new ProcessStartInfo("promtool") { WorkingDirectory = docs, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { verb, what, file }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000));
        Assert.True(p.ExitCode == 0, output.Result + error.Result);
    }
}
