/*
 * Walks the active views of the scene graph and turns those with a meaning into a tree of
 * accessible items. Build creates a Pass for each snapshot and calls CollectRoots; Collect then
 * goes down the views, RoleOf decides what each one is, Make fills in its name, states and value,
 * and Ordered flattens the entries into reading order. The clip rectangle travels down the
 * recursion and decides which items count as showing. The static helpers at the end read a
 * control's value and a marker's place on the screen; Click and SetValue use them too, so a
 * snapshot and the actions on it measure alike.
 */
using System.Numerics;

namespace Cicerone.Platform;

public sealed partial class AccessibilityModel
{
    /// <summary>One walk over the views; keeps what the walk needs to know about focus.</summary>
    sealed class Pass(AccessibilityModel model, View focusedView, MapMarker focusedMarker)
    {
        readonly IAccessibleWords words = model.words;
        readonly string language = model.graph.Language;

        /// <summary>An item, or the items of a scrolling area read as one block where the area stands.</summary>
        readonly record struct Entry(Rect Bounds, AccessibleItem Item, List<Entry> Run);

        public List<AccessibleItem> CollectRoots(IEnumerable<View> roots, Rect clip)
        {
            // All roots fill one list, so their entries are sorted against each other by bounds
            // and not root by root.
            var entries = new List<Entry>();
            foreach (var root in roots) Collect(root, entries, clip);
            return Ordered(entries, sort: true);
        }

        /// <summary>
        /// An entry without an item stands for a scrolling area: its run is ordered by itself and
        /// spliced in at the area's place. Runs are sorted even when the outer list keeps tree
        /// order, and an empty run adds nothing.
        /// </summary>
        List<AccessibleItem> Ordered(List<Entry> entries, bool sort)
        {
            var result = new List<AccessibleItem>(entries.Count);
            var order = sort ? ReadingOrder.Sort(entries, e => e.Bounds, model.graph.RightToLeft) : entries;
            foreach (var e in order)
                if (e.Item != null) result.Add(e.Item);
                else result.AddRange(Ordered(e.Run, sort: true));
            return result;
        }

        void Collect(View v, List<Entry> into, Rect clip)
        {
            // Testing the view's own flag is enough, because the walk only gets here through
            // active parents and Build passes only roots active in the hierarchy. Each early
            // return here drops the whole subtree.
            if (!v.ActiveSelf || !v.IsAlive) return;
            var acc = v.GetComponent<Accessible>();
            if (acc != null && acc.hidden) return;
            var group = v.GetComponent<CanvasGroup>();
            if (group != null && group.alpha <= 0) return;
            // Narrowed before the view's own item is made, so a mask limits the view itself as
            // well as its descendants.
            if (v.GetComponent<RectMask>() != null) clip = clip.Intersect(v.WorldRect);

            var role = RoleOf(v, acc);
            if (role == AccessibleRole.Auto)
            {
                // What scrolls is read in one piece where its area stands, not mixed with the bars around it.
                var target = into;
                // The new list becomes the target for the children, while the area's bounds place
                // them as a block among their neighbours. The clip stays as it is: only a RectMask
                // narrows it.
                if (Live(v.GetComponent<ScrollView>())) { target = new List<Entry>(); into.Add(new Entry(v.WorldRect, null, target)); }
                foreach (var child in v.Children) Collect(child, target, clip);
                return;
            }
            List<AccessibleItem> children = null;
            // For a role that is no container the walk stops here: labels inside a button get no
            // items of their own, and their text reaches the button's name through
            // AccessibleText.Inside.
            if (IsContainer(role))
            {
                var inner = new List<Entry>();
                foreach (var child in v.Children) Collect(child, inner, clip);
                if (v.GetComponent<MapView>() is { } map) AddMarkers(map, inner, clip);
                // A pager's pages read in their own order (they wrap round), not where they happen to lie.
                children = Ordered(inner, sort: role != AccessibleRole.Slider);
            }
            var item = Make(v, acc, role, clip, children);
            into.Add(new Entry(item.Bounds, item, null));
        }

        static bool IsContainer(AccessibleRole role) => role is AccessibleRole.List or AccessibleRole.Map or AccessibleRole.Slider or AccessibleRole.Frame;

        /// <summary>
        /// The order of the tests is the precedence: a role set on the Accessible wins, then a
        /// button, then anything with a value, so a view with both a Button and a Slider is a push
        /// button. Auto as the result means the view gets no item and its children move up to the
        /// nearest container.
        /// </summary>
        static AccessibleRole RoleOf(View v, Accessible acc)
        {
            if (acc != null && acc.role != AccessibleRole.Auto) return acc.role;
            if (Live(v.GetComponent<Button>())) return AccessibleRole.PushButton;
            if (Live(v.GetComponent<SnapPager>()) || Live(v.GetComponent<Slider>()) || ValueSource(v) != null) return AccessibleRole.Slider;
            if (Live(v.GetComponent<MapView>())) return AccessibleRole.Map;
            if (v.GetComponent<TextLabel>() is { } label && Live(label))
            {
                var text = AccessibleText.Plain(label);
                if (text.Length == 0) return AccessibleRole.Auto;
                // Plain has trimmed the text, so a line end here lies between words. One line of
                // 120 characters is still a label, 121 make a paragraph.
                return text.Contains('\n') || text.Length > 120 ? AccessibleRole.Paragraph : AccessibleRole.Label;
            }
            if (acc != null && Live(v.GetComponent<Image>()) && (!string.IsNullOrEmpty(acc.label) || acc.labelledBy != null || !string.IsNullOrEmpty(acc.word)))
                return AccessibleRole.Image;
            return AccessibleRole.Auto;
        }

