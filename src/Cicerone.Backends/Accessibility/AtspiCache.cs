/*
 * Answers GetItems with one array entry for each node of the current tree, so that a client can
 * learn the whole page in one call. The tree comes from the source's CurrentAsync, which may wait
 * for a fresh snapshot, and AtspiWrite lays out each entry.
 */
using Tmds.DBus.Protocol;

namespace Cicerone.Backends.Accessibility;

/// <summary>org.a11y.atspi.Cache at /org/a11y/atspi/cache: every object of the page in one reply (GetItems).</summary>
public sealed class AtspiCache(IAtspiSource source) : IPathMethodHandler
{
    public const string CachePath = "/org/a11y/atspi/cache";
    public const string Interface = "org.a11y.atspi.Cache";
    public string Path => CachePath;
    public bool HandlesChildPaths => false;

    public async ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (context.IsDBusIntrospectRequest)
        {
            context.ReplyIntrospectXml(new ReadOnlyMemory<byte>[] { System.Text.Encoding.UTF8.GetBytes($"<interface name=\"{Interface}\"/>") }, Array.Empty<string>());
            return;
        }
        // A request without arguments may carry no signature at all, so null counts as empty.
        if (request.InterfaceAsString != Interface || request.MemberAsString != "GetItems" || (request.SignatureAsString ?? "") != "")
        {
            if (!context.NoReplyExpected) context.ReplyError(AtspiObjects.UnknownMethod, $"{CachePath} answers {Interface}.GetItems() only");
            return;
        }
        var tree = await source.CurrentAsync();
        var w = context.CreateReplyWriter("a" + AtspiWrite.CacheItemSignature);
        try
        {
            var a = w.WriteArrayStart(DBusType.Struct);
            if (tree != null)
                foreach (var node in tree.Nodes) AtspiWrite.CacheItem(ref w, tree, node, source.BusName, source.Desktop);
            // Closed even when there is no tree: the client then gets a valid, empty array.
            w.WriteArrayEnd(a);
            context.Reply(w.CreateMessage());
        }
        finally { w.Dispose(); }
    }
}
