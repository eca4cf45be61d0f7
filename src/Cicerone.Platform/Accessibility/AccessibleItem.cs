namespace Cicerone.Platform;

/// <summary>
/// One item a screen reader sees, as it was when its snapshot was taken: role, name, the whole text
/// of a text item, states, screen bounds (y up, screen pixels) and its children in reading order.
/// Items are immutable, so another thread may read them; <see cref="View"/> and <see cref="Marker"/>
/// say what the item stands for and are for the UI thread only.
/// </summary>
public sealed class AccessibleItem
{
    /// <summary>Stays the same for the same view (or marker) across snapshots; never 0.</summary>
    public long Id { get; }
    public AccessibleRole Role { get; }
    public string Name { get; }
    /// <summary>More about the item (a list entry's second line), or "".</summary>
    public string Description { get; }
    /// <summary>The text shown (a paragraph's whole text without tags); "" for items without text.</summary>
    public string Text { get; }
    public AccessibleStates States { get; }
    public Rect Bounds { get; }
    public IReadOnlyList<AccessibleItem> Children { get; }
    /// <summary>True when the item has the default action "click", which does what a tap does.</summary>
    public bool HasClick { get; }
    public View View { get; }
    public MapMarker Marker { get; }
    /// <summary>Where a slider stands (a pager's picture, a gallery's picture, a slider's value); null for other items.</summary>
    public AccessibleValue? Value { get; }

    internal AccessibleItem(long id, AccessibleRole role, string name, string description, string text, AccessibleStates states,
        Rect bounds, IReadOnlyList<AccessibleItem> children, bool hasClick, View view, MapMarker marker, AccessibleValue? value = null)
    {
        Id = id; Role = role; Name = name ?? ""; Description = description ?? ""; Text = text ?? "";
        States = states; Bounds = bounds; Children = children ?? Array.Empty<AccessibleItem>();
        HasClick = hasClick; View = view; Marker = marker; Value = value;
    }

    public bool Has(AccessibleStates s) => (States & s) == s;

    public override string ToString() => $"{Role} \"{Name}\"";
}

/// <summary>
/// The accessible items of the page shown, taken at one moment on the UI thread: the page title
/// (the frame's name), the content's language and direction, and the items in reading order.
/// Immutable: the UI thread publishes it and any thread may read it.
/// </summary>
public sealed class AccessibilitySnapshot
{
    readonly Dictionary<long, AccessibleItem> byId = new();
    readonly Dictionary<long, AccessibleItem> parentOf = new();

    public string Title { get; }
    public string Language { get; }
    public bool RightToLeft { get; }
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
    public IReadOnlyList<AccessibleItem> Items { get; }
    /// <summary>The item with keyboard focus, or null.</summary>
    public AccessibleItem Focused { get; }

    public static readonly AccessibilitySnapshot Empty = new("", "", false, 0, 0, Array.Empty<AccessibleItem>());

    internal AccessibilitySnapshot(string title, string language, bool rightToLeft, int width, int height, IReadOnlyList<AccessibleItem> items)
    {
        Title = title ?? ""; Language = language ?? ""; RightToLeft = rightToLeft;
        ScreenWidth = width; ScreenHeight = height; Items = items;
        foreach (var item in items) Index(item, null);
        foreach (var item in All()) if (item.Has(AccessibleStates.Focused)) { Focused = item; break; }
    }

    void Index(AccessibleItem item, AccessibleItem parent)
    {
        byId[item.Id] = item;
        if (parent != null) parentOf[item.Id] = parent;
        foreach (var c in item.Children) Index(c, item);
    }

    public AccessibleItem Find(long id) => byId.GetValueOrDefault(id);
    /// <summary>The item that holds <paramref name="item"/>, or null for a top-level item.</summary>
    public AccessibleItem ParentOf(AccessibleItem item) => item == null ? null : parentOf.GetValueOrDefault(item.Id);
    public int Count => byId.Count;

    /// <summary>Every item, depth first in reading order.</summary>
    public IEnumerable<AccessibleItem> All()
    {
        var stack = new Stack<AccessibleItem>();
        for (int i = Items.Count - 1; i >= 0; i--) stack.Push(Items[i]);
        while (stack.Count > 0)
        {
            var item = stack.Pop();
            yield return item;
            for (int i = item.Children.Count - 1; i >= 0; i--) stack.Push(item.Children[i]);
        }
    }

    /// <summary>The items that take focus, in reading order (the order Tab visits them).</summary>
    public IEnumerable<AccessibleItem> FocusOrder() => All().Where(i => i.Has(AccessibleStates.Focusable));
}
