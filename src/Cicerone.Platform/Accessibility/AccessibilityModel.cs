using System.Runtime.CompilerServices;

namespace Cicerone.Platform;

/// <summary>
/// The accessible items of the page shown, read from the scene graph on the UI thread: every
/// active interface view that means something to a visitor becomes an item with a role, a name and
/// states, in reading order (<see cref="ReadingOrder"/>). Buttons, tiles and list entries are named
/// by their text, else by the word for their icon; text labels are labels, paragraphs or headings;
/// pictures are named by their <see cref="Accessible"/> text and left out without one (decoration);
/// a pager is a slider named by its position; a map holds its markers. Nothing is read until
/// <see cref="Build"/> is called, so a guide that no screen reader watches pays nothing.
/// </summary>
public sealed partial class AccessibilityModel
{
    readonly SceneGraph graph;
    readonly IAccessibleWords words;
    readonly ConditionalWeakTable<MapMarker, object> markerIds = new();
    long nextMarkerId = -1;

    /// <summary>The last snapshot <see cref="Build"/> made (empty before the first).</summary>
    public AccessibilitySnapshot Latest { get; private set; } = AccessibilitySnapshot.Empty;

    public AccessibilityModel(SceneGraph graph, IAccessibleWords words)
    {
        this.graph = graph ?? throw new ArgumentNullException(nameof(graph));
        this.words = words ?? new PlainAccessibleWords();
    }

    /// <summary>
    /// Reads the page as it is now (after the frame's layout, so bounds are current). The item of
    /// <paramref name="focusedView"/> (or of <paramref name="focusedMarker"/>) is marked focused.
    /// </summary>
    public AccessibilitySnapshot Build(View focusedView = null, MapMarker focusedMarker = null)
    {
        var pass = new Pass(this, focusedView, focusedMarker);
        var canvases = graph.Roots
            .Select((root, index) => (root, index, canvas: root.GetComponent<Canvas>()))
            .Where(t => t.canvas != null && t.root.ActiveInHierarchy)
            .OrderBy(t => t.canvas.sortingOrder).ThenBy(t => t.index);
        // Every canvas is read as one page: a map drawn on a canvas of its own reads between the bars around it.
        var screen = new Rect(0, 0, Device.ScreenWidth, Device.ScreenHeight);
        var ordered = pass.CollectRoots(canvases.Select(t => t.root), screen);
        string title = FirstHeading(ordered) ?? graph.CurrentLayoutName ?? "";
        Latest = new AccessibilitySnapshot(title, graph.Language, graph.RightToLeft, Device.ScreenWidth, Device.ScreenHeight, ordered);
        return Latest;
    }

    static string FirstHeading(IEnumerable<AccessibleItem> items)
    {
        foreach (var item in items)
        {
            if (item.Role == AccessibleRole.Heading && item.Name.Length > 0) return item.Name;
            var inner = FirstHeading(item.Children);
            if (inner != null) return inner;
        }
        return null;
    }

    long IdOf(MapMarker m)
    {
        if (markerIds.TryGetValue(m, out var boxed)) return (long)boxed;
        long id = nextMarkerId--;
        markerIds.Add(m, id);
        return id;
    }
}