        static bool Live(Component c) => c != null && c.enabled && !c.destroyed;

        AccessibleItem Make(View v, Accessible acc, AccessibleRole role, Rect clip, List<AccessibleItem> children)
        {
            var bounds = v.WorldRect;
            // Changed before the name and states are worked out, so the item is treated as a
            // button throughout.
            if (role == AccessibleRole.PageTab && !BarShowsCurrent(v)) role = AccessibleRole.PushButton;
            var button = v.GetComponent<Button>();
            // Becomes HasClick, which Click requires. It does not depend on the button being
            // interactable; that only decides the Enabled state below.
            bool clickable = Live(button) || EventRouting.HasHandler<IPointerClickHandler>(v);
            var states = AccessibleStates.Visible;
            if (bounds.width > 0 && bounds.height > 0 && bounds.Overlaps(clip)) states |= AccessibleStates.Showing;
            bool enabled = button == null || button.IsInteractable();
            if (v.GetComponent<Slider>() is { } slider) enabled &= slider.interactable;
            if (enabled) states |= AccessibleStates.Enabled;
            bool focusable = clickable || role is AccessibleRole.Slider or AccessibleRole.PushButton or AccessibleRole.Link or AccessibleRole.PageTab;
            if (focusable) states |= AccessibleStates.Focusable;
            // A focused marker takes precedence over the focused view: its own item gets the state
            // in AddMarkers, so the map's view is not marked as well.
            if (focusable && focusedMarker == null && v == focusedView) states |= AccessibleStates.Focused;
            if (acc?.selectedWhen != null && acc.selectedWhen.ActiveInHierarchy) states |= AccessibleStates.Selected;

            // A null name means that nothing explicit was found, and only then do the cases below
            // derive one. A name still null at the end becomes "" in the item.
            string name = ExplicitName(acc), description = "", text = "";
            AccessibleValue? value = null;
            switch (role)
            {
                // The role alone is not enough: a heading set on a view without a TextLabel goes
                // to the default case and is named by the texts inside it.
                case AccessibleRole.Heading or AccessibleRole.Paragraph or AccessibleRole.Label when v.GetComponent<TextLabel>() is { } label:
                    text = AccessibleText.Plain(label);
                    name ??= AccessibleText.OneLine(text);
                    break;
                case AccessibleRole.Slider:
                    value = ValueOf(v);
                    name ??= SliderName(value);
                    break;
                case AccessibleRole.Map:
                    name ??= words.Word("map", language);
                    break;
                case AccessibleRole.Image or AccessibleRole.List or AccessibleRole.Frame:
                    break;
                default:
                    text = AccessibleText.Inside(v);
                    if (name == null)
                    {
                        // The first label's first line is the name and the rest the description:
                        // "Old Town\n2 km\nOpen" gives "Old Town" and "2 km Open". The icon's word
                        // is asked for only when there is no text at all.
                        int nl = text.IndexOf('\n');
                        name = nl < 0 ? text : text[..nl];
                        description = nl < 0 ? "" : AccessibleText.OneLine(text[(nl + 1)..]);
                        if (name.Length == 0) name = IconName(v) ?? "";
                    }
                    break;
            }
            return new AccessibleItem(v.id, role, name, description, text, states, bounds, children, clickable, v, null, value);
        }

        /// <summary>A bar is a row of tabs while one of its slots marks the page shown; otherwise its slots are buttons.</summary>
        static bool BarShowsCurrent(View slot)
        {
            var bar = slot.Parent;
            if (bar == null) return false;
            foreach (var s in bar.Children)
                if (s.ActiveInHierarchy && s.GetComponent<Accessible>() is { selectedWhen: { } mark } && mark.ActiveInHierarchy) return true;
            return false;
        }

        /// <summary>
        /// Tries the label, then the word, then the labelling view's text; a source that yields
        /// nothing lets the next one try. Null tells Make to derive the name itself.
        /// </summary>
        string ExplicitName(Accessible acc)
        {
            if (acc == null) return null;
            if (!string.IsNullOrEmpty(acc.label)) return acc.label;
            if (!string.IsNullOrEmpty(acc.word) && words.Word(acc.word, language) is { Length: > 0 } w) return w;
            if (acc.labelledBy != null && acc.labelledBy.ActiveInHierarchy)
            {
                var t = AccessibleText.OneLine(AccessibleText.Inside(acc.labelledBy));
                if (t.Length > 0) return t;
            }
            return null;
        }

