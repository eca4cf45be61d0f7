/*
 * Opens every page of the bundled sample guide in every language and fails if one logs an error or
 * lands on another layout. SampleGuideCopy copies the bundle into its own content folder, and its
 * Pages method lists the documents from the bundle itself. SampleGuideTests shares one copy as a
 * class fixture but starts a new GuideRun for each page, so log lines and the current layout
 * belong to that page.
 */
using System.Xml.Linq;
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;

namespace Cicerone.Tests.Pages;

/// <summary>A copy of the bundled sample guide, shared by the tests that open its pages.</summary>
public sealed class SampleGuideCopy : IDisposable
{
    /// <summary>
    /// Owned by this object and removed with it; runs opened on it must be disposed first.
    /// </summary>
    public ContentFolder Content { get; } = new();

    public SampleGuideCopy()
    {
        var bundled = GuideOptions.BundledContentDir;
        foreach (var file in Directory.EnumerateFiles(bundled, "*", SearchOption.AllDirectories))
        {
            // Keeping the path relative to the bundle preserves the folders by which documents and
            // pictures are found.
            var rel = Path.GetRelativePath(bundled, file);
            var target = Path.Combine(Content.Root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>The guide on this copy in English, opened at <paramref name="page"/> ("TYPE:DOCUMENT") and settled.</summary>
    public GuideRun Open(string page)
    {
        // The caller owns the returned run and has to dispose it.
        var run = new GuideRun(Content, language: "en", startPage: page);
        run.Host.RunUntilStable(120);
        return run;
    }

    /// <summary>(language, document, page type) of every page document, the type as its document writes it.</summary>
    public static IEnumerable<(string language, string document, string type)> Pages()
    {
        var data = Path.Combine(GuideOptions.BundledContentDir, "data");
        // Without a data folder the sequence is empty, which the test below reports through
        // NotEmpty instead of passing with nothing checked.
        if (!Directory.Exists(data)) yield break;
        foreach (var dir in Directory.EnumerateDirectories(data).OrderBy(d => d, StringComparer.Ordinal))
            foreach (var file in Directory.EnumerateFiles(dir, "*.xml").OrderBy(f => f, StringComparer.Ordinal))
            {
                // Null when the root has no type element; the caller has to handle that. A
                // document that is not well-formed XML throws here.
                var type = XDocument.Load(file).Root?.Element("type")?.Value;
                yield return (Path.GetFileName(dir), Path.GetFileNameWithoutExtension(file), type);
            }
    }

    public void Dispose() => Content.Dispose();
}

public class SampleGuideTests : IClassFixture<SampleGuideCopy>
{
    readonly SampleGuideCopy guide;
    public SampleGuideTests(SampleGuideCopy guide) => this.guide = guide;

    [Fact]
    public void EveryPageInEveryLanguageOpensWithoutAnErrorLine()
    {
        var pages = SampleGuideCopy.Pages().ToList();
        Assert.NotEmpty(pages);
        // Collected over all pages, so that one failing run names every broken page and not just
        // the first.
        var failures = new List<string>();
        foreach (var (language, document, type) in pages)
        {
            if (string.IsNullOrEmpty(type)) { failures.Add($"{language}/{document}: the document names no page type"); continue; }
            using var run = new GuideRun(guide.Content, language: language, startPage: type + ":" + document);
            run.Host.RunUntilStable(120);
            // A page can fall back to another layout, so the name is checked as well as the log.
            if (Layouts.CurrentName != type) failures.Add($"{language}/{document}: layout \"{Layouts.CurrentName}\" instead of \"{type}\"");
            foreach (var line in run.Log.Lines.Where(l => l.StartsWith("error:")))
                failures.Add($"{language}/{document} ({type}): {line}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
