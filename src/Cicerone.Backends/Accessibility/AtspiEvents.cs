/*
 * Works out which signals lead a client from one tree to the next and writes them to the bus.
 * Between compares nodes by path and touches no connection; Send writes its list in order. The
 * bridge runs both on its worker thread and passes the tree it last described, which is null the
 * first time. Order matters: removals come before additions and changes, and focus comes last,
 * when the client has already heard of the object that gets it.
 */
using Cicerone.Platform;
using Tmds.DBus.Protocol;

namespace Cicerone.Backends.Accessibility;

/// <summary>
/// What changed between two trees, as the signals screen readers follow: objects added to and
/// removed from the cache, children changed under their parent, names and states that changed,
/// slider values and focus. The list is made first (testable without a bus), then sent.
/// </summary>
public static class AtspiEvents
{
    public const string ObjectEvents = "org.a11y.atspi.Event.Object";
    public const string FocusEvents = "org.a11y.atspi.Event.Focus";
    public const string WindowEvents = "org.a11y.atspi.Event.Window";

    /// <summary>One signal: on which object, which interface and member, the detail and its two numbers, and the object it is about (children changed).</summary>
    public readonly record struct Signal(string Path, string Interface, string Member, string Detail, int Detail1, AtspiNode Subject = null, string Text = null, double? Number = null);

    /// <summary>
    /// Nodes without an item are never added or removed here; a parent without one is taken to be
    /// in both trees.
    /// </summary>
    public static List<Signal> Between(AtspiTree before, AtspiTree after)
    {
        var list = new List<Signal>();
        // With nothing to compare against, the window is activated and each item is announced to
        // the cache, without any children-changed signals.
        if (before == null)
        {
            list.Add(new Signal(AtspiTree.FramePath, WindowEvents, "Activate", "", 0));
            foreach (var n in after.Nodes) if (n.Item != null) list.Add(new Signal(n.Path, AtspiCache.Interface, "AddAccessible", "", 0, n));
            if (after.Snapshot.Focused is { } f0) AddFocus(list, after.NodeOf(f0));
            return list;
        }
        if (before.Snapshot.Title != after.Snapshot.Title)
            list.Add(new Signal(AtspiTree.FramePath, ObjectEvents, "PropertyChange", "accessible-name", 0, Text: after.Snapshot.Title));

        // Only the top of a removed branch is told to its parent, last child first, so each index is
        // the child's place at the moment it goes; every removed object leaves the cache.
        var removed = before.Nodes.Where(n => n.Item != null && after.Find(n.Path) == null).ToList();
        // If a parent loses children 1 and 3, it tells 3 and then 1; the other way round, child 3
        // would already have moved to place 2.
        foreach (var old in removed.Where(n => n.Parent.Item == null || after.Find(n.Parent.Path) != null)
                     .OrderBy(n => n.Parent.Path, StringComparer.Ordinal).ThenByDescending(n => n.IndexInParent))
            list.Add(new Signal(old.Parent.Path, ObjectEvents, "ChildrenChanged", "remove", old.IndexInParent, old));
        // This covers the descendants too, which the loop above leaves out when their parent went
        // with them.
        foreach (var old in removed) list.Add(new Signal(old.Path, AtspiCache.Interface, "RemoveAccessible", "", 0, old));
        foreach (var now in after.Nodes)
        {
            if (now.Item == null) continue;
            var was = before.Find(now.Path);
            if (was == null)
            {
                list.Add(new Signal(now.Path, AtspiCache.Interface, "AddAccessible", "", 0, now));
                // Only the top of a new branch is told to its parent; a node whose parent is new
                // as well gets just the cache signal.
                if (now.Parent.Item == null || before.Find(now.Parent.Path) != null)
                    list.Add(new Signal(now.Parent.Path, ObjectEvents, "ChildrenChanged", "add", now.IndexInParent, now));
                continue;
            }
            if (was.Item.Name != now.Item.Name)
                list.Add(new Signal(now.Path, ObjectEvents, "PropertyChange", "accessible-name", 0, Text: now.Item.Name));
            // The whole value is compared but only Current is sent, so a changed range can signal
            // an unchanged number. An item that no longer has a value sends nothing.
            if (now.Item.Value is { } value && was.Item.Value != value)
                list.Add(new Signal(now.Path, ObjectEvents, "PropertyChange", "accessible-value", 0, Number: value.Current));
            foreach (var (state, name) in Watched)
                if (was.Item.Has(state) != now.Item.Has(state))
                    list.Add(new Signal(now.Path, ObjectEvents, "StateChanged", name, now.Item.Has(state) ? 1 : 0));
        }
        var lostFocus = before.Snapshot.Focused;
        var gotFocus = after.Snapshot.Focused;
        // Compared by id, since the items belong to different snapshots; two nulls are equal and
        // give no signal.
        if (lostFocus?.Id != gotFocus?.Id)
        {
            // An object that left the page has had its removal signals and can no longer report a
            // state.
            if (lostFocus != null && after.Find(AtspiTree.PathOf(lostFocus.Id)) != null)
                list.Add(new Signal(AtspiTree.PathOf(lostFocus.Id), ObjectEvents, "StateChanged", "focused", 0));
            if (gotFocus != null) AddFocus(list, after.NodeOf(gotFocus));
        }
        return list;
    }

