using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>Finding, reading and refusing the documents and layouts of the content folder.</summary>
public sealed partial class ContentChecker
{
    LayoutFacts Layout(string type)
    {
        if (layouts.TryGetValue(type, out var facts)) return facts;
        facts = LayoutFacts.Read(resources, type);
        layouts[type] = facts;
        if (facts.Broken is LayoutException e)
            report.Error(Relative(e.File), e.Line, $"screen layout \"{type}\" cannot be built: {e.Problem}{LayoutHints.For(e.Problem)}");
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
