using System.Text;
using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// The view names of screen layouts as the guide builds them (templates a layout names included),
/// for flows ("tapOn: {view: ...}") and for docs/authoring.md, which shows them for every bundled layout.
/// </summary>
public static class LayoutViewNames
{
    /// <summary>The names of one layout's views in child order, each once; hidden ones (not found by name until shown) apart.</summary>
    public static (IReadOnlyList<string> shown, IReadOnlyList<string> hidden) Of(ResourceStore store, string layout)
    {
        var roots = LayoutFacts.Build(store, reader => reader.ReadLayout(layout));
        var shown = new List<string>();
        var hidden = new List<string>();
        void Walk(View v, bool active)
        {
            active &= v.ActiveSelf;
            var list = active ? shown : hidden;
            if (!string.IsNullOrEmpty(v.name) && !shown.Contains(v.name) && !list.Contains(v.name)) list.Add(v.name);
            foreach (var c in v.Children) Walk(c, active);
        }
        foreach (var r in roots ?? Array.Empty<View>()) Walk(r, true);
        hidden.RemoveAll(shown.Contains);
        return (shown, hidden);
    }

    /// <summary>The layouts of the folder "layouts" of <paramref name="contentDir"/> by name.</summary>
    public static IEnumerable<string> LayoutsIn(string contentDir)
    {
        var dir = Path.Combine(contentDir, "layouts");
        return Directory.Exists(dir)
            ? Directory.GetFiles(dir, "*.xml").Select(f => Path.GetFileNameWithoutExtension(f)).OrderBy(n => n, StringComparer.Ordinal)
            : Enumerable.Empty<string>();
    }

    /// <summary>Every bundled layout's view names as Markdown, one entry per layout.</summary>
    public static string Markdown()
    {
        var store = GuideApp.CreateStore(new GuideOptions());
        var text = new StringBuilder();
        foreach (var layout in LayoutsIn(GuideOptions.BundledContentDir))
        {
            var (shown, hidden) = Of(store, layout);
            text.Append($"- `{layout}`: {string.Join(", ", shown.Select(n => $"`{n}`"))}");
            if (hidden.Count > 0) text.Append($"; hidden at first: {string.Join(", ", hidden.Select(n => $"`{n}`"))}");
            text.Append('\n');
        }
        return text.ToString();
    }
}
