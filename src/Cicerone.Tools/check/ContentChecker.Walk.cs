using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>The walk from "main": each document reached, its bars, markers and the actions it follows.</summary>
public sealed partial class ContentChecker
{
    void Drain(bool markReached)
    {
        while (queue.Count > 0)
        {
            var v = queue.Dequeue();
            var doc = Find(v.Lang, v.Name);
            if (doc == null) { Missing(v); continue; }
            if (markReached) reached.Add((v.Lang, v.Name));
            report.Links.AddPage(v.Lang, v.Name, v.Type);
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
        else
        {
            var (hint, edits) = DocumentHint(v);
            report.Links.MarkMissing(v.Lang, v.Name);
            if (fallback == v.Lang || !languages.Contains(fallback))
                report.Error(v.FromFile, v.FromLine, $"document \"{v.Name}\" is missing in \"{v.Lang}\"{hint}", edits);
            else
                report.Error(v.FromFile, v.FromLine, $"document \"{v.Name}\" is missing in \"{v.Lang}\" and in the fallback \"{fallback}\"{hint}", edits);
        }
    }

    void CheckDocument(Visit v, SourceDocument doc)
    {
        if (doc.Text == null) return;
        var layout = Layout(v.Type);
        var cls = PageTypes.ClassFor(v.Type);
        var (hint, edits) = cls == null ? WordHint(v) : ("", Array.Empty<Edit>());
        if (!layout.Exists)
        {
            report.Error(v.FromFile, v.FromLine, $"page type \"{v.Type}\" has no screen layout (layouts/{v.Type}.xml){hint}", edits);
        }
        if (cls == null)
        {
            if (layout.Exists) report.Error(v.FromFile, v.FromLine, $"page type \"{v.Type}\" is not one the guide can build{hint}", edits);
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
        CheckElementNames(doc.Path, doc.Lines, cls, doc.Text.Split('\n'));
        if (result.Value is GalleryScene gallery)
            foreach (var (element, problem) in GalleryScene.ZoomProblems(gallery.minZoom, gallery.maxZoom))
                report.Error(doc.Path, doc.Line(ElementPath.Root.Child(element)), problem);

        CheckBars(v, doc, facts, layout);
        CheckAccessibility(v, doc, (Scene)result.Value, layout);
        foreach (var r in facts.Resources) CheckResource(doc, r.Path, r.Kind, doc.Line(r.At));
        CheckMarkers(doc, facts);
        if (result.Value is ModelScene modelPage) CheckModelPage(doc, modelPage);
        if (result.Value is TourScene tourPage) CheckTour(v, doc, tourPage);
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
        switch (LoadData.KindOf(word))
        {
            case ActionKind.Back: case ActionKind.None: case ActionKind.Exit: case ActionKind.MoveToMarker: case ActionKind.ToggleMapStyle:
            case ActionKind.Navigation: case ActionKind.Display:
                return;
            case ActionKind.Url: case ActionKind.WebView:
                if (!Network.IsWebAddress(site.Data))
                    report.Error(doc.Path, line, $"\"{word}\" address \"{site.Data}\" is not an http or https address; the guide does not open it");
                return;
            case ActionKind.Audio:
                CheckResource(doc, site.Data, ResourceKind.Audio, line);
                NoteCaptions(v.Lang, site.Data, ResourceKind.Audio);
                return;
            case ActionKind.Language:
                if (string.IsNullOrEmpty(site.Data) || !ResourceStore.IsSafePath(site.Data) || site.Data.Contains('/') || site.Data.Contains('\\')
                    || !Directory.Exists(System.IO.Path.Combine(contentDir, "data", site.Data)))
                    report.Error(doc.Path, line, $"language \"{site.Data}\" names no language folder (data/{site.Data}/)");
                return;
            case ActionKind.GoTo:
                if (!LoadData.TryParseGoto(site.Data, out _, out _, out _))
                    report.Error(doc.Path, line, $"\"goto\" data \"{site.Data}\" is not three numbers: latitude,longitude,zoom (for example 44.8,20.4,15)");
                return;
            case ActionKind.Video:
                if (!Layout("video").Exists) report.Error(doc.Path, doc.Line(site.Path), "page type \"video\" has no screen layout (layouts/video.xml)");
                CheckVideo(doc, site.Data, line);
                if (!VideoController.IsNetworkAddress(site.Data)) NoteCaptions(v.Lang, site.Data, ResourceKind.Video);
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
        var next = new Visit(v.Lang, site.Data, word, doc.Path, line) { ActionLine = doc.Line(site.Path.Child("action")) };
        // A word that is no page type and has no layout is most likely a misspelt one: the page never opens.
        if (PageTypes.ClassFor(word) == null && !Layout(word).Exists)
        {
            var (hint, edits) = WordHint(next);
            report.Error(doc.Path, line, $"page type \"{word}\" has no screen layout (layouts/{word}.xml){hint}", edits);
            return;
        }
        queue.Enqueue(next);
        report.Links.AddLink(v.Lang, v.Name, site.Data, word);
        if (word == "gallery") galleryOpeners.Add((next, site, doc.Path, doc.Line(site.Path)));
    }
}
