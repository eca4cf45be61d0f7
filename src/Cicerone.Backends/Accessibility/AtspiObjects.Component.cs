/*
 * Answers two interfaces: Component, which tells where an object is and what lies under a point,
 * and Action, whose single action is a click. Each method switches on the member and checks the
 * signature before it reads arguments, because the reader takes them blindly in order. All
 * geometry starts from Box, in window pixels, and Extents makes it relative to the parent when
 * asked, so the boxes reported and the hit tests agree. A click is handed to the source, not
 * carried out here.
 */
using Cicerone.Platform;
using Tmds.DBus.Protocol;

namespace Cicerone.Backends.Accessibility;

public sealed partial class AtspiObjects
{
    /// <summary>
    /// An object's box as AT-SPI counts: whole pixels, y growing downward from the window's top.
    /// The window is taken to sit at the screen's origin (a kiosk's full screen), so screen and
    /// window coordinates agree; parent coordinates are relative to the parent's box.
    /// </summary>
    static (int x, int y, int w, int h) Extents(AtspiTree tree, AtspiNode node, uint coordType)
    {
        var box = Box(tree, node);
        // Type 2 asks for parent coordinates; other values get the window's. An object at (120,
        // 80) in a parent at (100, 50) becomes (20, 30). A child of the root keeps its window
        // position.
        if (coordType == 2 && node.Parent != null && !node.Parent.IsRoot)
        {
            var p = Box(tree, node.Parent);
            box = (box.x - p.x, box.y - p.y, box.w, box.h);
        }
        return box;
    }

    /// <summary>
    /// Bounds count y upward, so the top edge is the height minus yMax: on a screen 1080 high, a
    /// yMax of 150 gives 930. A node without an item fills the whole screen.
    /// </summary>
    static (int x, int y, int w, int h) Box(AtspiTree tree, AtspiNode node)
    {
        int height = tree.Snapshot.ScreenHeight;
        if (node.Item == null) return (0, 0, tree.Snapshot.ScreenWidth, height);
        var r = node.Item.Bounds;
        return ((int)MathF.Round(r.x), (int)MathF.Round(height - r.yMax), (int)MathF.Round(r.width), (int)MathF.Round(r.height));
    }

    /// <summary>
    /// The right and bottom edges are outside, so boxes that touch do not share a pixel: x 0 and
    /// width 10 cover 0 to 9. An empty box contains nothing.
    /// </summary>
    static bool Inside((int x, int y, int w, int h) b, int x, int y) => x >= b.x && y >= b.y && x < b.x + b.w && y < b.y + b.h;

    /// <summary>The front-most, deepest showing object under a point, or null.</summary>
    static AtspiNode At(AtspiTree tree, AtspiNode node, int x, int y, uint coordType)
    {
        // Later children count as lying in front, so the search runs from the last to the first.
        for (int i = node.Children.Count - 1; i >= 0; i--)
        {
            var child = node.Children[i];
            // A hidden child is skipped together with everything below it.
            if (child.Item != null && !child.Item.Has(AccessibleStates.Showing)) continue;
            // Parent coordinates would move the origin at each level of the descent, so the point
            // is tested in window coordinates instead.
            if (!Inside(Extents(tree, child, coordType == 2 ? 0 : coordType), x, y)) continue;
            // The first child hit decides: siblings behind it are not tried, and it is the answer
            // itself when none of its children is hit.
            return At(tree, child, x, y, coordType) ?? child;
        }
        return null;
    }

