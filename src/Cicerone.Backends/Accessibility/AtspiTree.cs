using Cicerone.Platform;

namespace Cicerone.Backends.Accessibility;

/// <summary>
/// One snapshot of the page as AT-SPI objects: the application at the root path, one frame named
/// by the page title, and an object per accessible item under it, each with its path, parent,
/// index in the parent and children. Immutable: the D-Bus threads answer from it while the UI
/// thread makes the next.
/// </summary>
public sealed class AtspiTree
{
    public const string PathPrefix = "/org/a11y/atspi/accessible";
    public const string RootPath = PathPrefix + "/root";
    public const string FramePath = PathPrefix + "/frame";
    public const string NullPath = "/org/a11y/atspi/null";

    readonly Dictionary<string, AtspiNode> byPath = new(StringComparer.Ordinal);

    public AccessibilitySnapshot Snapshot { get; }
    public string ApplicationName { get; }
    public AtspiNode Root { get; }
    public AtspiNode Frame { get; }
    public IReadOnlyCollection<AtspiNode> Nodes => byPath.Values;

    public AtspiTree(AccessibilitySnapshot snapshot, string applicationName)
    {
        Snapshot = snapshot ?? AccessibilitySnapshot.Empty;
        ApplicationName = applicationName ?? "";
        Root = new AtspiNode(RootPath, null, null, 0);
        Frame = new AtspiNode(FramePath, null, Root, 0);
        Root.children.Add(Frame);
        Add(Root);
        Add(Frame);
        for (int i = 0; i < Snapshot.Items.Count; i++) Frame.children.Add(Build(Snapshot.Items[i], Frame, i));
    }

    AtspiNode Build(AccessibleItem item, AtspiNode parent, int index)
    {
        var node = new AtspiNode(PathOf(item.Id), item, parent, index);
        Add(node);
        for (int i = 0; i < item.Children.Count; i++) node.children.Add(Build(item.Children[i], node, i));
        return node;
    }

    void Add(AtspiNode node) => byPath[node.Path] = node;

    /// <summary>The object path of an item: "i" and the id for views, "m" and the id for markers (negative ids).</summary>
    public static string PathOf(long id) => id >= 0 ? $"{PathPrefix}/i{id}" : $"{PathPrefix}/m{-id}";

    /// <summary>The object at a path, or null (an unknown path, or an item of a page no longer shown).</summary>
    public AtspiNode Find(string path) => path != null && byPath.TryGetValue(path, out var n) ? n : null;

    public AtspiNode NodeOf(AccessibleItem item) => item == null ? null : Find(PathOf(item.Id));
}

/// <summary>One AT-SPI object of a tree: the application (no item, no parent), the frame (no item) or an item.</summary>
public sealed class AtspiNode
{
    internal readonly List<AtspiNode> children = new();

    public string Path { get; }
    public AccessibleItem Item { get; }
    public AtspiNode Parent { get; }
    public int IndexInParent { get; }
    public IReadOnlyList<AtspiNode> Children => children;

    internal AtspiNode(string path, AccessibleItem item, AtspiNode parent, int index)
    {
        Path = path; Item = item; Parent = parent; IndexInParent = index;
    }

    public bool IsRoot => Parent == null;
    public bool IsFrame => Item == null && Parent != null;
}
