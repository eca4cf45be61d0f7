using Cicerone.Platform;
using Tmds.DBus.Protocol;

namespace Cicerone.Backends.Accessibility;

/// <summary>What the objects need from the bridge: the tree to answer from, names on the bus, and a way to pass a click to the UI thread.</summary>
public interface IAtspiSource
{
    /// <summary>The tree of the page shown (made fresh by the UI thread when the page changed since).</summary>
    ValueTask<AtspiTree> CurrentAsync();
    string BusName { get; }
    (string bus, string path) Desktop { get; }
    /// <summary>Queues an item's "click" for the UI thread; false when the item is not in the tree shown.</summary>
    bool Click(long id);
    /// <summary>Queues moving a slider to a value for the UI thread; false when the item is no slider of the tree shown.</summary>
    bool SetValue(long id, double value);
    int ApplicationId { get; set; }
}

/// <summary>
/// Answers the AT-SPI method calls for every object under /org/a11y/atspi/accessible: Accessible,
/// Application, Component, Action, Text and Value, and their properties. Anything a client gets wrong
/// (an unknown path, interface or method, arguments of another signature, an index out of range)
/// gets a D-Bus error reply; nothing a client sends can throw out of here.
/// </summary>
public sealed partial class AtspiObjects(IAtspiSource source) : IPathMethodHandler
{
    public string Path => AtspiTree.PathPrefix;
    public bool HandlesChildPaths => true;

    public const string InvalidArgs = "org.freedesktop.DBus.Error.InvalidArgs";
    public const string UnknownObject = "org.freedesktop.DBus.Error.UnknownObject";
    public const string UnknownInterface = "org.freedesktop.DBus.Error.UnknownInterface";
    public const string UnknownMethod = "org.freedesktop.DBus.Error.UnknownMethod";
    public const string UnknownProperty = "org.freedesktop.DBus.Error.UnknownProperty";

    public async ValueTask HandleMethodAsync(MethodContext context)
    {
        AtspiTree tree;
        try { tree = await source.CurrentAsync(); }
        catch (Exception e) { tree = null; Log.RepeatedError(this, $"Accessibility: no tree to answer from: {e.Message}"); }
        try { Handle(context, tree); }
        catch (Exception e)
        {
            // A reader running past the body (a client's bad message) lands here too.
            if (!context.ReplySent && !context.NoReplyExpected) context.ReplyError(InvalidArgs, e.Message);
        }
    }

    void Handle(MethodContext c, AtspiTree tree)
    {
        var request = c.Request;
        var node = tree?.Find(request.PathAsString);
        if (node == null) { Error(c, UnknownObject, $"No accessible object at {request.PathAsString}"); return; }
        string iface = request.InterfaceAsString ?? "", member = request.MemberAsString ?? "", sig = request.SignatureAsString ?? "";
        if (c.IsDBusIntrospectRequest) { Introspect(c, node); return; }
        switch (iface)
        {
            case "org.freedesktop.DBus.Properties": Properties(c, tree, node, member, sig); return;
            case "org.freedesktop.DBus.Peer" when member == "Ping" && sig == "": Empty(c); return;
            case AtspiRoles.AccessibleInterface: Accessible(c, tree, node, member, sig); return;
            case AtspiRoles.ApplicationInterface when node.IsRoot: Application(c, tree, member, sig); return;
            case AtspiRoles.ComponentInterface when !node.IsRoot: Component(c, tree, node, member, sig); return;
            case AtspiRoles.ActionInterface when AtspiRoles.HasAction(node): Action(c, node, member, sig); return;
            case AtspiRoles.TextInterface when AtspiRoles.HasText(node): Text(c, tree, node, member, sig); return;
            // The value is read and set through its properties; the interface has no methods.
            case AtspiRoles.ValueInterface when AtspiRoles.HasValue(node): Error(c, UnknownMethod, $"org.a11y.atspi.Value has no method \"{member}\""); return;
            default: Error(c, UnknownInterface, $"{request.PathAsString} has no interface \"{iface}\""); return;
        }
    }

    static void Error(MethodContext c, string name, string text)
    {
        if (!c.NoReplyExpected) c.ReplyError(name, text);
    }

    /// <summary>Sends a reply and gives its writer's buffer back.</summary>
    static void Send(MethodContext c, ref MessageWriter w)
    {
        try { c.Reply(w.CreateMessage()); }
        finally { w.Dispose(); }
    }

    static void Empty(MethodContext c)
    {
        if (c.NoReplyExpected) return;
        var w = c.CreateReplyWriter(null);
        Send(c, ref w);
    }

    static bool Expect(MethodContext c, string sig, string wanted)
    {
        if (sig == wanted) return true;
        Error(c, InvalidArgs, $"{c.Request.MemberAsString} takes \"{wanted}\", not \"{sig}\"");
        return false;
    }

