/*
 * Serves the standard D-Bus properties of the guide's objects. Get and GetAll share their steps:
 * Offers checks that the node has the interface, PropertyNames lists what it holds and
 * WriteProperty writes one value as a variant. Values come from the tree passed in, apart from the
 * application's id and the bus references, which come from the source. Set stores the id at once
 * but hands a slider's value to the source, which queues it for the UI thread.
 */
using Tmds.DBus.Protocol;

namespace Cicerone.Backends.Accessibility;

public sealed partial class AtspiObjects
{
    /// <summary>org.freedesktop.DBus.Properties: Get, GetAll, and Set for the properties a client may set (the application's Id, a slider's CurrentValue).</summary>
    void Properties(MethodContext c, AtspiTree tree, AtspiNode node, string member, string sig)
    {
        var reader = c.Request.GetBodyReader();
        switch (member)
        {
            case "Get":
            {
                if (!Expect(c, sig, "ss")) return;
                string iface = reader.ReadString(), name = reader.ReadString();
                if (!Offers(node, iface)) { Error(c, UnknownInterface, $"{node.Path} has no interface \"{iface}\""); return; }
                // This check also protects the reply: WriteProperty writes nothing for a name it
                // does not know, which would leave the variant empty.
                if (!PropertyNames(node, iface).Contains(name)) { Error(c, UnknownProperty, $"{iface} has no property \"{name}\""); return; }
                var w = c.CreateReplyWriter("v");
                WriteProperty(ref w, tree, node, iface, name);
                Send(c, ref w);
                return;
            }
            case "GetAll":
            {
                if (!Expect(c, sig, "s")) return;
                string iface = reader.ReadString();
                var w = c.CreateReplyWriter("a{sv}");
                var d = w.WriteDictionaryStart();
                // An interface the node lacks gives an empty dictionary here, where Get replies
                // with an error.
                if (Offers(node, iface))
                    foreach (var name in PropertyNames(node, iface))
                    {
                        // Each entry is a key followed by its variant, and must be started anew so
                        // that it is aligned.
                        w.WriteDictionaryEntryStart();
                        w.WriteString(name);
                        WriteProperty(ref w, tree, node, iface, name);
                    }
                w.WriteDictionaryEnd(d);
                Send(c, ref w);
                return;
            }
            case "Set":
            {
                if (!Expect(c, sig, "ssv")) return;
                string iface = reader.ReadString(), name = reader.ReadString();
                // Only the root stands for the application; the number stored is what Get returns
                // for Id afterwards.
                if (node.IsRoot && iface == AtspiRoles.ApplicationInterface && name == "Id")
                {
                    var value = reader.ReadVariantValue();
                    // No conversion here, unlike CurrentValue below: another integer type is
                    // refused.
                    if (value.Type != VariantValueType.Int32) { Error(c, InvalidArgs, "Id is an int32"); return; }
                    source.ApplicationId = value.GetInt32();
                    Empty(c);
                    return;
                }
                if (iface == AtspiRoles.ValueInterface && name == "CurrentValue" && AtspiRoles.HasValue(node))
                {
                    var value = reader.ReadVariantValue();
                    // Clients may send a whole number for a slider, so an int32 5 is taken as 5.0.
                    // A string or another type becomes null and is refused below.
                    double? wanted = value.Type switch
                    {
                        VariantValueType.Double => value.GetDouble(),
                        VariantValueType.Int32 => value.GetInt32(),
                        VariantValueType.UInt32 => value.GetUInt32(),
                        VariantValueType.Int64 => value.GetInt64(),
                        _ => null,
                    };
                    // NaN and the infinities are refused along with the wrong types.
                    if (wanted is not double v || !double.IsFinite(v)) { Error(c, InvalidArgs, "CurrentValue is a finite double"); return; }
                    // The node is from the tree this call was answered with; the source looks the
                    // id up in its newest one, where the slider may be gone. Success means queued,
                    // and the value is not held to the slider's range here.
                    if (!source.SetValue(node.Item.Id, v)) { Error(c, InvalidArgs, $"{node.Path} cannot be moved now"); return; }
                    Empty(c);
                    return;
                }
                // Everything else ends here, including names and interfaces that do not exist.
                Error(c, "org.freedesktop.DBus.Error.PropertyReadOnly", $"{iface}.{name} cannot be set");
                return;
            }
            default: Error(c, UnknownMethod, $"org.freedesktop.DBus.Properties has no method \"{member}\""); return;
        }
    }

    static bool Offers(AtspiNode node, string iface) => Array.IndexOf(AtspiRoles.InterfacesOf(node), iface) >= 0;

