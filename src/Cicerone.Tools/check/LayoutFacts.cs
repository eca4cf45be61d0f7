using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// What the check needs to know of one screen layout: whether it exists and can be built, and how many
/// header and footer button slots its bars hold. Counted from the layout as the guide builds it.
/// </summary>
public sealed class LayoutFacts
{
    public string Name { get; init; }
    public bool Exists { get; init; }
    /// <summary>Why the layout could not be built (file, line, problem); null when it builds.</summary>
    public LayoutException Broken { get; init; }
    /// <summary>Header button slots: the header's children minus the title, minus "CountText" when the layout shows one; null without a header.</summary>
    public int? HeaderSlots { get; init; }
    /// <summary>Footer button slots (the footer's children); null without a footer.</summary>
    public int? FooterSlots { get; init; }
    /// <summary>Whether the bar's first slot shows a button's label (a text label as its second child, as the guide fills it).</summary>
    public bool HeaderShowsLabels { get; init; }
    public bool FooterShowsLabels { get; init; }
    /// <summary>What a map layout lacks that its page needs (map view, marker component, route-finder panel, usable map packs and labels files).</summary>
    public IReadOnlyList<string> MapProblems { get; init; } = Array.Empty<string>();

    /// <summary>Builds the layout detached from any running scene and counts its slots.</summary>
    public static LayoutFacts Read(ResourceStore store, string name)
    {
        if (!ResourceStore.IsSafePath("layouts/" + name) || store.Resolve("layouts/" + name, ResourceKind.Layout) == null)
            return new LayoutFacts { Name = name, Exists = false };
        IReadOnlyList<View> roots;
        try { roots = Build(store, reader => reader.ReadLayout(name)); }
        catch (LayoutException e) { return new LayoutFacts { Name = name, Exists = true, Broken = e }; }
        if (roots == null) return new LayoutFacts { Name = name, Exists = false };

        var active = roots.SelectMany(ActiveViews).ToList();
        var header = active.FirstOrDefault(v => v.name == "header");
        var footer = active.FirstOrDefault(v => v.name == "footer");
        bool countText = active.Any(v => v.name == "CountText");
        return new LayoutFacts
        {
            Name = name,
            Exists = true,
            HeaderSlots = header == null ? null : Math.Max(0, Scene.HeaderSlots(header, countText)),
            FooterSlots = footer?.ChildCount,
            HeaderShowsLabels = ShowsLabels(header),
            FooterShowsLabels = ShowsLabels(footer),
            MapProblems = PageTypes.IsMap(name) ? MapLayoutProblems(roots, store) : Array.Empty<string>(),
        };
    }

    static bool ShowsLabels(View bar) =>
        bar?.ChildCount > 0 && bar.GetChild(0) is { ChildCount: > 1 } slot && slot.GetChild(1).GetComponent<TextLabel>() != null;

    static List<string> MapLayoutProblems(IReadOnlyList<View> roots, ResourceStore store)
    {
        var problems = new List<string>();
        var all = roots.SelectMany(r => r.SelfAndDescendants()).ToList();
        var map = all.Select(v => v.GetComponent<MapView>()).FirstOrDefault(m => m != null);
        if (map == null) problems.Add("has no map view (a MapView component)");
        if (map != null) problems.AddRange(map.LayoutNumberProblems().Select(p => "has a number out of range: " + p));
        if (!all.Any(v => v.GetComponent<MarkerClick>() != null)) problems.Add("has no MarkerClick component; its markers would not show");
        var controls = roots.FirstOrDefault(r => r.name == "Canvas")?.GetChild(0)?.GetChild(1);
        if (controls == null || controls.ChildCount < 4 || controls.GetChild(0).GetComponent<Dropdown>() == null || controls.GetChild(1).GetComponent<Dropdown>() == null
            || controls.GetChild(2).GetComponent<TextLabel>() == null || controls.GetChild(3).GetComponent<TextLabel>() == null)
            problems.Add("has no route-finder panel as the page fills it (\"Canvas\", first child, second child: two dropdowns, then two text labels)");
        var styles = all.SelectMany(v => v.GetComponents<TileSource>()).ToList();
        if (map != null && styles.Count == 0) problems.Add("has no map style (a TileSource on a view under the map)");
        if (map != null && styles.Count > 0 && !styles.Any(s => s.mapType == map.mapType))
            problems.Add($"opens with the map type \"{map.mapType}\", which none of its styles has");
        foreach (var s in styles)
        {
            if (!string.IsNullOrWhiteSpace(s.url) && !XyzTileSource.IsUsableTemplate(s.url, out var why)) problems.Add($"style \"{s.mapType}\": {why}");
            if (string.IsNullOrWhiteSpace(s.pack)) continue;
            var file = ResourceStore.IsSafePath(s.pack) ? store.Resolve(s.pack, ResourceKind.TilePack) : null;
            if (file == null) { problems.Add($"style \"{s.mapType}\": the map pack \"{s.pack}\" names nothing"); continue; }
            try { MbtilesPack.Open(file).Dispose(); }
            catch (TileFetchException e) { problems.Add($"style \"{s.mapType}\": the map pack \"{s.pack}\" cannot be used: {e.Message}"); }
        }
        foreach (var labels in all.SelectMany(v => v.GetComponents<MapLabels>()))
        {
            if (string.IsNullOrWhiteSpace(labels.source)) continue;
            var text = ResourceStore.IsSafePath(labels.source) ? store.LoadText(labels.source) : null;
            if (text == null) { problems.Add($"the map labels file \"{labels.source}\" names nothing; the map shows no place names"); continue; }
            var found = new List<string>();
            MapLabelFile.Parse(text, found);
            foreach (var f in found.Take(5)) problems.Add($"the map labels file \"{labels.source}\": {f}");
        }
        return problems;
    }

    /// <summary>Builds a layout or template from <paramref name="store"/>, detached from any running scene.</summary>
    public static T Build<T>(ResourceStore store, Func<LayoutReader, T> build)
    {
        // Layouts name the guide's own components as well as the platform's.
        ComponentTypes.Register(typeof(Scene).Assembly);
        // Layout fields that name pictures load them from the reader's own store.
        return build(new LayoutReader(store));
    }

    /// <summary>Active views depth-first in child order, as the guide finds views by name.</summary>
    static IEnumerable<View> ActiveViews(View v)
    {
        if (!v.ActiveSelf) yield break;
        yield return v;
        foreach (var c in v.Children)
            foreach (var d in ActiveViews(c)) yield return d;
    }
}
