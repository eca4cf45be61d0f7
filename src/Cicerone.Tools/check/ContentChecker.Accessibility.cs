using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// What a visitor who cannot see well, or uses a screen reader, would meet: pictures with no text to
/// read, icon buttons with no name, and text colours too close to what they are drawn on (WCAG 2.2).
/// Names are found by the rules the guide's accessibility model uses, not by rules of their own.
/// </summary>
public sealed partial class ContentChecker
{
    static readonly AccessibleWords accessibleWords = new();
    Theme theme;
    SourceDocument settingsLines;

    void CheckAccessibility(Visit v, SourceDocument doc, Scene page, LayoutFacts layout)
    {
        CheckIconButtons(v, doc, page.header?.buttons, ElementPath.Root.Child("header").Child("buttons"), layout.HeaderShowsLabels);
        CheckIconButtons(v, doc, page.footer?.buttons, ElementPath.Root.Child("footer").Child("buttons"), layout.FooterShowsLabels);
        var body = ElementPath.Root.Child("body");
        switch (page)
        {
            case MainScene m:
                var groups = m.body?.Tiles?.Tilegroup ?? new List<TileGroup>();
                for (int g = 0; g < groups.Count; g++)
                    for (int t = 0; t < (groups[g]?.Tile.Count ?? 0); t++)
                    {
                        var tile = groups[g].Tile[t];
                        if (tile == null || !string.IsNullOrWhiteSpace(tile.Text) || IconWord(tile.Icon, v.Lang) != null) continue;
                        report.Warning(doc.Path, doc.Line(body.Child("tiles").Item("tilegroup", g).Item("tile", t)),
                            $"tile{Opening(tile.Action, tile.Data)} has no text: a screen reader has no name to read for it; give it a <text>");
                    }
                break;
            case InfoScene i: CheckPictureTexts(v, doc, i.body?.Images, body.Child("images"), slider: true); break;
            case InfoAltScene a: CheckParagraphPictures(doc, a.body?.PList, body); break;
            case InfoFinalScene f: CheckPictureTexts(v, doc, f.body?.Images, body.Child("images"), slider: true); CheckParagraphPictures(doc, f.body?.PList, body); break;
            case GalleryScene gallery: CheckPictureTexts(v, doc, gallery.body?.Images, body.Child("images"), slider: false); break;
        }
    }

