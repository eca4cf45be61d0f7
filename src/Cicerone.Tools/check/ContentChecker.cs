using System.Xml.Linq;
using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// Checks a whole content folder the way the guide would meet it: from the document "main" of every
/// language folder it follows every action pair it can reach (the action word that opens a document is
/// its page type), then reads the documents nothing reaches. Pictures, clips and models are looked up
/// with the same roots the guide uses (the content folder, then the bundled defaults); documents are
/// looked up in the content folder's language folders only.
/// </summary>
public sealed partial class ContentChecker
{
    readonly string contentDir;
    readonly ResourceStore resources;
    readonly ResourceStore documents;
    readonly CheckReport report = new();
    readonly Dictionary<string, LayoutFacts> layouts = new(StringComparer.Ordinal);
    readonly Dictionary<(string lang, string name), SourceDocument> files = new();
    readonly Dictionary<(string lang, string name, string type), DocumentFacts> read = new();
    readonly HashSet<(string lang, string name, string type)> visited = new();
    readonly HashSet<(string lang, string name)> reached = new();
    readonly Queue<Visit> queue = new();
    readonly Dictionary<(string path, ResourceKind kind), bool> resolved = new();
    readonly List<(Visit gallery, ActionSite site, string file, int line)> galleryOpeners = new();
    List<string> languages = new();
    string fallback = LoadData.DefaultFallbackLanguage;

    sealed record Visit(string Lang, string Name, string Type, string FromFile, int FromLine)
    {
        /// <summary>The line of the action word that led here; 0 for the start pages and unreached documents.</summary>
        public int ActionLine { get; init; }
    }

    /// <summary>A document's file, its text and the same text with line information.</summary>
    sealed class SourceDocument
    {
        public string Path;      // relative to the content folder, with "/"
        public string Text;
        public XDocument Lines;
        public string ReadError;
        public int Line(ElementPath p) => p.LineIn(Lines);
    }

    /// <summary>The settings' default language, when they name one.</summary>
    string defaultLanguage;

    /// <param name="bundledDir">Null: the guide's own roots (the content folder, then the bundled layouts, templates and
    /// interface pictures). Empty: the content folder alone. Otherwise that folder stands behind the content folder.</param>
    public ContentChecker(string contentDir, string bundledDir = null)
    {
        this.contentDir = System.IO.Path.GetFullPath(contentDir);
        if (bundledDir == null) resources = GuideApp.CreateStore(new GuideOptions { ContentDir = this.contentDir });
        else
        {
            resources = new ResourceStore(this.contentDir);
            if (bundledDir != "") resources.WithFallback(bundledDir, GuideApp.SharedFolders);
        }
        documents = new ResourceStore(this.contentDir);
    }

    /// <summary>The fonts text is checked against; null: the guide's own, with the content folder's fonts/ first.</summary>
    public FontSet Fonts { get; set; }

    public CheckReport Run()
    {
        ReadSettings();
        var dataDir = System.IO.Path.Combine(contentDir, "data");
        languages = Directory.Exists(dataDir)
            ? Directory.GetDirectories(dataDir).Select(d => System.IO.Path.GetFileName(d)).Where(d => !d.StartsWith('.')).OrderBy(l => l, StringComparer.Ordinal).ToList()
            : new List<string>();
        report.Languages = languages.Count;
        if (languages.Count == 0) report.Error("data", 0, "there are no language folders (data/LANGUAGE/main.xml)");
        CheckStartPage();

        foreach (var lang in languages) queue.Enqueue(new Visit(lang, "main", "main", $"data/{lang}", 0));
        Drain(markReached: true);

        // Documents nothing reaches are still read, so a mistake in them shows before someone links them.
        foreach (var lang in languages)
            foreach (var name in DocumentsIn(lang))
            {
                if (reached.Contains((lang, name))) continue;
                var doc = Load(lang, name);
                report.Warning(doc.Path, RootLine(doc), $"document \"{name}\" is not reached from \"main\"");
                report.Links.MarkOrphan(lang, name);
                var type = DeclaredType(doc);
                if (type != null && PageTypes.ClassFor(type) != null) queue.Enqueue(new Visit(lang, name, type, doc.Path, 0));
                else CheckWellFormed(doc);
            }
        Drain(markReached: false);

        CheckOwnLayoutsAndTemplates();
        if (PathNetworkCheck.Problem(contentDir, out _) is { } paths) report.Error(RouteServices.PathNetworkResource, 0, paths);
        CheckGalleryIndexes();
        CompareLanguages();
        CheckStopNumbers();
        CheckTranslations();
        CheckContrast();
        ReportMissingCaptions();
        var fonts = Fonts;
        if (fonts == null)
        {
            fonts = new FontSet(FontSet.Default.Directory);
            fonts.UseContentFonts(System.IO.Path.Combine(contentDir, "fonts"));
        }
        FontCoverageCheck.Run(report, contentDir, languages, fonts);
        report.Documents = files.Count;
        return report;
    }

    // ---- settings ---------------------------------------------------------------------------------

    void ReadSettings()
    {
        var file = documents.Resolve(SettingsDocument.Path, ResourceKind.Text);
        if (file == null)
        {
            report.Error("data/settings.xml", 0, $"there is no settings document: the guide has no language to start in and shows nothing (unless run with --lang); write data/settings.xml with a <defaultLanguage>");
            return;
        }
        var rel = Relative(file);
        string text;
        try { text = ResourceStore.ReadTextBounded(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Error(rel, 0, $"settings cannot be read: {e.Message}");
            return;
        }
        var result = SettingsDocument.Parse(text);
        if (!result.Ok) { report.Error(rel, result.Line, $"settings cannot be read: {result.Error}"); return; }
        ReportNotes(rel, result.Notes);
        settingsLines = new SourceDocument { Path = rel, Text = text, Lines = ElementPath.LoadWithLines(text) };
        theme = result.Value.theme;
        CheckElementNames(rel, settingsLines.Lines, typeof(Settings), text.Split('\n'));
        fallback = LanguagePreference.Fallback(result.Value);
        if (string.IsNullOrWhiteSpace(result.Value.defaultLanguage))
            report.Error(rel, 1, "the settings name no <defaultLanguage>: the guide has no language to start in and shows nothing (unless run with --lang)");
        else defaultLanguage = result.Value.defaultLanguage;
    }

    /// <summary>The guide starts on "main" in the default language; without that document it shows nothing.</summary>
    void CheckStartPage()
    {
        if (defaultLanguage == null || languages.Count == 0) return;
        if (!languages.Contains(defaultLanguage))
            report.Error("data", 0, $"the default language \"{defaultLanguage}\" has no language folder (data/{defaultLanguage}/main.xml): the guide starts with nothing to show");
    }
}