        /// <summary>"picture 2 of 5" for a position, "40 of 100" for a share of a range.</summary>
        string SliderName(AccessibleValue? value)
        {
            if (value is not { } r) return "";
            if (r.IsPosition) return words.Position((int)r.Current, (int)r.Maximum, language);
            // A range from 20 to 60 standing at 30 gives 0.25, read as 25 of 100. An empty range
            // counts as 0, which avoids dividing by zero.
            double share = r.Maximum > r.Minimum ? (r.Current - r.Minimum) / (r.Maximum - r.Minimum) : 0;
            return words.Position((int)Math.Round(share * 100), 100, language);
        }

        /// <summary>The word for the first picture the view shows (itself, then its descendants).</summary>
        string IconName(View v)
        {
            foreach (var d in v.SelfAndDescendants())
            {
                if (!d.ActiveInHierarchy || d.GetComponent<Accessible>() is { hidden: true }) continue;
                // A picture the words have no name for is passed over, and the search goes on to
                // the next one.
                if (d.GetComponent<Image>() is { } img && Live(img) && img.picture != null
                    && words.NameOfPicture(img.PictureName, language) is { Length: > 0 } n) return n;
            }
            return null;
        }

        void AddMarkers(MapView map, List<Entry> into, Rect clip)
        {
            var all = map.Markers.All;
            var mapRect = map.view.WorldRect;
            bool mirrored = UiMath.Mirrored(map.view.LocalToWorld);
            for (int i = 0; i < all.Count; i++)
            {
                var m = all[i];
                if (!m.visible || !m.clickable) continue;
                var bounds = MarkerScreenRect(map, m, mirrored);
                var states = AccessibleStates.Visible | AccessibleStates.Enabled | AccessibleStates.Focusable;
                // A marker inside a cluster or off the map still gets an item, only without
                // Showing; Click opens such a marker directly instead of tapping its pin.
                if (map.DrawnAlone(i) && bounds.Overlaps(mapRect) && bounds.Overlaps(clip)) states |= AccessibleStates.Showing;
                if (m == focusedMarker) states |= AccessibleStates.Focused;
                string name = string.IsNullOrWhiteSpace(m.label) ? words.Word("marker", language) ?? "" : AccessibleText.OneLine(m.label);
                // The item carries the map's view together with the marker; the marker is what
                // tells Click to aim at a pin and not at the view's centre.
                into.Add(new Entry(bounds, new AccessibleItem(model.IdOf(m), AccessibleRole.MapMarker, name, "", name, states, bounds, null, true, map.view, m), null));
            }
        }
    }

    /// <summary>The component that tells a view's value, when one does and is live.</summary>
    internal static IAccessibleValue ValueSource(View v)
    {
        foreach (var c in v.Components)
            if (c is IAccessibleValue source && c.enabled && !c.destroyed) return source;
        return null;
    }

    /// <summary>Where the slider of <paramref name="v"/> stands: its own component's word, a pager's picture (from 1), a slider's value.</summary>
    internal static AccessibleValue? ValueOf(View v)
    {
        // The order (own source, pager, slider) matches the one in SetValue, so a value is written
        // to the component it was read from.
        if (ValueSource(v) is { } source) return source.Value;
        // The pager's index counts from 0 and the position from 1: index 1 of 5 pages reads as 2
        // in the range 1 to 5, and SetValue takes the 1 off again. Without pages there is no
        // value, and SetValue then returns false.
        if (v.GetComponent<SnapPager>() is { enabled: true } pager)
            return pager.PageCount > 0 ? new AccessibleValue(pager.CurrentIndex + 1, 1, pager.PageCount, 1, IsPosition: true) : null;
        // The maximum is kept from falling below the minimum. A step of 0 means continuous: Admit
        // then only clamps and does not round.
        if (v.GetComponent<Slider>() is { enabled: true } slider)
            return new AccessibleValue(slider.value, slider.minValue, Math.Max(slider.minValue, slider.maxValue),
                slider.wholeNumbers ? 1 : 0, IsPosition: false);
        return null;
    }

    /// <summary>A marker's picture in screen coordinates.</summary>
    internal static Rect MarkerScreenRect(MapView map, MapMarker m, bool mirrored)
    {
        var r = map.MarkerRect(m);
        var v = map.view;
        float cx = v.rect.center.X;
        Vector2 a = new(r.x, r.y), b = new(r.xMax, r.yMax);
        // Reflects both corners about the view's centre line: with the centre at 100, an x range
        // of 30 to 50 becomes 170 to 150.
        if (mirrored) { a.X = 2 * cx - a.X; b.X = 2 * cx - b.X; }
        var p = UiMath.LocalToScreen(v, a);
        var q = UiMath.LocalToScreen(v, b);
        // Reflection and the view's transform can each swap the corners, so the smaller
        // coordinates and absolute differences keep width and height from going negative.
        return new Rect(MathF.Min(p.X, q.X), MathF.Min(p.Y, q.Y), MathF.Abs(q.X - p.X), MathF.Abs(q.Y - p.Y));
    }
}
