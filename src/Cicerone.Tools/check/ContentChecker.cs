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
public sealed class ContentChecker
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

    sealed record Visit(string Lang, string Name, string Type, string FromFile, int FromLine);

    /// <summary>A document's file, its text and the same text with line information.</summary>
    sealed class SourceDocument
    {
        public string Path;      // relative to the content folder, with "/"
        public string Text;
        public XDocument Lines;
        public string ReadError;
        public int Line(ElementPath p) => p.LineIn(Lines);
    }

    /// <param name="bundledDir">Null: the guide's own roots (the content folder, then the bundled layouts, templates and
    /// interface pictures). Empty: the content folder alone. Otherwise that folder stands behind the content folder.</param>
    /// <summary>The settings' default language, when they name one.</summary>
    string defaultLanguage;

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
                var type = DeclaredType(doc);
                if (type != null && PageTypes.ClassFor(type) != null) queue.Enqueue(new Visit(lang, name, type, doc.Path, 0));
                else CheckWellFormed(doc);
            }
        Drain(markReached: false);

        CheckOwnLayoutsAndTemplates();
        if (PathNetworkCheck.Problem(contentDir, out _) is { } paths) report.Error(RouteServices.PathNetworkResource, 0, paths);
        CheckGalleryIndexes();
        CompareLanguages();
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
        var file = documents.Resolve("data/settings", ResourceKind.Text);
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
        var result = DocumentReader.Read<Settings>(text, "settings");
        if (!result.Ok) { report.Error(rel, result.Line, $"settings cannot be read: {result.Error}"); return; }
        ReportNotes(rel, result.Notes);
        if (result.Value.defaultLanguage != null) fallback = result.Value.defaultLanguage;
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

    // ---- the walk ---------------------------------------------------------------------------------

    void Drain(bool markReached)
    {
        while (queue.Count > 0)
        {
            var v = queue.Dequeue();
            var doc = Find(v.Lang, v.Name);
            if (doc == null) { Missing(v); continue; }
            if (markReached) reached.Add((v.Lang, v.Name));
            if (!visited.Add((v.Lang, v.Name, v.Type))) continue;
            CheckDocument(v, doc);
        }
    }

    void Missing(Visit v)
    {
        bool fallbackHas = fallback != v.Lang && languages.Contains(fallback) && Find(fallback, v.Name) != null;
        if (fallbackHas)
        {
            report.Warning(v.FromFile, v.FromLine, $"document \"{v.Name}\" is missing in \"{v.Lang}\"; the guide shows the \"{fallback}\" one and stays in \"{fallback}\"");
            queue.Enqueue(v with { Lang = fallback });
        }
        else if (fallback == v.Lang || !languages.Contains(fallback))
            report.Error(v.FromFile, v.FromLine, $"document \"{v.Name}\" is missing in \"{v.Lang}\"");
        else
            report.Error(v.FromFile, v.FromLine, $"document \"{v.Name}\" is missing in \"{v.Lang}\" and in the fallback \"{fallback}\"");
    }

    void CheckDocument(Visit v, SourceDocument doc)
    {
        if (doc.Text == null) return;
        var layout = Layout(v.Type);
        if (!layout.Exists)
        {
            report.Error(v.FromFile, v.FromLine, $"page type \"{v.Type}\" has no screen layout (layouts/{v.Type}.xml)");
        }
        var cls = PageTypes.ClassFor(v.Type);
        if (cls == null)
        {
            if (layout.Exists) report.Error(v.FromFile, v.FromLine, $"page type \"{v.Type}\" is not one the guide can build");
            CheckWellFormed(doc);
            return;
        }
        var result = DocumentReader.Read(cls, doc.Text, "scene");
        if (!result.Ok)
        {
            doc.ReadError = result.Error;
            report.Error(doc.Path, result.Line, $"document cannot be read as a \"{v.Type}\" page: {result.Error}");
            return;
        }
        var facts = DocumentFacts.Of((Scene)result.Value);
        read[(v.Lang, v.Name, v.Type)] = facts;
        ReportNotes(doc.Path, result.Notes);
        if (result.Value is GalleryScene gallery)
            foreach (var (element, problem) in GalleryScene.ZoomProblems(gallery.minZoom, gallery.maxZoom))
                report.Error(doc.Path, doc.Line(ElementPath.Root.Child(element)), problem);

        CheckBars(v, doc, facts, layout);
        foreach (var r in facts.Resources) CheckResource(doc, r.Path, r.Kind, doc.Line(r.At));
        CheckMarkers(doc, facts);
        if (result.Value is ModelScene modelPage) CheckModelPage(doc, modelPage);
        if (facts.GalleryPictures == 0)
            report.Error(doc.Path, doc.Line(ElementPath.Root.Child("body").Child("images")), "gallery has no pictures");
        foreach (var site in facts.Actions) FollowAction(v, doc, site);
    }

    void CheckBars(Visit v, SourceDocument doc, DocumentFacts facts, LayoutFacts layout)
    {
        if (!facts.HasHeader) report.Error(doc.Path, RootLine(doc), "document has no header");
        if (!facts.HasFooter) report.Error(doc.Path, RootLine(doc), "document has no footer");
        if (!layout.Exists || layout.Broken != null) return;
        if (facts.HasHeader && layout.HeaderSlots is int k && facts.HeaderButtons < k)
            report.Error(doc.Path, doc.Line(ElementPath.Root.Child("header").Child("buttons")),
                $"header lists {facts.HeaderButtons} {Plural(facts.HeaderButtons, "button")}, but layout \"{v.Type}\" has {k} header slots");
        if (facts.HasFooter && layout.FooterSlots is int f && facts.FooterButtons > f)
            report.Error(doc.Path, doc.Line(ElementPath.Root.Child("footer").Child("buttons")),
                $"footer lists {facts.FooterButtons} buttons, but layout \"{v.Type}\" has {f} footer slots");
    }

    void CheckMarkers(SourceDocument doc, DocumentFacts facts)
    {
        var firstLine = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var m in facts.Markers)
        {
            int line = doc.Line(m.At);
            if (string.IsNullOrEmpty(m.Name)) { report.Error(doc.Path, line, "marker has no name"); continue; }
            if (!(Math.Abs(m.Latitude) <= WebMercator.MaxLatitude) || !(Math.Abs(m.Longitude) <= 180))
                report.Error(doc.Path, line, $"marker \"{m.Name}\" stands at latitude {m.Latitude}, longitude {m.Longitude}, outside the map (latitude within ±85, longitude within ±180)");
            else if (m.Latitude == 0 && m.Longitude == 0)
                report.Warning(doc.Path, line, $"marker \"{m.Name}\" has no position (latitude and longitude 0)");
            if (firstLine.TryGetValue(m.Name, out var first))
                report.Error(doc.Path, line, $"marker name \"{m.Name}\" is already used on line {first}; a tap shows only the last of them");
            else firstLine[m.Name] = line;
        }
    }

    void FollowAction(Visit v, SourceDocument doc, ActionSite site)
    {
        var word = site.Action;
        if (string.IsNullOrEmpty(word)) return;
        int line = doc.Line(site.Path.Child("data"));
        switch (word)
        {
            case "back": case "none": case "exit": case "movetomarker": case "togglemapstyle":
            case "navigation":
                return;
            case "url": case "webview":
                if (!Network.IsWebAddress(site.Data))
                    report.Error(doc.Path, line, $"\"{word}\" address \"{site.Data}\" is not an http or https address; the guide does not open it");
                return;
            case "audio":
                CheckResource(doc, site.Data, ResourceKind.Audio, line);
                return;
            case "language":
                if (string.IsNullOrEmpty(site.Data) || !ResourceStore.IsSafePath(site.Data) || site.Data.Contains('/') || site.Data.Contains('\\')
                    || !Directory.Exists(System.IO.Path.Combine(contentDir, "data", site.Data)))
                    report.Error(doc.Path, line, $"language \"{site.Data}\" names no language folder (data/{site.Data}/)");
                return;
            case "goto":
                if (!LoadData.TryParseGoto(site.Data, out _, out _, out _))
                    report.Error(doc.Path, line, $"\"goto\" data \"{site.Data}\" is not three numbers: latitude,longitude,zoom (for example 44.8,20.4,15)");
                return;
            case "video":
                if (!Layout("video").Exists) report.Error(doc.Path, doc.Line(site.Path), "page type \"video\" has no screen layout (layouts/video.xml)");
                CheckVideo(doc, site.Data, line);
                return;
        }
        // Every other word is a page type; its data names the document.
        if (string.IsNullOrEmpty(site.Data))
        {
            report.Error(doc.Path, doc.Line(site.Path), $"\"{word}\" names no document (its data is empty)");
            return;
        }
        if (!ResourceStore.IsSafePath(site.Data))
        {
            report.Error(doc.Path, line, $"document name \"{site.Data}\" leaves the language folder");
            return;
        }
        // Coming back from a page opened by a map marker returns to the document "map".
        if (word == "map" && site.Data != "map")
            report.Warning(doc.Path, line, $"the \"map\" page \"{site.Data}\" should be named \"map\": returning from a marker's page opens the document \"map\"");
        var next = new Visit(v.Lang, site.Data, word, doc.Path, line);
        queue.Enqueue(next);
        if (word == "gallery") galleryOpeners.Add((next, site, doc.Path, doc.Line(site.Path)));
    }

    /// <summary>A network video must be an http or https address; a clip must exist and be a video the player can show.</summary>
    void CheckVideo(SourceDocument doc, string data, int line)
    {
        if (VideoController.IsNetworkAddress(data))
        {
            if (!Network.IsWebAddress(data?.Trim()))
                report.Error(doc.Path, line, $"video address \"{data}\" is not an http or https address; the player cannot stream it");
            return;
        }
        CheckResource(doc, data, ResourceKind.Video, line);
        if (string.IsNullOrEmpty(data) || !ResourceStore.IsSafePath(data) || !Exists(data, ResourceKind.Video)) return;
        if (!probedVideos.TryGetValue(data, out var problem))
        {
            if (!FFmpegTools.Available)
            {
                if (!videoToolsMissingTold) report.Warning(doc.Path, line, $"video clips are not read: {FFmpegTools.MissingMessage}");
                videoToolsMissingTold = true;
                return;
            }
            problem = VideoDumpCommand.Inspect(resources.Resolve(data, ResourceKind.Video)).error;
            probedVideos[data] = problem;
        }
        if (problem != null) report.Error(doc.Path, line, $"video clip \"{data}\" cannot be played: {problem}");
    }

    readonly Dictionary<string, string> probedVideos = new(StringComparer.Ordinal);
    bool videoToolsMissingTold;

    void CheckResource(SourceDocument doc, string path, ResourceKind kind, int line)
    {
        string what = kind switch
        {
            ResourceKind.Picture => "picture",
            ResourceKind.Audio => "audio clip",
            ResourceKind.Video => "video clip",
            ResourceKind.Model => "model",
            _ => "resource",
        };
        if (string.IsNullOrEmpty(path)) { report.Error(doc.Path, line, $"{what} path is empty"); return; }
        if (!ResourceStore.IsSafePath(path)) { report.Error(doc.Path, line, $"{what} \"{path}\" leaves the content folder"); return; }
        if (!Exists(path, kind))
        {
            report.Error(doc.Path, line, RefusedEntry(path, kind) is string why ? $"{what} \"{path}\" is refused: {why}" : $"{what} \"{path}\" names nothing");
            return;
        }
        if (kind == ResourceKind.Picture && PictureProblem(path) is string problem)
            report.Error(doc.Path, line, $"picture \"{path}\" cannot be shown: {problem}");
        if (kind == ResourceKind.Model && ModelProblem(path) is string modelProblem)
            report.Error(doc.Path, line, $"model \"{path}\" cannot be shown: {modelProblem}");
    }

    readonly Dictionary<string, string> modelProblems = new();

    /// <summary>Why a model file would be refused, or null; each model is read once per check.</summary>
    string ModelProblem(string path)
    {
        if (modelProblems.TryGetValue(path, out var known)) return known;
        string problem = null;
        try { ModelFile.Read(resources.Resolve(path, ResourceKind.Model), path); }
        catch (ModelFileException e) { problem = e.Message; }
        return modelProblems[path] = problem;
    }

    /// <summary>A model page needs a model and the five footer controls it rewires.</summary>
    void CheckModelPage(SourceDocument doc, ModelScene page)
    {
        var model = ElementPath.Root.Child("body").Child("model");
        if (string.IsNullOrEmpty(page.body?.model?.Name))
            report.Error(doc.Path, doc.Line(page.body?.model == null ? ElementPath.Root.Child("body") : model), "model page names no model (body/model/name)");
        if (page.body?.model is { ymin: float lo, ymax: float hi } && lo > hi)
            report.Warning(doc.Path, doc.Line(model.Child("ymin")), $"ymin {lo} is above ymax {hi}; the camera will keep to ymin");
        var r = page.body?.model?.Rotation;
        if (r != null && (r.X == null || r.Y == null || r.Z == null))
            report.Warning(doc.Path, doc.Line(model.Child("rotation")), "rotation should give x, y and z; a missing angle counts as 0");
        var icons = (page.footer?.buttons ?? new List<Button>()).Select(b => b?.icon is string i ? i[(i.LastIndexOf('/') + 1)..] : "").ToList();
        var missing = new List<string>();
        if (icons.Count == 0 || icons[0] != "ListArrow") missing.Add("\"ListArrow\" as the first button (turn left)");
        if (icons.Count(i => i == "ListArrow") < 2) missing.Add("a second \"ListArrow\" (turn right)");
        foreach (var name in new[] { "Minus", "Plus", "Reset" })
            if (!icons.Contains(name)) missing.Add($"\"{name}\"");
        if (missing.Count > 0)
            report.Warning(doc.Path, doc.Line(ElementPath.Root.Child("footer").Child("buttons")), $"model page footer lacks {string.Join(", ", missing)}; those controls will not work");
    }

    /// <summary>Why a resource path that names an entry in the content folder is refused (a link out of it, a FIFO), or null.</summary>
    string RefusedEntry(string path, ResourceKind kind)
    {
        foreach (var ext in ResourceStore.ExtensionsOf(kind))
        {
            if (ext == "") continue;
            var entry = System.IO.Path.Combine(contentDir, path + ext);
            // Links in the folders on the way are followed by the system; the entry itself is looked at as it is.
            if (FileNodes.Stat(entry).Kind == NodeKind.Missing) continue;
            if (!FileNodes.IsWithin(contentDir, entry)) return "it leads outside the content folder through a link";
            var kindThere = FileNodes.Stat(entry, followLinks: true).Kind;
            if (kindThere is not (NodeKind.Regular or NodeKind.Missing or NodeKind.Directory)) return "it is not a regular file (a FIFO, device or socket)";
        }
        return null;
    }

    readonly Dictionary<string, string> pictureProblems = new(StringComparer.Ordinal);

    /// <summary>Reads a picture's header as the guide does (with bounds, and the pixel limit); null when it would be shown.</summary>
    string PictureProblem(string path)
    {
        if (pictureProblems.TryGetValue(path, out var known)) return known;
        string problem = null;
        var file = resources.Resolve(path, ResourceKind.Picture);
        if (file != null)
        {
            try
            {
                var bytes = ResourceStore.ReadBounded(file, ResourceStore.MaxBinaryBytes);
                if (PictureDecoder.Check(bytes, PictureLimit.Content, out var why) == null) problem = "it " + why;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
        }
        return pictureProblems[path] = problem;
    }

    /// <summary>Colours written without channels read as transparent black: text ("#FF0000") is a mistake, an empty record likely one.</summary>
    void ReportNotes(string file, IReadOnlyList<ReadNote> notes)
    {
        foreach (var n in notes)
        {
            if (n.Text != null)
                report.Error(file, n.Line, $"colour \"{n.Element}\" is written as the text \"{n.Text}\"; a colour is a record of the channels r, g, b, a (0 to 255), so this one reads as transparent black");
            else
                report.Warning(file, n.Line, $"colour \"{n.Element}\" has none of the channels r, g, b, a, so it reads as transparent black");
        }
    }

    /// <summary>Looking a path up follows links part by part, so each path is looked up once per check.</summary>
    bool Exists(string path, ResourceKind kind)
    {
        if (!resolved.TryGetValue((path, kind), out var found))
            resolved[(path, kind)] = found = resources.Resolve(path, kind) != null;
        return found;
    }

    // ---- after the walk ---------------------------------------------------------------------------

    /// <summary>The content folder's own layouts and templates are built too, so a restyling mistake shows before a page uses it.</summary>
    void CheckOwnLayoutsAndTemplates()
    {
        foreach (var name in FilesIn("layouts")) Layout(name);
        foreach (var name in FilesIn("Prefabs"))
        {
            try { LayoutFacts.Build(resources, reader => reader.ReadTemplate("Prefabs/" + name)); }
            catch (LayoutException e) { report.Error(Relative(e.File), e.Line, $"template \"Prefabs/{name}\" cannot be built: {e.Problem}"); }
        }
    }

    IEnumerable<string> FilesIn(string folder)
    {
        var dir = System.IO.Path.Combine(contentDir, folder);
        if (!Directory.Exists(dir)) return Enumerable.Empty<string>();
        return Directory.EnumerateFiles(dir, "*.xml").Select(f => System.IO.Path.GetFileNameWithoutExtension(f)).OrderBy(n => n, StringComparer.Ordinal).ToList();
    }

    void CheckGalleryIndexes()
    {
        foreach (var (gallery, site, file, line) in galleryOpeners)
        {
            var facts = GalleryFacts(gallery);
            if (facts?.GalleryPictures is not int count || count == 0) continue;
            if (site.Index is int index && (index < 0 || index >= count))
                report.Error(file, line, $"picture opens gallery \"{gallery.Name}\" at index {index}, but the gallery has {count} {Plural(count, "picture")} (0 to {count - 1})");
            // A slider page opens the gallery at its own position, whatever index it carries.
            if (site.Source == ActionSource.SliderPicture && site.Position >= count)
                report.Error(file, line, $"slider picture {site.Position + 1} opens gallery \"{gallery.Name}\" at its own position, but the gallery has {count} {Plural(count, "picture")}");
        }
    }

    DocumentFacts GalleryFacts(Visit gallery)
    {
        if (read.TryGetValue((gallery.Lang, gallery.Name, "gallery"), out var f)) return f;
        return read.TryGetValue((fallback, gallery.Name, "gallery"), out f) ? f : null;
    }

    /// <summary>The same document in two languages should have the same parts; a difference usually means a forgotten edit.</summary>
    void CompareLanguages()
    {
        foreach (var group in read.GroupBy(kv => (kv.Key.name, kv.Key.type)))
        {
            var byLang = group.ToDictionary(kv => kv.Key.lang, kv => kv.Value);
            if (byLang.Count < 2) continue;
            var refLang = byLang.ContainsKey(fallback) ? fallback : byLang.Keys.OrderBy(l => l, StringComparer.Ordinal).First();
            var reference = byLang[refLang];
            var refPath = files[(refLang, group.Key.name)].Path;
            foreach (var (lang, facts) in byLang.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (lang == refLang) continue;
                var doc = files[(lang, group.Key.name)];
                int line = doc.Line(ElementPath.Root.Child("body"));
                Compare(doc.Path, line, "tile", facts.Tiles, reference.Tiles, refPath);
                Compare(doc.Path, line, "list entry", facts.Entries, reference.Entries, refPath);
                Compare(doc.Path, line, "picture", facts.Pictures, reference.Pictures, refPath);
                Compare(doc.Path, line, "marker", facts.Markers.Count, reference.Markers.Count, refPath);
            }
        }
    }

    void Compare(string file, int line, string what, int count, int refCount, string refPath)
    {
        if (count != refCount) report.Warning(file, line, $"has {count} {Plural(count, what)}, but {refPath} has {refCount}");
    }

    static string Plural(int n, string word) => CheckReport.Plural(n, word);

    // ---- files ------------------------------------------------------------------------------------

    LayoutFacts Layout(string type)
    {
        if (layouts.TryGetValue(type, out var facts)) return facts;
        facts = LayoutFacts.Read(resources, type);
        layouts[type] = facts;
        if (facts.Broken is LayoutException e)
            report.Error(Relative(e.File), e.Line, $"screen layout \"{type}\" cannot be built: {e.Problem}");
        else if (type == "AR" && facts.Exists)
            foreach (var f in ARLayoutCheck.Check(resources))
                (f.Error ? (Action<string, int, string>)report.Error : report.Warning)(Relative(f.File), f.Line, f.Message);
        foreach (var problem in facts.MapProblems)
            report.Error("layouts/" + type + ".xml", 0, $"map layout \"{type}\" {problem}");
        return facts;
    }

    /// <summary>The document, read once; null when the language folder has none of that name.</summary>
    SourceDocument Find(string lang, string name)
    {
        if (files.TryGetValue((lang, name), out var doc)) return doc;
        if (!ResourceStore.IsSafePath(name)) return null;
        var file = documents.Resolve($"data/{lang}/{name}", ResourceKind.Text);
        if (file != null) return Read(lang, name, file);
        return Refused(lang, name);
    }

    /// <summary>A document found on disk in the language folder.</summary>
    SourceDocument Load(string lang, string name)
    {
        if (files.TryGetValue((lang, name), out var doc)) return doc;
        var file = documents.Resolve($"data/{lang}/{name}", ResourceKind.Text);
        return file != null ? Read(lang, name, file) : Refused(lang, name) ?? Read(lang, name, null);
    }

    /// <summary>
    /// A document file the guide refuses (a link that leads outside the content folder, a FIFO, a
    /// device), reported as such; null when there is no file of that name at all.
    /// </summary>
    SourceDocument Refused(string lang, string name)
    {
        var entry = System.IO.Path.Combine(contentDir, "data", lang, name + ".xml");
        var node = FileNodes.Stat(entry);
        if (node.Kind == NodeKind.Missing) return null;
        var rel = $"data/{lang}/{name}.xml";
        string why = !FileNodes.IsWithin(contentDir, entry)
            ? "it is a link that leads outside the content folder"
            : FileNodes.Stat(entry, followLinks: true).Kind switch
            {
                NodeKind.Missing => "it is a link that leads nowhere",
                NodeKind.Directory => "it is a folder",
                NodeKind.Regular => "it cannot be opened",
                _ => "it is not a regular file (a FIFO, device or socket)",
            };
        report.Error(rel, 0, $"document \"{name}\" is refused: {why}; the guide does not read it");
        var doc = new SourceDocument { Path = rel, ReadError = why };
        files[(lang, name)] = doc;
        return doc;
    }

    SourceDocument Read(string lang, string name, string file)
    {
        string text = null;
        if (file == null) file = System.IO.Path.Combine(contentDir, "data", lang, name + ".xml");
        else
        {
            try { text = ResourceStore.ReadTextBounded(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                report.Error(Relative(file), 0, $"document cannot be read: {e.Message}");
            }
        }
        var doc = new SourceDocument { Path = Relative(file), Text = text, Lines = text == null ? null : ElementPath.LoadWithLines(text) };
        files[(lang, name)] = doc;
        return doc;
    }

    /// <summary>
    /// The document names under a language folder. Folder links are followed only when they stay
    /// inside the content folder and lead to a folder not walked yet, so a link loop ("loop -> .")
    /// is reported once instead of being walked to the system's limit.
    /// </summary>
    IEnumerable<string> DocumentsIn(string lang)
    {
        var dir = System.IO.Path.Combine(contentDir, "data", lang);
        var names = new List<string>();
        var walked = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>();
        pending.Push(dir);
        walked.Add(FileNodes.RealPath(dir) ?? dir);
        while (pending.Count > 0)
        {
            var folder = pending.Pop();
            IEnumerable<string> entries;
            try { entries = Directory.EnumerateFileSystemEntries(folder).ToList(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { report.Error(Relative(folder), 0, $"folder cannot be read: {e.Message}"); continue; }
            foreach (var entry in entries)
            {
                var rel = System.IO.Path.GetRelativePath(dir, entry).Replace('\\', '/');
                var node = FileNodes.Stat(entry);
                bool isFolder = node.Kind == NodeKind.Directory
                    || node.Kind == NodeKind.Link && FileNodes.Stat(entry, followLinks: true).Kind == NodeKind.Directory;
                if (isFolder)
                {
                    if (System.IO.Path.GetFileName(entry).StartsWith('.')) continue;
                    if (node.Kind == NodeKind.Link && !FileNodes.IsWithin(contentDir, entry))
                    {
                        report.Error($"data/{lang}/{rel}", 0, "folder link leads outside the content folder; the guide does not read what it holds");
                        continue;
                    }
                    var real = FileNodes.RealPath(entry);
                    if (real == null || !walked.Add(real))
                    {
                        report.Warning($"data/{lang}/{rel}", 0, "folder link leads back to a folder already checked; it is not followed");
                        continue;
                    }
                    pending.Push(entry);
                }
                else if (entry.EndsWith(".xml", StringComparison.Ordinal)) names.Add(rel[..^4]);
            }
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    static string DeclaredType(SourceDocument doc) => doc.Lines?.Root?.Elements("type").LastOrDefault()?.Value?.Trim();

    static int RootLine(SourceDocument doc) => ElementPath.Root.LineIn(doc.Lines);

    /// <summary>For a document no page type reads: is it at least a well-formed page document?</summary>
    void CheckWellFormed(SourceDocument doc)
    {
        if (doc.Text == null) return;
        if (doc.Lines == null)
        {
            var result = DocumentReader.Read<MainScene>(doc.Text, "scene");
            report.Error(doc.Path, result.Line, $"document cannot be read: {result.Error}");
        }
        else if (doc.Lines.Root.Name.LocalName != "scene")
            report.Error(doc.Path, RootLine(doc), $"document cannot be read: the root element is \"{doc.Lines.Root.Name.LocalName}\", not \"scene\"");
    }

    string Relative(string file)
    {
        var root = resources.RootOf(file) ?? contentDir;
        // Files of the bundled defaults are named in full, so they are not taken for the content's own.
        return root == contentDir ? System.IO.Path.GetRelativePath(root, file).Replace('\\', '/') : file;
    }
}