    static void ReplyString(MethodContext c, string s)
    {
        var w = c.CreateReplyWriter("s");
        w.WriteString(s ?? "");
        Send(c, ref w);
    }

    static void ReplyInt(MethodContext c, int i)
    {
        var w = c.CreateReplyWriter("i");
        w.WriteInt32(i);
        Send(c, ref w);
    }

    static void ReplyUInt(MethodContext c, uint u)
    {
        var w = c.CreateReplyWriter("u");
        w.WriteUInt32(u);
        Send(c, ref w);
    }

    static void ReplyBool(MethodContext c, bool b)
    {
        var w = c.CreateReplyWriter("b");
        w.WriteBool(b);
        Send(c, ref w);
    }

    void ReplyReference(MethodContext c, string path)
    {
        var w = c.CreateReplyWriter("(so)");
        if (path == null) AtspiWrite.Null(ref w);
        else AtspiWrite.Reference(ref w, source.BusName, path);
        Send(c, ref w);
    }

    void Accessible(MethodContext c, AtspiTree tree, AtspiNode node, string member, string sig)
    {
        switch (member)
        {
            case "GetChildAtIndex":
            {
                if (!Expect(c, sig, "i")) return;
                int i = c.Request.GetBodyReader().ReadInt32();
                if (i < 0 || i >= node.Children.Count) { Error(c, InvalidArgs, $"No child {i}: the object has {node.Children.Count}"); return; }
                ReplyReference(c, node.Children[i].Path);
                return;
            }
            case "GetChildren":
            {
                if (!Expect(c, sig, "")) return;
                var w = c.CreateReplyWriter("a(so)");
                var a = w.WriteArrayStart(DBusType.Struct);
                foreach (var child in node.Children) AtspiWrite.Reference(ref w, source.BusName, child.Path);
                w.WriteArrayEnd(a);
                Send(c, ref w);
                return;
            }
            case "GetIndexInParent": if (Expect(c, sig, "")) ReplyInt(c, node.IsRoot ? -1 : node.IndexInParent); return;
            case "GetRelationSet":
            {
                if (!Expect(c, sig, "")) return;
                var w = c.CreateReplyWriter("a(ua(so))");
                var a = w.WriteArrayStart(DBusType.Struct);
                w.WriteArrayEnd(a);
                Send(c, ref w);
                return;
            }
            case "GetRole": if (Expect(c, sig, "")) ReplyUInt(c, AtspiRoles.RoleOf(node)); return;
            case "GetRoleName" or "GetLocalizedRoleName": if (Expect(c, sig, "")) ReplyString(c, AtspiRoles.RoleName(AtspiRoles.RoleOf(node))); return;
            case "GetState":
            {
                if (!Expect(c, sig, "")) return;
                var w = c.CreateReplyWriter("au");
                AtspiWrite.States(ref w, node);
                Send(c, ref w);
                return;
            }
            case "GetAttributes":
            {
                if (!Expect(c, sig, "")) return;
                var w = c.CreateReplyWriter("a{ss}");
                AtspiWrite.StringDict(ref w, Attributes(node));
                Send(c, ref w);
                return;
            }
            case "GetApplication": if (Expect(c, sig, "")) ReplyReference(c, AtspiTree.RootPath); return;
            case "GetInterfaces":
            {
                if (!Expect(c, sig, "")) return;
                var w = c.CreateReplyWriter("as");
                AtspiWrite.Strings(ref w, AtspiRoles.InterfacesOf(node));
                Send(c, ref w);
                return;
            }
            default: Error(c, UnknownMethod, $"org.a11y.atspi.Accessible has no method \"{member}\""); return;
        }
    }

    static IEnumerable<KeyValuePair<string, string>> Attributes(AtspiNode node)
    {
        yield return new("toolkit", "Cicerone");
        if (node.Item?.Role == AccessibleRole.Heading) yield return new("level", "1");
        if (node.Item?.Role == AccessibleRole.MapMarker) yield return new("xml-roles", "map-marker");
    }

    void Application(MethodContext c, AtspiTree tree, string member, string sig)
    {
        switch (member)
        {
            case "GetLocale": if (Expect(c, sig, "u")) ReplyString(c, tree.Snapshot.Language); return;
            case "RegisterEventListener" or "DeregisterEventListener": if (Expect(c, sig, "s")) Empty(c); return;
            case "GetApplicationBusAddress": if (Expect(c, sig, "")) ReplyString(c, ""); return;
            default: Error(c, UnknownMethod, $"org.a11y.atspi.Application has no method \"{member}\""); return;
        }
    }

    static void Introspect(MethodContext c, AtspiNode node)
    {
        var parts = AtspiRoles.InterfacesOf(node).Select(i => (ReadOnlyMemory<byte>)System.Text.Encoding.UTF8.GetBytes($"<interface name=\"{i}\"/>")).ToArray();
        // Items are not nested in their paths, so no object has child nodes to name.
        c.ReplyIntrospectXml(parts, Array.Empty<string>());
    }
}
