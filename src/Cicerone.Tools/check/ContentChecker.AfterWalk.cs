/*
 * Compares facts gathered across the whole content, which no single page can show to be wrong. The
 * gallery and language checks work on the shared tables galleryOpeners, read and files, so they
 * give full results only after the pages have been walked. The layout check instead lists the
 * content folder itself and builds what it finds. Nothing is returned: each finding goes to the
 * report.
 */
using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>What is checked once everything is read: own layouts and templates, gallery indexes, languages against each other.</summary>
public sealed partial class ContentChecker
{
    /// <summary>The content folder's own layouts and templates are built too, so a restyling mistake shows before a page uses it.</summary>
    void CheckOwnLayoutsAndTemplates()
    {
        // Layout caches by name and reports its own faults, so the result is dropped here and a
        // layout a page already used is not reported twice.
        foreach (var name in FilesIn("layouts")) Layout(name);
        foreach (var name in FilesIn("Prefabs"))
        {
            // Caught per template, so one that cannot be built does not keep the rest from being
            // checked.
            try { LayoutFacts.Build(resources, reader => reader.ReadTemplate("Prefabs/" + name)); }
            catch (LayoutException e) { report.Error(Relative(e.File), e.Line, $"template \"Prefabs/{name}\" cannot be built: {e.Problem}{LayoutHints.For(e.Problem)}"); }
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
            // An unknown or zero count gives no range to check against.
            if (facts?.GalleryPictures is not int count || count == 0) continue;
            // With 5 pictures, index 4 passes while 5 and -1 are reported; a site without an index
            // is skipped.
            if (site.Index is int index && (index < 0 || index >= count))
                report.Error(file, line, $"picture opens gallery \"{gallery.Name}\" at index {index}, but the gallery has {count} {Plural(count, "picture")} (0 to {count - 1})");
            // A slider page opens the gallery at its own position, whatever index it carries.
            if (site.Source == ActionSource.SliderPicture && site.Position >= count)
                report.Error(file, line, $"slider picture {site.Position + 1} opens gallery \"{gallery.Name}\" at its own position, but the gallery has {count} {Plural(count, "picture")}");
        }
    }

    DocumentFacts GalleryFacts(Visit gallery)
    {
        // The opener's language comes first, then the fallback language; null when the gallery was
        // read in neither.
        if (read.TryGetValue((gallery.Lang, gallery.Name, "gallery"), out var f)) return f;
        return read.TryGetValue((fallback, gallery.Name, "gallery"), out f) ? f : null;
    }

    /// <summary>The same document in two languages should have the same parts; a difference usually means a forgotten edit.</summary>
    void CompareLanguages()
    {
        // Language is the only key part left within a group, so ToDictionary meets no duplicate
        // keys.
        foreach (var group in read.GroupBy(kv => (kv.Key.name, kv.Key.type)))
        {
            var byLang = group.ToDictionary(kv => kv.Key.lang, kv => kv.Value);
            if (byLang.Count < 2) continue;
            // Without the fallback, the first language in ordinal order is the reference: "de"
            // before "fr".
            var refLang = byLang.ContainsKey(fallback) ? fallback : byLang.Keys.OrderBy(l => l, StringComparer.Ordinal).First();
            var reference = byLang[refLang];
            // Throws unless files holds an entry for each language and name in read.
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
        // Only counts are compared, so equal numbers of different parts pass.
        if (count != refCount) report.Warning(file, line, $"has {count} {Plural(count, what)}, but {refPath} has {refCount}");
    }

    static string Plural(int n, string word) => CheckReport.Plural(n, word);
}
