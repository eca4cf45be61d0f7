namespace Cicerone.Platform;

/// <summary>
/// The pager from the keyboard: it is a stop of the focus, and Left and Right (with the focus on it
/// or on something in its pages) turn to the page on that side, which is the next one on the left
/// of a right-to-left page.
/// </summary>
public partial class SnapPager : IKeyHandler, IFocusable
{
    /// <summary>A stop of its own when it has pages to turn and nothing in them takes the focus (a picture that opens the gallery does).</summary>
    public bool CanFocus
    {
        get
        {
            if (PageCount < 2) return false;
            if (content == null) return true;
            foreach (var v in content.SelfAndDescendants())
                if (v != content && v.ActiveInHierarchy && FocusCollector.IsActionable(v)) return false;
            return true;
        }
    }

    public bool OnKey(Key key, KeyModifiers modifiers, FocusItem focused)
    {
        if (key is not (Key.Left or Key.Right) || modifiers != KeyModifiers.None || PageCount < 2) return false;
        if (focused.IsNone || !UiMath.IsSelfOrDescendant(focused.View, view)) return false;
        bool toTheRight = key == Key.Right;
        bool mirrored = UiMath.Mirrored(view.LocalToWorld);
        if (toTheRight != mirrored) Next(); else Previous();
        return true;
    }
}
