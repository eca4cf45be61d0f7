/*
 * Translates a node of the tree into what AT-SPI clients see: a role number and name, a state set
 * and a list of interfaces. Everything is computed from the node on each call, and nothing is kept
 * between calls. The HasText, HasAction and HasValue tests feed the interface list and also guard
 * the routing in AtspiObjects.Handle, so what an object advertises and what it answers stay in
 * step.
 */
using Cicerone.Platform;

namespace Cicerone.Backends.Accessibility;

/// <summary>AT-SPI's numbers for roles and states (the AtspiRole and AtspiStateType enumerations) and the interfaces an object offers.</summary>
public static class AtspiRoles
{
    public const uint Application = 75, Frame = 23, PushButton = 43, Link = 88, PageTab = 37, Image = 27, Heading = 83,
        Paragraph = 73, Label = 29, List = 31, ListItem = 32, Slider = 51, Panel = 39;

    /// <summary>
    /// Root and frame are tested first because they have no Item, and reading its Role would throw.
    /// Map markers are reported as push buttons, and roles not listed become a panel.
    /// </summary>
    public static uint RoleOf(AtspiNode node) => node.IsRoot ? Application : node.IsFrame ? Frame : node.Item.Role switch
    {
        AccessibleRole.PushButton or AccessibleRole.MapMarker => PushButton,
        AccessibleRole.Link => Link,
        AccessibleRole.PageTab => PageTab,
        AccessibleRole.Image => Image,
        AccessibleRole.Heading => Heading,
        AccessibleRole.Paragraph => Paragraph,
        AccessibleRole.Label => Label,
        AccessibleRole.List => List,
        AccessibleRole.ListItem => ListItem,
        AccessibleRole.Slider => Slider,
        AccessibleRole.Frame => Frame,
        _ => Panel,
    };

    /// <summary>The role's name as toolkits give it (GetRoleName).</summary>
    public static string RoleName(uint role) => role switch
    {
        Application => "application", Frame => "frame", PushButton => "push button", Link => "link",
        PageTab => "page tab", Image => "image", Heading => "heading", Paragraph => "paragraph", Label => "label",
        List => "list", ListItem => "list item", Slider => "slider", _ => "panel",
    };

    /// <summary>
    /// These are bit positions, not masks: Set shifts by them, and those of 32 and up land in the
    /// second word.
    /// </summary>
    public const int Active = 1, Enabled = 8, Focusable = 11, Focused = 12, Horizontal = 14, MultiLine = 17,
        Selectable = 22, Selected = 23, Sensitive = 24, Showing = 25, SingleLine = 26, Visible = 30, ReadOnly = 43;

    /// <summary>The state set as AT-SPI sends it: two 32-bit words of state bits.</summary>
    public static uint[] StatesOf(AtspiNode node)
    {
        ulong bits = 0;
        // The shift must be done on a 64-bit one: on a 32-bit one the count wraps at 32, and
        // ReadOnly (43) would set bit 11, which is Focusable.
        void Set(int s) => bits |= 1UL << s;
        if (node.Item == null)
        {
            // The application and the frame have no item to ask, so their states are fixed.
            Set(Enabled); Set(Sensitive); Set(Visible); Set(Showing);
            if (node.IsFrame) Set(Active);
        }
        else
        {
            var item = node.Item;
            if (item.Has(AccessibleStates.Visible)) Set(Visible);
            if (item.Has(AccessibleStates.Showing)) Set(Showing);
            if (item.Has(AccessibleStates.Enabled)) { Set(Enabled); Set(Sensitive); }
            if (item.Has(AccessibleStates.Focusable)) Set(Focusable);
            if (item.Has(AccessibleStates.Focused)) Set(Focused);
            // Selectable follows from the role alone, while Selected below comes from the item's
            // own state.
            if (item.Role is AccessibleRole.PageTab or AccessibleRole.ListItem) Set(Selectable);
            if (item.Has(AccessibleStates.Selected)) Set(Selected);
            if (item.Role == AccessibleRole.Slider) Set(Horizontal);
            if (HasText(node)) { Set(ReadOnly); Set(item.Role == AccessibleRole.Paragraph ? MultiLine : SingleLine); }
        }
        // Low word first. An enabled, visible, showing label that is not focusable sets bits 8,
        // 24, 25, 26, 30 and 43, giving 0x47000100 and 0x800 (43 - 32 = bit 11).
        return new[] { (uint)bits, (uint)(bits >> 32) };
    }

    public const string AccessibleInterface = "org.a11y.atspi.Accessible", ApplicationInterface = "org.a11y.atspi.Application",
        ComponentInterface = "org.a11y.atspi.Component", ActionInterface = "org.a11y.atspi.Action", TextInterface = "org.a11y.atspi.Text",
        ValueInterface = "org.a11y.atspi.Value";

    /// <summary>
    /// The three roles form one pattern, so a node without an item fails before any role is
    /// compared; the Text handler relies on this when it reads Item.Text.
    /// </summary>
    public static bool HasText(AtspiNode node) => node.Item is { } item && item.Role is AccessibleRole.Label or AccessibleRole.Paragraph or AccessibleRole.Heading;
    public static bool HasAction(AtspiNode node) => node.Item is { HasClick: true };
    public static bool HasValue(AtspiNode node) => node.Item?.Value != null;

    /// <summary>
    /// Used for GetInterfaces, introspection and cache entries. A new interface needs a matching
    /// case in AtspiObjects.Handle, or calls to it get UnknownInterface. A label without click or
    /// value lists Accessible, Component and Text.
    /// </summary>
    public static string[] InterfacesOf(AtspiNode node)
    {
        var list = new List<string> { AccessibleInterface };
        if (node.IsRoot) list.Add(ApplicationInterface);
        else list.Add(ComponentInterface);
        if (HasAction(node)) list.Add(ActionInterface);
        if (HasText(node)) list.Add(TextInterface);
        if (HasValue(node)) list.Add(ValueInterface);
        return list.ToArray();
    }
}
