/*
 * Puts the bridge on the accessibility bus and keeps its listener count current. Work blocks on
 * ConnectAsync, which finds the bus address, connects, exports the object handlers, embeds the
 * guide in the desktop and subscribes to the registry's listener signals. An exception at any step
 * goes up to Work, which logs it and drops the connection. Later signals reach Recount, which
 * queues a fresh count for the worker thread.
 */
using Cicerone.Platform;
using Tmds.DBus.Protocol;

namespace Cicerone.Backends.Accessibility;

public sealed partial class AtspiBridge
{
    const string RegistryName = "org.a11y.atspi.Registry";
    const string RegistryPath = "/org/a11y/atspi/registry";

    async Task ConnectAsync(string sessionAddress, string accessibilityAddress)
    {
        // An address passed in wins, then the environment variable; the session bus is asked only
        // when both give nothing.
        string address = accessibilityAddress ?? Environment.GetEnvironmentVariable("AT_SPI_BUS_ADDRESS");
        if (string.IsNullOrEmpty(address))
        {
            string session = sessionAddress ?? DBusAddress.Session;
            if (string.IsNullOrEmpty(session)) throw new InvalidOperationException("no session bus: DBUS_SESSION_BUS_ADDRESS is not set");
            using var sessionBus = new DBusConnection(session);
            await sessionBus.ConnectAsync();
            address = await AccessibilityBusAddress(sessionBus);
            if (string.IsNullOrEmpty(address)) throw new InvalidOperationException("the session bus names no accessibility bus");
        }
        // The field is set before connecting, so that Work can dispose the connection if a later
        // step throws.
        bus = new DBusConnection(address);
        await bus.ConnectAsync();
        BusName = bus.UniqueName;
        // The handlers go in before Embed names the root to the registry, so that calls made from
        // then on find something to answer them.
        bus.AddMethodHandlers(new IPathMethodHandler[] { new AtspiObjects(this), new AtspiCache(this) });
        Desktop = await Embed();
        await bus.WatchSignalAsync(RegistryName, RegistryPath, RegistryName, "EventListenerRegistered", _ => Recount(), null, false, ObserverFlags.None);
        await bus.WatchSignalAsync(RegistryName, RegistryPath, RegistryName, "EventListenerDeregistered", _ => Recount(), null, false, ObserverFlags.None);
        // Counted after both watches are in place: a listener that registers meanwhile triggers
        // Recount, whose job waits in the queue until this method has ended.
        listeners = await RegisteredEvents();
        // Set last, because WantsTree and Publish test it and signals need BusName and Desktop.
        ready = true;
        stale = true;
        Log.Info($"Accessibility: the guide is on the accessibility bus as \"{ApplicationName}\" ({listeners} event listeners)");
    }

    /// <summary>org.a11y.Bus.GetAddress, without starting the bus's launcher when it is not running (nothing the guide starts may outlive it).</summary>
    static Task<string> AccessibilityBusAddress(DBusConnection session)
    {
        var w = session.GetMessageWriter();
        try
        {
            w.WriteMethodCallHeader("org.a11y.Bus", "/org/a11y/bus", "org.a11y.Bus", "GetAddress", null, MessageFlags.NoAutoStart);
            return session.CallMethodAsync(w.CreateMessage(), static (Message m, object _) => m.GetBodyReader().ReadString(), null);
        }
        finally { w.Dispose(); }
    }

    /// <summary>Socket.Embed on the registry: the guide's root becomes a child of the desktop; returns the desktop's reference.</summary>
    Task<(string, string)> Embed()
    {
        var w = bus.GetMessageWriter();
        try
        {
            w.WriteMethodCallHeader(RegistryName, AtspiTree.RootPath, "org.a11y.atspi.Socket", "Embed", "(so)", MessageFlags.None);
            AtspiWrite.Reference(ref w, BusName, AtspiTree.RootPath);
            return bus.CallMethodAsync(w.CreateMessage(), static (Message m, object _) =>
            {
                var r = m.GetBodyReader();
                r.AlignStruct();
                return (r.ReadString(), r.ReadObjectPathAsString());
            }, null);
        }
        finally { w.Dispose(); }
    }

    /// <summary>How many (listener, event) pairs the registry holds.</summary>
    Task<int> RegisteredEvents()
    {
        var w = bus.GetMessageWriter();
        try
        {
            w.WriteMethodCallHeader(RegistryName, RegistryPath, RegistryName, "GetRegisteredEvents", null, MessageFlags.None);
            return bus.CallMethodAsync(w.CreateMessage(), static (Message m, object _) =>
            {
                var r = m.GetBodyReader();
                var end = r.ReadArrayStart(DBusType.Struct);
                int n = 0;
                // Both strings must be read to reach the next struct, though only the number of
                // pairs is kept.
                while (r.HasNext(end)) { r.AlignStruct(); r.ReadString(); r.ReadString(); n++; }
                return n;
            }, null);
        }
        finally { w.Dispose(); }
    }

    void Recount()
    {
        // Adding to a completed collection throws, so signals that arrive after Dispose are
        // dropped here.
        if (work.IsAddingCompleted) return;
        work.Add(() =>
        {
            int before = listeners;
            listeners = RegisteredEvents().GetAwaiter().GetResult();
            // Only the step from nobody to somebody needs a new snapshot: 0 to 2 marks the page
            // stale and posts to the UI thread, 2 to 3 does neither.
            if (before == 0 && listeners > 0) { stale = true; MainThread.Post(static () => { }); }
        });
    }
}