    void Component(MethodContext c, AtspiTree tree, AtspiNode node, string member, string sig)
    {
        var reader = c.Request.GetBodyReader();
        switch (member)
        {
            case "GetExtents":
            {
                if (!Expect(c, sig, "u")) return;
                var (x, y, wd, ht) = Extents(tree, node, reader.ReadUInt32());
                // One struct of four numbers, unlike GetPosition and GetSize, which reply with two
                // separate values.
                var w = c.CreateReplyWriter("(iiii)");
                w.WriteStructureStart();
                w.WriteInt32(x); w.WriteInt32(y); w.WriteInt32(wd); w.WriteInt32(ht);
                Send(c, ref w);
                return;
            }
            case "GetPosition":
            {
                if (!Expect(c, sig, "u")) return;
                var (x, y, _, _) = Extents(tree, node, reader.ReadUInt32());
                var w = c.CreateReplyWriter("ii");
                w.WriteInt32(x); w.WriteInt32(y);
                Send(c, ref w);
                return;
            }
            case "GetSize":
            {
                if (!Expect(c, sig, "")) return;
                // The size is the same in each coordinate type, so Box is enough.
                var (_, _, wd, ht) = Box(tree, node);
                var w = c.CreateReplyWriter("ii");
                w.WriteInt32(wd); w.WriteInt32(ht);
                Send(c, ref w);
                return;
            }
            case "Contains":
            {
                if (!Expect(c, sig, "iiu")) return;
                int x = reader.ReadInt32(), y = reader.ReadInt32();
                ReplyBool(c, Inside(Extents(tree, node, reader.ReadUInt32()), x, y));
                return;
            }
            case "GetAccessibleAtPoint":
            {
                if (!Expect(c, sig, "iiu")) return;
                int x = reader.ReadInt32(), y = reader.ReadInt32();
                // The point and then its type are read in signature order. With no child under the
                // point, the path passed on is null.
                ReplyReference(c, At(tree, node, x, y, reader.ReadUInt32())?.Path);
                return;
            }
            case "GetLayer": if (Expect(c, sig, "")) ReplyUInt(c, node.IsFrame ? 7u : 3u); return; // window, widget
            case "GetMDIZOrder":
            {
                if (!Expect(c, sig, "")) return;
                var w = c.CreateReplyWriter("n");
                // The reply's "n" is a 16-bit integer, so the matching writer call is needed.
                w.WriteInt16(0);
                Send(c, ref w);
                return;
            }
            case "GetAlpha":
            {
                if (!Expect(c, sig, "")) return;
                var w = c.CreateReplyWriter("d");
                w.WriteDouble(1.0);
                Send(c, ref w);
                return;
            }
            // The guide moves its own views; focus comes from the keyboard.
            case "GrabFocus": if (Expect(c, sig, "")) ReplyBool(c, false); return;
            // These requests are valid but refused: the client gets false, not an error, and
            // nothing moves.
            case "SetExtents": if (Expect(c, sig, "iiiiu")) ReplyBool(c, false); return;
            case "SetPosition": if (Expect(c, sig, "iiu")) ReplyBool(c, false); return;
            case "SetSize": if (Expect(c, sig, "ii")) ReplyBool(c, false); return;
            case "ScrollTo": if (Expect(c, sig, "u")) ReplyBool(c, false); return;
            case "ScrollToPoint": if (Expect(c, sig, "uii")) ReplyBool(c, false); return;
            default: Error(c, UnknownMethod, $"org.a11y.atspi.Component has no method \"{member}\""); return;
        }
    }

    /// <summary>
    /// DoAction uses the item's id, so the node must have an item.
    /// </summary>
    void Action(MethodContext c, AtspiNode node, string member, string sig)
    {
        var reader = c.Request.GetBodyReader();
        switch (member)
        {
            case "GetActions":
            {
                if (!Expect(c, sig, "")) return;
                var w = c.CreateReplyWriter("a(sss)");
                // The array's single entry must match NActions and the index 0 accepted below.
                var a = w.WriteArrayStart(DBusType.Struct);
                w.WriteStructureStart();
                w.WriteString("click"); w.WriteString(""); w.WriteString("");
                w.WriteArrayEnd(a);
                Send(c, ref w);
                return;
            }
            case "GetName" or "GetLocalizedName" or "GetDescription" or "GetKeyBinding" or "DoAction":
            {
                if (!Expect(c, sig, "i")) return;
                int i = reader.ReadInt32();
                // Indexes start at 0 and there is one action, so 1 or -1 is an invalid argument.
                if (i != 0) { Error(c, InvalidArgs, $"No action {i}: the object has one, \"click\""); return; }
                // True means that the click was queued for the UI thread, not that it has
                // happened; false means that the newest tree has no clickable item with this id.
                if (member == "DoAction") { ReplyBool(c, source.Click(node.Item.Id)); return; }
                ReplyString(c, member is "GetName" or "GetLocalizedName" ? "click" : "");
                return;
            }
            default: Error(c, UnknownMethod, $"org.a11y.atspi.Action has no method \"{member}\""); return;
        }
    }
}
