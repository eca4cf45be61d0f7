namespace Cicerone.Platform;

/// <summary>
/// Something the keyboard focus can rest on: an actionable view, or one part of a view that draws
/// several actionable things itself (a marker of a map). <see cref="Rect"/> is where it is on screen
/// (pixels, y up) in the frame it was collected.
/// </summary>
public readonly struct FocusItem : IEquatable<FocusItem>
{
    /// <summary>The view that takes the item's events (the map for its markers).</summary>
    public readonly View View;
    /// <summary>-1 for the view itself, otherwise the index its <see cref="IFocusParts"/> gave the part.</summary>
    public readonly int Part;
    public readonly Rect Rect;
    /// <summary>What the part is called (a marker's label); null for a view, whose name comes from its views.</summary>
    public readonly string Name;
    /// <summary>What the part stands for (a map's <see cref="MapMarker"/>); null for a view.</summary>
    public readonly object Target;

    public FocusItem(View view, Rect rect, int part = -1, string name = null, object target = null)
    {
        View = view; Rect = rect; Part = part; Name = name; Target = target;
    }

    public bool IsNone => View == null;
    public bool IsPart => Part >= 0;
    public static FocusItem None => default;

    /// <summary>Same view and part, wherever it has moved.</summary>
    public bool Equals(FocusItem o) => View == o.View && Part == o.Part;
    public override bool Equals(object obj) => obj is FocusItem f && Equals(f);
    public override int GetHashCode() => HashCode.Combine(View, Part);
    public override string ToString() => IsNone ? "(none)" : IsPart ? $"{View.name}#{Part} {Name}" : View.name;
}

/// <summary>A component whose view draws several actionable parts itself (the markers of a map); each is a stop of the focus.</summary>
public interface IFocusParts
{
    /// <summary>Adds the parts that can be used now, with their screen rects, in any order.</summary>
    void CollectFocusParts(List<FocusItem> into);
}

/// <summary>A control that takes the focus without a click handler of its own (a slider moved with the arrows).</summary>
public interface IFocusable
{
    bool CanFocus { get; }
}

[Flags]
public enum KeyModifiers { None = 0, Shift = 1, Control = 2, Alt = 4 }

/// <summary>
/// A component that takes keys. The focus asks, for every key that went down this frame, first the
/// handlers on the focused view and its ancestors (nearest first), then every other live handler of
/// the tree (a map pans with the arrows, a stop-number keypad takes Enter while it holds digits),
/// and only then uses the key itself (Tab, arrows between items, Enter and Space to activate).
/// Returning true takes the key: it is marked in <see cref="Input.ConsumedKeys"/> and goes no further.
/// </summary>
public interface IKeyHandler
{
    /// <param name="focused">the item the focus is on (none when nothing is focused)</param>
    bool OnKey(Key key, KeyModifiers modifiers, FocusItem focused);
}
