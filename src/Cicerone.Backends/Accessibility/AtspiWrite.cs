using Tmds.DBus.Protocol;

namespace Cicerone.Backends.Accessibility;

/// <summary>How AT-SPI's compound values go on the wire: object references, state sets, cache entries, event bodies.</summary>
static class AtspiWrite
{
    /// <summary>An object reference (so): the bus name that serves it and its path.</summary>
    public static void Reference(ref MessageWriter w, string bus, string path)
    {
        w.WriteStructureStart();
        w.WriteString(bus ?? "");
        w.WriteObjectPath(path);
    }

    public static void Null(ref MessageWriter w) => Reference(ref w, "", AtspiTree.NullPath);

    /// <summary>A node's parent: the desktop for the application, otherwise the node above it.</summary>
    public static void Parent(ref MessageWriter w, AtspiNode node, string bus, (string bus, string path) desktop)
    {
        if (node.Parent != null) Reference(ref w, bus, node.Parent.Path);
        else if (desktop.path != null) Reference(ref w, desktop.bus, desktop.path);
        else Null(ref w);
    }

    public static void States(ref MessageWriter w, AtspiNode node)
    {
        var a = w.WriteArrayStart(DBusType.UInt32);
        foreach (var s in AtspiRoles.StatesOf(node)) w.WriteUInt32(s);
        w.WriteArrayEnd(a);
    }

    public static void Strings(ref MessageWriter w, string[] strings)
    {
        var a = w.WriteArrayStart(DBusType.String);
        foreach (var s in strings) w.WriteString(s);
        w.WriteArrayEnd(a);
    }

    public static void EmptyStringDict(ref MessageWriter w)
    {
        var d = w.WriteDictionaryStart();
        w.WriteDictionaryEnd(d);
    }

    public static void StringDict(ref MessageWriter w, IEnumerable<KeyValuePair<string, string>> pairs)
    {
        var d = w.WriteDictionaryStart();
        foreach (var (k, v) in pairs)
        {
            w.WriteDictionaryEntryStart();
            w.WriteString(k);
            w.WriteString(v);
        }
        w.WriteDictionaryEnd(d);
    }

    /// <summary>One entry of the cache, ((so)(so)(so)iiassusau): the object, its application, its parent, index, child count, interfaces, name, role, description, states.</summary>
    public static void CacheItem(ref MessageWriter w, AtspiTree tree, AtspiNode node, string bus, (string bus, string path) desktop)
    {
        w.WriteStructureStart();
        Reference(ref w, bus, node.Path);
        Reference(ref w, bus, AtspiTree.RootPath);
        Parent(ref w, node, bus, desktop);
        w.WriteInt32(node.IndexInParent);
        w.WriteInt32(node.Children.Count);
        Strings(ref w, AtspiRoles.InterfacesOf(node));
        w.WriteString(AtspiText.NameOf(tree, node));
        w.WriteUInt32(AtspiRoles.RoleOf(node));
        w.WriteString(node.Item?.Description ?? "");
        States(ref w, node);
    }

    public const string CacheItemSignature = "((so)(so)(so)iiassusau)";
}
