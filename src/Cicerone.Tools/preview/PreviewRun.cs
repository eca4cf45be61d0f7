using Cicerone.Platform;

namespace Cicerone.Tools.Preview;

/// <summary>
/// Draws the pages one after another in one guide window per size: each page is opened as a link
/// would open it (in its language, with an empty history), allowed to settle (pictures read, the
/// layout done), and saved. A page the guide cannot show gives a problem instead of a picture, and
/// the next page is drawn.
/// </summary>
sealed class PreviewRun(string content, string outDir, TextWriter output, FlowWindowFactory window)
{
    /// <summary>Guide time a page gets after it is built and its pictures are read: pages open without
    /// a transition, so a few frames let the last fade-ins end.</summary>
    const double AnimationSeconds = 0.1;

    public IReadOnlyList<SheetShot> Draw(IReadOnlyList<GuidePage> pages, IReadOnlyList<string> languages, IReadOnlyList<(int W, int H)> sizes)
    {
        var shots = new List<SheetShot>();
        int total = pages.Count * languages.Count * sizes.Count, done = 0;
        var options = new GuideOptions { ContentDir = content, Language = languages[0] };
        foreach (var (w, h) in sizes)
        {
            string size = $"{w}x{h}";
            using var host = window(options, new DesktopOptions(), w, h);
            host.Settle();
            foreach (var lang in languages)
            {
                foreach (var page in pages)
                {
                    shots.Add(Shot(host, page, lang, size));
                    Progress(++done, total, $"{size} {lang} {page.Document}");
                }
            }
        }
        output.WriteLine();
        return shots;
    }

    SheetShot Shot(IFlowHost host, GuidePage page, string lang, string size)
    {
        if (page.Type == null || PageTypes.ClassFor(page.Type) == null)
            return new SheetShot(page.Document, lang, size, null, page.Type == null ? "the document cannot be read (no page type)" : $"\"{page.Type}\" is no page type");
        if (!File.Exists(Path.Combine(content, "data", lang, page.Document + ".xml")))
            return new SheetShot(page.Document, lang, size, null, $"no document in {lang} (the guide shows another language's)");
        using var log = Log.Capture(debug: false);
        lock (LoadData.syncObj)
        {
            lock (Undo.syncObj) Undo.stack.Clear();
            LoadData.language = lang;
        }
        // As --lang does: the language acts as the stored choice for the run without being stored.
        LanguagePreference.SetRunOverride(host.Graph.Services.Preferences, lang);
        LoadData.ChangeScene(page.Type, page.Document, null, 0);
        host.Settle(AnimationSeconds);
        string problem = null;
        if (LoadData.Shown != (page.Type, page.Document) || LoadData.language != lang)
            problem = "the guide did not show it: " + (log.Lines.LastOrDefault(l => l.StartsWith("warning:") || l.StartsWith("error:")) ?? "see the log");
        else if (log.Lines.FirstOrDefault(l => l.Contains("unreadable") || l.Contains("failed") || l.StartsWith("error:")) is { } fault)
            problem = fault;
        var rel = $"{size}/{lang}/{page.Document}.png";
        var file = Path.Combine(outDir, size, lang, page.Document + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var why = host.TakeScreenshot(file);
        return why == null ? new SheetShot(page.Document, lang, size, rel, problem) : new SheetShot(page.Document, lang, size, null, why);
    }

    void Progress(int done, int total, string what)
    {
        const int width = 30;
        int filled = total == 0 ? width : done * width / total;
        string bar = $"[{new string('#', filled)}{new string(' ', width - filled)}] {done}/{total} {what}";
        if (ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected) output.Write("\r" + bar.PadRight(79)[..Math.Max(79, bar.Length)]);
        else if (done == total || done % Math.Max(1, total / 10) == 0) output.WriteLine(bar);
    }
}