    /// <summary>A bar button is named by the label its slot shows, else by the word for its icon; without either a screen reader says nothing.</summary>
    void CheckIconButtons(Visit v, SourceDocument doc, List<Button> buttons, ElementPath wrapper, bool slotsShowLabels)
    {
        if (buttons == null) return;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            // A slot with no action is hidden.
            if (b == null || string.IsNullOrEmpty(b.action)) continue;
            if (slotsShowLabels && !string.IsNullOrWhiteSpace(b.label)) continue;
            if (IconWord(b.icon, v.Lang) != null) continue;
            var key = (v.Lang, b.icon?.Trim() ?? "", slotsShowLabels);
            if (!namelessButtons.TryGetValue(key, out var places)) namelessButtons[key] = places = new List<(string, int, string)>();
            places.Add((doc.Path, doc.Line(wrapper.Item("button", i)), Opening(b.action, b.data)));
        }
    }

    /// <summary>Bar buttons with no name, by language and icon: the same icon on every page is one finding, at its first place.</summary>
    readonly Dictionary<(string lang, string icon, bool labels), List<(string file, int line, string opening)>> namelessButtons = new();

    void ReportNamelessButtons()
    {
        foreach (var ((lang, icon, labels), places) in namelessButtons.OrderBy(kv => kv.Key.lang, StringComparer.Ordinal).ThenBy(kv => kv.Key.icon, StringComparer.Ordinal))
        {
            var (file, line, opening) = places[0];
            string shows = icon.Length == 0 ? "no icon" : $"the icon \"{icon}\"";
            string more = places.Count > 1 ? $" (and {places.Count - 1} more {Plural(places.Count - 1, "button")} with it in \"{lang}\")" : "";
            string mend = labels ? "give it a <label>"
                : $"these slots show no label, so use an icon the guide has a name for ({string.Join(", ", AccessibleWords.PictureNames.Take(6).Select(n => "ui/" + n))}, ...)";
            report.Warning(file, line, $"button{opening} shows {shows} and no label{more}: a screen reader has no name to read for it; {mend}");
        }
    }

    /// <summary>The word a screen reader says for a button showing only this picture, as the accessibility model finds it; null when there is none.</summary>
    static string IconWord(string icon, string lang)
    {
        if (string.IsNullOrWhiteSpace(icon)) return null;
        return accessibleWords.NameOfPicture(icon[(icon.LastIndexOf('/') + 1)..], lang) is { Length: > 0 } w ? w : null;
    }

    static string Opening(string action, string data) =>
        string.IsNullOrEmpty(action) ? "" : string.IsNullOrEmpty(data) ? $" \"{action}\"" : $" \"{action}\" \"{data}\"";

    /// <summary>
    /// A gallery picture without a description has no name; a slider picture without one is read by
    /// its place only ("picture 2 of 5"). Sliders without descriptions are common, so they are told
    /// once per language (<see cref="ReportSliderPictures"/>) rather than one line per picture.
    /// </summary>
    void CheckPictureTexts(Visit v, SourceDocument doc, Images images, ElementPath wrapper, bool slider)
    {
        var list = images?.Image ?? new List<Image>();
        for (int i = 0; i < list.Count; i++)
        {
            var img = list[i];
            if (img == null || string.IsNullOrEmpty(img.Icon) || AccessibleText.OfPicture(img.Description).Length > 0) continue;
            int line = doc.Line(wrapper.Item("image", i));
            if (slider)
            {
                if (!sliderPicturesWithout.TryGetValue(v.Lang, out var places)) sliderPicturesWithout[v.Lang] = places = new List<string>();
                places.Add($"{doc.Path}:{line}");
            }
            else report.Warning(doc.Path, line, $"picture \"{img.Icon}\" has no <description>: a screen reader has nothing to read for it");
        }
    }

    readonly Dictionary<string, List<string>> sliderPicturesWithout = new(StringComparer.Ordinal);

    void ReportSliderPictures()
    {
        foreach (var lang in languages)
        {
            if (!sliderPicturesWithout.TryGetValue(lang, out var places)) continue;
            report.Warning($"data/{lang}", 0,
                $"{lang}: {places.Count} slider {Plural(places.Count, "picture")} without a <description> ({FirstFew(places)}): a screen reader reads only where each stands (\"{accessibleWords.Position(1, 4, lang)}\")");
        }
    }

    void CheckParagraphPictures(SourceDocument doc, PList plist, ElementPath body)
    {
        var ps = plist?.P ?? new List<P>();
        for (int i = 0; i < ps.Count; i++)
        {
            var img = ps[i]?.Image;
            if (img == null || string.IsNullOrEmpty(img.Icon) || AccessibleText.OfPicture(img.Description).Length > 0) continue;
            report.Warning(doc.Path, doc.Line(body.Child("pList").Item("p", i).Child("image")),
                $"picture \"{img.Icon}\" has no <description>: it shows without a caption and a screen reader has nothing to read for it");
        }
    }

    // ---- contrast ----------------------------------------------------------------------------------

    /// <summary>The theme's colour pairs, and the tile's caption on its card, against WCAG's 4.5:1 for text.</summary>
    void CheckContrast()
    {
        if (theme != null)
            foreach (var (ink, ground) in Theme.Pairs)
            {
                if (theme.ForRole(ink) is not Color fg || theme.ForRole(ground) is not Color bg) continue;
                double ratio = Contrast.Ratio(Contrast.Over(fg, Opaque(bg)), Opaque(bg));
                if (ratio < Contrast.TextMinimum)
                    report.Error(settingsLines?.Path ?? "data/settings.xml", settingsLines?.Line(ElementPath.Root.Child("theme").Child(ink)) ?? 0,
                        $"theme colour \"{ink}\" on \"{ground}\" has a contrast of {ratio:0.00}:1, below the {Contrast.TextMinimum}:1 text needs to be read (WCAG 2.2)");
            }
        CheckTileContrast();
        ReportSliderPictures();
        ReportNamelessButtons();
    }

    void CheckTileContrast()
    {
        View tile;
        try { tile = LayoutFacts.Build(resources, reader => reader.ReadTemplate("Prefabs/Tile")); }
        catch (LayoutException) { return; } // reported with the templates
        var caption = tile?.ChildCount > 0 ? tile.GetChild(0) : null;
        if (caption?.GetComponent<TextLabel>() is not { } label) return;
        // The card and what holds it, painted from the outside in over the page background.
        var ground = Opaque(theme?.background ?? Color.White);
        var chain = new List<View>();
        for (var p = caption.Parent; p != null; p = p.Parent) chain.Insert(0, p);
        foreach (var view in chain)
            if (view.GetComponent<Platform.Image>() is { enabled: true } card) ground = Contrast.Over(Painted(view, card), ground);
        double ratio = Contrast.Ratio(Contrast.Over(Painted(caption, label), ground), ground);
        if (ratio >= Contrast.TextMinimum) return;
        var file = resources.Resolve("Prefabs/Tile", ResourceKind.Template);
        report.Error(Relative(file), FirstLineWith(file, "<TextLabel"),
            $"a tile's text on its card has a contrast of {ratio:0.00}:1, below the {Contrast.TextMinimum}:1 text needs to be read (WCAG 2.2)");
    }

    /// <summary>The colour a view is drawn in: its theme role's colour when its tag names one the theme gives, else its own.</summary>
    Color Painted(View v, Graphic g) => theme?.ForRole(v.tag) is Color c ? c : g.color;

    static int FirstLineWith(string file, string needle)
    {
        try
        {
            var lines = ResourceStore.ReadTextBounded(file).Split('\n');
            for (int i = 0; i < lines.Length; i++) if (lines[i].Contains(needle, StringComparison.Ordinal)) return i + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }

    static Color Opaque(Color c) => Contrast.Over(c, Color.White);
}
