using System.Net;
using System.Text;

namespace Cicerone.Tools.Preview;

/// <summary>One picture of the contact sheet: a page in a language at a size, its file relative to
/// the sheet (null when it could not be drawn) and why not.</summary>
public sealed record SheetShot(string Document, string Language, string Size, string File, string Problem);

/// <summary>
/// The contact sheet's index.html: for each size a grid with a row per page and a column per
/// language, each picture linked to its file, and beside each row the checker's findings for that
/// page's documents. Broken pages are marked red, pages nothing opens are marked as such. Every text
/// from the content is HTML-escaped.
/// </summary>
public static class ContactSheet
{
    public static string Html(string title, IReadOnlyList<GuidePage> pages, IReadOnlyList<string> languages, IReadOnlyList<string> sizes,
                              IReadOnlyList<SheetShot> shots, IReadOnlyList<Finding> findings)
    {
        static string E(string s) => WebUtility.HtmlEncode(s ?? "");
        var byKey = shots.ToDictionary(s => (s.Document, s.Language, s.Size));
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\">\n")
            .Append($"<title>{E(title)}</title>\n<style>\n")
            .Append("body{font-family:'Noto Sans',sans-serif;margin:16px;background:#f4f1ea;color:#26303a}\n")
            .Append("table{border-collapse:collapse}th,td{border:1px solid #d6d0c4;padding:6px;vertical-align:top;background:#fff}\n")
            .Append("th{background:#1f5f63;color:#fff;position:sticky;top:0}td.page{font-weight:bold;white-space:nowrap}td.page small{font-weight:normal;color:#5b6570}\n")
            .Append("img{display:block;max-width:220px;max-height:300px}.broken{background:#fbe3e0;color:#9b1c12}\n")
            .Append(".orphan{color:#8a6d00;font-weight:normal}.findings{font-size:12px;max-width:360px}.error{color:#b42318}.warning{color:#8a6d00}\n")
            .Append("</style></head><body>\n")
            .Append($"<h1>{E(title)}</h1>\n<p>{pages.Count} pages, {languages.Count} languages, {shots.Count(s => s.File != null)} pictures; ")
            .Append($"{shots.Count(s => s.File == null)} could not be drawn; {findings.Count} findings of <code>cicerone check</code>.</p>\n");
        foreach (var size in sizes)
        {
            html.Append($"<h2>{E(size)}</h2>\n<table>\n<tr><th>page</th>");
            foreach (var lang in languages) html.Append($"<th>{E(lang)}</th>");
            html.Append("<th>findings</th></tr>\n");
            foreach (var page in pages)
            {
                html.Append($"<tr id=\"{E(size)}-{E(page.Document)}\"><td class=\"page\">{E(page.Document)}<br><small>{E(page.Type ?? "no type")}</small>");
                if (!page.Reachable) html.Append("<br><span class=\"orphan\">nothing opens it</span>");
                html.Append("</td>");
                foreach (var lang in languages)
                {
                    if (!byKey.TryGetValue((page.Document, lang, size), out var shot)) { html.Append("<td>–</td>"); continue; }
                    if (shot.File == null) { html.Append($"<td class=\"broken\">{E(shot.Problem)}</td>"); continue; }
                    var link = string.Join('/', shot.File.Split('/').Select(Uri.EscapeDataString));
                    html.Append($"<td{(shot.Problem != null ? " class=\"broken\"" : "")}><a href=\"{link}\"><img loading=\"lazy\" src=\"{link}\" alt=\"{E(page.Document)} in {E(lang)}\"></a>");
                    if (shot.Problem != null) html.Append($"<small>{E(shot.Problem)}</small>");
                    html.Append("</td>");
                }
                html.Append("<td class=\"findings\">");
                foreach (var f in findings.Where(f => IsOf(f.File, page.Document)))
                    html.Append($"<div class=\"{f.SeverityWord}\">{E(f.SeverityWord)}: {E(f.File)}:{f.Line}: {E(f.Message)}</div>");
                html.Append("</td></tr>\n");
            }
            html.Append("</table>\n");
        }
        return html.Append("</body></html>\n").ToString();
    }

    /// <summary>True when a finding's file is the page's document in some language.</summary>
    static bool IsOf(string file, string document)
    {
        if (file == null || !file.StartsWith("data/", StringComparison.Ordinal)) return false;
        var parts = file.Split('/');
        return parts.Length == 3 && (parts[2] == document + ".xml" || parts[2] == document);
    }
}
