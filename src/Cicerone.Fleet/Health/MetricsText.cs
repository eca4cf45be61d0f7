/*
 * Turns the counters a FleetMetrics holds into two reports, one for a metrics scraper and one for
 * a reader of the status. Prometheus builds its text through two local functions, Family for a
 * metric's header and Sample for a value line, while StatusJson writes the same object through a
 * JSON writer. Neither keeps state or changes the metrics. Values are read one after another
 * without a common lock, so a report made during an update can mix old and new counts.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Cicerone.Fleet;

/// <summary>The metrics in Prometheus's text format (version 0.0.4) and as the JSON of /status.</summary>
public static class MetricsText
{
    public const string ContentType = "text/plain; version=0.0.4; charset=utf-8";

    public static string Prometheus(FleetMetrics m, DateTimeOffset now)
    {
        var sb = new StringBuilder();
        // The header must come straight before its family's samples, since the format keeps the
        // lines of one metric together. Name and help go in unescaped, so they must be plain text
        // without line breaks or backslashes.
        void Family(string name, string type, string help) => sb.Append($"# HELP {name} {help}\n# TYPE {name} {type}\n");
        // Counts arrive as long and widen to double, which is exact up to 2^53. The invariant
        // culture keeps the decimal point a dot whatever the system's locale. Sample("x", 2,
        // ("kind", "web")) writes x{kind="web"} 2, and without labels the braces are left out.
        void Sample(string name, double value, params (string label, string value)[] labels)
        {
            sb.Append(name);
            if (labels.Length > 0) sb.Append('{').AppendJoin(',', labels.Select(l => $"{l.label}=\"{Escape(l.value)}\"")).Append('}');
            sb.Append(' ').Append(value.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        }
        Family("cicerone_content_info", "gauge", "The content version shown, as a label; always 1.");
        Sample("cicerone_content_info", 1, ("version", m.ContentVersion));
        Family("cicerone_content_pending", "gauge", "1 while an installed version waits for the start page or an idle reset.");
        Sample("cicerone_content_pending", m.PendingVersion == null ? 0 : 1);
        Family("cicerone_sync_last_success_timestamp_seconds", "gauge", "When a sync last ended installed or up to date (Unix time; 0: never).");
        Sample("cicerone_sync_last_success_timestamp_seconds", m.LastSyncSuccess);
        Family("cicerone_sync_last_attempt_timestamp_seconds", "gauge", "When a sync last ended, however it ended (Unix time; 0: never).");
        Sample("cicerone_sync_last_attempt_timestamp_seconds", m.LastSyncAttempt);
        Family("cicerone_sync_total", "counter", "Syncs by how they ended.");
        // The fixed list gives each of these results a line from the first scrape, 0 until it
        // happens. A kind of result missing from it is not written here, though StatusJson would
        // show it.
        foreach (var result in new[] { "installed", "up-to-date", "refused", "unreachable", "busy", "failed" })
            Sample("cicerone_sync_total", m.Syncs.GetValueOrDefault(result), ("result", result));
        Family("cicerone_sync_objects_fetched_total", "counter", "Content objects downloaded.");
        Sample("cicerone_sync_objects_fetched_total", m.ObjectsFetched);
        Family("cicerone_sync_fetched_bytes_total", "counter", "Bytes of content objects downloaded.");
        Sample("cicerone_sync_fetched_bytes_total", m.BytesFetched);
        Family("cicerone_uptime_seconds", "gauge", "Seconds since the guide started.");
        Sample("cicerone_uptime_seconds", Math.Round((now - m.Started).TotalSeconds, 3));
        Family("cicerone_restarts_total", "counter", "Earlier starts of the guide on this screen.");
        Sample("cicerone_restarts_total", m.Restarts);
        Family("cicerone_frames_drawn_total", "counter", "Frames presented on the screen.");
        // A delegate is called at each report, so the number is current, and an exception from it
        // ends the whole report.
        Sample("cicerone_frames_drawn_total", m.FramesDrawn());
        Family("cicerone_page_views_total", "counter", "Pages opened, by document and language.");
        // The dictionary has no order of its own; sorting by page, then language, keeps the lines
        // in a steady order between scrapes.
        foreach (var ((page, language), n) in m.PageViews.OrderBy(p => p.Key.page, StringComparer.Ordinal).ThenBy(p => p.Key.language, StringComparer.Ordinal))
            Sample("cicerone_page_views_total", n, ("page", page), ("language", language));
        Family("cicerone_errors_total", "counter", "Errors logged, by kind.");
        foreach (var (kind, n) in m.Errors.OrderBy(e => e.Key, StringComparer.Ordinal)) Sample("cicerone_errors_total", n, ("kind", kind));
        Family("cicerone_narrations_started_total", "counter", "Narrations of the audio guide started.");
        Sample("cicerone_narrations_started_total", m.NarrationsStarted);
        Family("cicerone_videos_started_total", "counter", "Videos opened full screen.");
        Sample("cicerone_videos_started_total", m.VideosStarted);
        Family("cicerone_process_resident_memory_bytes", "gauge", "Resident memory of the guide's process.");
        Sample("cicerone_process_resident_memory_bytes", m.MemoryBytes());
        return sb.ToString();
    }

    /// <summary>
    /// Backslashes are doubled first: done last, that step would also double the ones added for
    /// quotes and line breaks, turning \" into \\" and ending the label early. Null becomes an
    /// empty label.
    /// </summary>
    static string Escape(string v) => (v ?? "").Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n");

    public static byte[] StatusJson(FleetMetrics m, DateTimeOffset now)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes into the
        // buffer, which must happen before ToArray reads them.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("content");
            w.WriteString("version", m.ContentVersion);
            w.WriteString("folder", m.ContentFolder);
            if (m.PendingVersion != null) w.WriteString("pending", m.PendingVersion); else w.WriteNull("pending");
            w.WriteEndObject();
            w.WriteStartObject("sync");
            w.WriteNumber("last_success", m.LastSyncSuccess);
            w.WriteNumber("last_attempt", m.LastSyncAttempt);
            w.WriteString("last_result", m.LastSyncResult);
            w.WriteString("last_message", m.LastSyncMessage);
            w.WriteNumber("objects_fetched", m.ObjectsFetched);
            w.WriteNumber("bytes_fetched", m.BytesFetched);
            w.WriteStartObject("results");
            // Only results counted so far appear, with no zeros filled in.
            foreach (var (k, n) in m.Syncs.OrderBy(s => s.Key, StringComparer.Ordinal)) w.WriteNumber(k, n);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteNumber("uptime_seconds", Math.Round((now - m.Started).TotalSeconds, 3));
            w.WriteNumber("restarts", m.Restarts);
            w.WriteNumber("frames_drawn", m.FramesDrawn());
            w.WriteStartArray("page_views");
            // An array of objects, because the key is a pair and one page can occur once for each
            // language.
            foreach (var ((page, language), n) in m.PageViews.OrderBy(p => p.Key.page, StringComparer.Ordinal))
            {
                w.WriteStartObject();
                w.WriteString("page", page);
                w.WriteString("language", language);
                w.WriteNumber("count", n);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("errors");
            foreach (var (k, n) in m.Errors.OrderBy(e => e.Key, StringComparer.Ordinal)) w.WriteNumber(k, n);
            w.WriteEndObject();
            w.WriteNumber("narrations_started", m.NarrationsStarted);
            w.WriteNumber("videos_started", m.VideosStarted);
            w.WriteNumber("memory_bytes", m.MemoryBytes());
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