    /// <summary>
    /// Focus is told twice, as a state change and as the separate Focus event, for clients that
    /// follow either. A focused item without a node in the tree is skipped.
    /// </summary>
    static void AddFocus(List<Signal> list, AtspiNode node)
    {
        if (node == null) return;
        list.Add(new Signal(node.Path, ObjectEvents, "StateChanged", "focused", 1));
        list.Add(new Signal(node.Path, FocusEvents, "Focus", "", 0));
    }

    /// <summary>
    /// Focus is not among these states: Between takes it from the snapshot's Focused, so listing it
    /// here would signal it twice.
    /// </summary>
    static readonly (AccessibleStates, string)[] Watched =
    {
        (AccessibleStates.Showing, "showing"), (AccessibleStates.Enabled, "enabled"),
        (AccessibleStates.Selected, "selected"),
    };

    /// <summary>Sends the signals; a connection that is gone just drops them.</summary>
    public static void Send(DBusConnection bus, AtspiTree tree, IReadOnlyList<Signal> signals, string busName, (string bus, string path) desktop)
    {
        foreach (var s in signals)
        {
            var w = bus.GetMessageWriter();
            try
            {
                // Cache signals leave from the cache's own path, with the object named in the
                // body; the others leave from the object itself.
                if (s.Interface == AtspiCache.Interface)
                {
                    if (s.Member == "AddAccessible")
                    {
                        w.WriteSignalHeader(null, AtspiCache.CachePath, AtspiCache.Interface, "AddAccessible", AtspiWrite.CacheItemSignature);
                        AtspiWrite.CacheItem(ref w, tree, s.Subject, busName, desktop);
                    }
                    else
                    {
                        w.WriteSignalHeader(null, AtspiCache.CachePath, AtspiCache.Interface, "RemoveAccessible", "(so)");
                        // A removed object has no node in the new tree, so its reference is all
                        // that is sent.
                        AtspiWrite.Reference(ref w, busName, s.Path);
                    }
                }
                else
                {
                    w.WriteSignalHeader(null, s.Path, s.Interface, s.Member, "siiva{sv}");
                    w.WriteString(s.Detail);
                    w.WriteInt32(s.Detail1);
                    w.WriteInt32(0);
                    // The signature demands a variant, so one is written in each case, with int 0
                    // when the signal has nothing to say. A slider moved to 7 sends
                    // "accessible-value", 0, 0, the double 7 and an empty dictionary.
                    if (s.Subject != null)
                    {
                        w.WriteSignature("(so)");
                        AtspiWrite.Reference(ref w, busName, s.Subject.Path);
                    }
                    else if (s.Text != null) w.WriteVariantString(s.Text);
                    else if (s.Number is double n) w.WriteVariantDouble(n);
                    else w.WriteVariantInt32(0);
                    var d = w.WriteDictionaryStart();
                    w.WriteDictionaryEnd(d);
                }
                bus.TrySendMessage(w.CreateMessage());
            }
            finally { w.Dispose(); }
        }
    }
}