    /// <summary>
    /// These tables decide which names Get accepts and in which order GetAll writes them. A name
    /// added here needs a case in WriteProperty, or in WriteValue for sliders, whose last case
    /// answers any unknown name with text.
    /// </summary>
    static readonly string[] accessibleProperties = { "Name", "Description", "Parent", "ChildCount", "Locale", "AccessibleId", "HelpText" };
    static readonly string[] applicationProperties = { "ToolkitName", "Version", "AtspiVersion", "Id" };
    static readonly string[] actionProperties = { "NActions" };
    static readonly string[] textProperties = { "CharacterCount", "CaretOffset" };
    static readonly string[] valueProperties = { "MinimumValue", "MaximumValue", "MinimumIncrement", "CurrentValue", "Text" };

    /// <summary>
    /// An interface without a table has no properties: Get then reports an unknown property and
    /// GetAll sends an empty dictionary.
    /// </summary>
    static string[] PropertyNames(AtspiNode node, string iface) => iface switch
    {
        AtspiRoles.AccessibleInterface => accessibleProperties,
        AtspiRoles.ApplicationInterface => applicationProperties,
        AtspiRoles.ActionInterface => actionProperties,
        AtspiRoles.TextInterface => textProperties,
        AtspiRoles.ValueInterface => valueProperties,
        _ => Array.Empty<string>(),
    };

    /// <summary>A property as a variant: its signature, then its value.</summary>
    void WriteProperty(ref MessageWriter w, AtspiTree tree, AtspiNode node, string iface, string name)
    {
        // There is no default case, so callers must pass only names that PropertyNames gave for
        // this interface.
        switch (iface, name)
        {
            case (AtspiRoles.AccessibleInterface, "Name"): w.WriteVariantString(AtspiText.NameOf(tree, node)); return;
            case (AtspiRoles.AccessibleInterface, "Description"): w.WriteVariantString(node.Item?.Description ?? ""); return;
            case (AtspiRoles.AccessibleInterface, "Parent"):
                // A struct inside a variant needs its signature written by hand before the value.
                w.WriteSignature("(so)");
                // The desktop's reference is passed along because the root's parent is the desktop
                // that Embed returned, not an object of the guide.
                AtspiWrite.Parent(ref w, node, source.BusName, source.Desktop);
                return;
            case (AtspiRoles.AccessibleInterface, "ChildCount"): w.WriteVariantInt32(node.Children.Count); return;
            case (AtspiRoles.AccessibleInterface, "Locale"): w.WriteVariantString(tree.Snapshot.Language); return;
            // The id is the last segment of the object's path: a path ending in "/12" gives "12".
            case (AtspiRoles.AccessibleInterface, "AccessibleId"): w.WriteVariantString(node.Path[(node.Path.LastIndexOf('/') + 1)..]); return;
            case (AtspiRoles.AccessibleInterface, "HelpText"): w.WriteVariantString(""); return;
            case (AtspiRoles.ApplicationInterface, "ToolkitName"): w.WriteVariantString("Cicerone"); return;
            case (AtspiRoles.ApplicationInterface, "Version"): w.WriteVariantString(typeof(AtspiObjects).Assembly.GetName().Version?.ToString() ?? ""); return;
            case (AtspiRoles.ApplicationInterface, "AtspiVersion"): w.WriteVariantString("2.1"); return;
            case (AtspiRoles.ApplicationInterface, "Id"): w.WriteVariantInt32(source.ApplicationId); return;
            case (AtspiRoles.ActionInterface, "NActions"): w.WriteVariantInt32(AtspiRoles.HasAction(node) ? 1 : 0); return;
            // Counted in the units CodePoints returns, not by the string's length, which counts a
            // character outside the basic plane as two.
            case (AtspiRoles.TextInterface, "CharacterCount"): w.WriteVariantInt32(AtspiText.CodePoints(node.Item?.Text ?? "").Length); return;
            // The caret is reported at the start whatever the text.
            case (AtspiRoles.TextInterface, "CaretOffset"): w.WriteVariantInt32(0); return;
            case (AtspiRoles.ValueInterface, _): WriteValue(ref w, node.Item, name); return;
        }
    }

    /// <summary>A slider's value property; a range without a step reports the hundredth of it, the step a client would take.</summary>
    static void WriteValue(ref MessageWriter w, Cicerone.Platform.AccessibleItem item, string name)
    {
        // An item without a value reports zeros instead of failing.
        var r = item.Value ?? default;
        switch (name)
        {
            case "MinimumValue": w.WriteVariantDouble(r.Minimum); return;
            case "MaximumValue": w.WriteVariantDouble(r.Maximum); return;
            // With no step, a range from 0 to 50 reports 0.5; a step of 5 is reported as it is. A
            // range whose ends are equal gives 0.
            case "MinimumIncrement": w.WriteVariantDouble(r.Step > 0 ? r.Step : (r.Maximum - r.Minimum) / 100); return;
            case "CurrentValue": w.WriteVariantDouble(r.Current); return;
            // Reached for "Text", the one slider property that is a string: it carries the item's
            // name.
            default: w.WriteVariantString(item.Name); return;
        }
    }
}
