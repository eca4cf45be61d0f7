using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Xml;
using System.Xml.Linq;

namespace Cicerone.Platform;

/// <summary>
/// Builds view trees from layout and template documents.
///
/// A screen layout ("layouts/NAME.xml", root element "layout") holds one or more root "view"
/// elements; a view template ("Prefabs/NAME.xml", root "template") holds exactly one. A "view" element
/// has the attributes name, tag, active, rect fields (anchorMin, anchorMax, pivot, pos, size, offsetMin,
/// offsetMax, stretch, scale, rotation) and, for views outside any canvas, rect="false", position and
/// euler. A view may also be made from a template: template="Prefabs/X" builds the template in its
/// place and the element's own attributes and children apply on top. Every other child element
/// is a component named by its class; its attributes set public fields by name. A child element of
/// a component that names an event field of it wires a persistent handler:
/// &lt;onClick target="/Canvas" call="Exit.OnClick" arg="..."/&gt;. View references are paths:
/// "/A/B" from the document's roots, "./B" or "../B" from the view that holds the component.
/// </summary>
public sealed partial class LayoutReader
{
    readonly ResourceStore store;

    public LayoutReader(ResourceStore store) { this.store = store; }

    /// <summary>
    /// Working state of one document. A nested template gets a fresh one, so its "/" paths see only
    /// its own root and its references are resolved before the outer document goes on.
    /// </summary>
    sealed class BuildState
    {
        public string File;
        public List<View> Roots = new();
        /// <summary>View references and handler targets, resolved once the whole document is built.</summary>
        public List<Action> Pending = new();
        /// <summary>Views nested so far, counted across the templates being built inside each other.</summary>
        public int Depth;
        /// <summary>The template files being built, outermost first: one that reappears contains itself.</summary>
        public List<string> Templates = new();
    }

    /// <summary>Deepest nesting of views, templates inside templates included.</summary>
    public const int MaxViewDepth = 200;
    /// <summary>Deepest nesting of elements in one document (views, their components and handlers).</summary>
    public const int MaxElementDepth = 2 * MaxViewDepth;

    /// <summary>Builds the roots of a screen layout; throws <see cref="LayoutException"/> on a bad document, returns null when there is none.</summary>
    public IReadOnlyList<View> ReadLayout(string name)
    {
        var (file, doc) = Open("layouts/" + name, ResourceKind.Layout, "layout");
        if (doc == null) return null;
        var state = new BuildState { File = file };
        // The layout file opens the chain too, so a message about a template cycle starts at the
        // screen that led to it.
        state.Templates.Add(file);
        foreach (var el in doc.Root.Elements())
        {
            if (el.Name.LocalName != "view") throw Fail(file, el, $"only \"view\" elements may stand under \"layout\", not \"{el.Name.LocalName}\"");
            state.Roots.Add(BuildView(el, null, state));
        }
        // Runs only after the last root is built, so a path in the first root may point into a
        // later one.
        Resolve(state);
        return state.Roots;
    }

    /// <summary>Builds one template instance (detached); null when there is no such template.</summary>
    public View ReadTemplate(string path) => ReadTemplate(path, null, null);

    /// <summary>
    /// Builds a template inside the document <paramref name="outer"/> is building (at <paramref name="at"/>):
    /// the nesting goes on counting, and a template that is already being built is a cycle.
    /// </summary>
    View ReadTemplate(string path, BuildState outer, XElement at)
    {
        // Opened before the cycle test because the test compares resolved files, not paths as
        // written: two spellings that lead to one file count as the same template.
        var (file, doc) = Open(path, ResourceKind.Template, "template");
        if (doc == null) return null;
        if (outer != null && outer.Templates.Contains(file))
        {
            // If layout Main uses A, A uses B and B uses A again, the chain reads "Main → A → B →
            // A".
            var chain = string.Join(" → ", outer.Templates.Append(file).Select(f => System.IO.Path.GetFileNameWithoutExtension(f)));
            throw Fail(outer.File, at, $"template \"{path}\" contains itself ({chain})");
        }
        var views = doc.Root.Elements().ToList();
        if (views.Count != 1 || views[0].Name.LocalName != "view") throw Fail(file, doc.Root, "a template holds exactly one \"view\" element");
        var state = new BuildState { File = file, Depth = outer?.Depth ?? 0 };
        // Copied, not shared: a template that is finished does not stay in the outer list, so
        // using the same template twice side by side is no cycle.
        if (outer != null) state.Templates.AddRange(outer.Templates);
        state.Templates.Add(file);
        // A template root has no parent to take its rect mode from, so it starts as a rect view;
        // rect="false" on the element can still turn that off.
        var root = BuildView(views[0], null, state, defaultRect: true);
        // The root must be listed before Resolve runs, since "/" paths search this list.
        state.Roots.Add(root);
        Resolve(state);
        return root;
    }

    /// <summary>Reads the document of a resource and checks its root element; (null, null) when there is none.</summary>
    (string file, XDocument doc) Open(string path, ResourceKind kind, string rootName)
    {
        var file = store.Resolve(path, kind);
        if (file == null) return (null, null);
        var doc = LoadDocument(file);
        if (doc.Root.Name.LocalName != rootName) throw Fail(file, doc.Root, $"the root element must be \"{rootName}\", not \"{doc.Root.Name.LocalName}\"");
        return (file, doc);
    }

    /// <summary>
    /// Parsed documents by file, reused while the file is unchanged: a list page instantiates the same
    /// template once per entry, and only the first needs the disk. Builders only read the documents.
    /// </summary>
    readonly Dictionary<string, (DateTime written, long length, XDocument doc)> parsed = new();

    XDocument LoadDocument(string file)
    {
        // A cached document counts only while both the write time and the length still match. The
        // cache belongs to this reader and has no lock, so calls on one reader must not overlap.
        var info = new FileInfo(file);
        if (parsed.TryGetValue(file, out var hit) && hit.written == info.LastWriteTimeUtc && hit.length == info.Length)
            return hit.doc;
        try
        {
            var doc = BoundedXml.Load(ResourceStore.ReadTextBounded(file), MaxElementDepth, ignoreComments: true);
            parsed[file] = (info.LastWriteTimeUtc, info.Length, doc);
            return doc;
        }
        catch (XmlException e)
        {
            // The stale entry goes as well, so a file that stopped parsing is not served from its
            // earlier content.
            parsed.Remove(file);
            throw new LayoutException(file, e.LineNumber, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            parsed.Remove(file);
            throw new LayoutException(file, 0, $"cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail" or "?? throw
    /// Fail". Attributes carry their own line, so passing the attribute points at the right line of
    /// an element that spans several.
    /// </summary>
    static LayoutException Fail(string file, XObject node, string problem) =>
        new(file, node is IXmlLineInfo li && li.HasLineInfo() ? li.LineNumber : 0, problem);

    /// <summary>
    /// Actions run in the order they were queued. None may add to Pending, because changing the
    /// list would break this loop.
    /// </summary>
    static void Resolve(BuildState state)
    {
        foreach (var resolve in state.Pending) resolve();
    }

    /// <summary>
    /// Builds one view with everything below it. The order matters: first the view or its template
    /// instance, then the link to the parent, then attributes, then child elements, which rely on
    /// the attributes already being applied. An exception leaves Depth raised, which does no harm
    /// because the whole build is given up with it.
    /// </summary>
    View BuildView(XElement el, View parent, BuildState state, bool defaultRect = false)
    {
        // A view made from a template takes two levels: with the element at level 1, the
        // template's root is level 2, because the template's state starts from the depth reached
        // here.
        if (++state.Depth > MaxViewDepth) throw Fail(state.File, el, $"views are nested deeper than {MaxViewDepth} levels (templates inside templates included)");
        View v;
        var templateAttr = el.Attribute("template");
        if (templateAttr != null)
        {
            View built;
            // Each level wraps the message of the one inside, so the text leads from the place of
            // use to the faulty line: "a.xml:12: template "Prefabs/X" is broken: x.xml:3: ...".
            try { built = ReadTemplate(templateAttr.Value, state, el); }
            catch (LayoutException e) { throw Fail(state.File, el, $"template \"{templateAttr.Value}\" is broken: {e.Message}"); }
            v = built ?? throw Fail(state.File, el, $"there is no template \"{templateAttr.Value}\"");
        }
        else
        {
            v = new View(el.Attribute("name")?.Value ?? "View");
            bool underRect = parent?.IsRect ?? defaultRect;
            // A view is a rect view when its parent is one or when it holds a Canvas element
            // directly; this is how a rect tree begins under a plain view. A template instance
            // keeps the mode its own document gave it.
            v.IsRect = underRect || el.Elements().Any(c => c.Name.LocalName == "Canvas");
        }
        // On a template instance this replaces the template's own position with the place that
        // uses it.
        v.SourceInfo = $"{state.File}:{((IXmlLineInfo)el).LineNumber}";
        if (parent != null) { parent.children.Add(v); v.parent = parent; }
        ApplyViewAttributes(v, el, state);
        // Component elements on a view made from a template set fields of the template's components
        // (each template component matched once); on other views every element adds a component.
        var fromTemplate = templateAttr != null ? v.components.ToList() : null;
        // Elements are taken in document order. On a template instance the new child views follow
        // the ones the template already brought.
        foreach (var child in el.Elements())
        {
            // With a parent present defaultRect has no effect: a plain child follows v.IsRect,
            // including a change made by v's rect attribute.
            if (child.Name.LocalName == "view") BuildView(child, v, state, defaultRect);
            else AddComponentFrom(child, v, state, fromTemplate);
        }
        // Back to the parent's level, so siblings do not add up; only nesting counts towards the
        // limit.
        state.Depth--;
        return v;
    }

    /// <summary>
    /// Attributes apply in the order written, so a later one overrides an earlier one that sets the
    /// same property: anchors="0 0 1 1" followed by anchorMin="0.5 0" ends with anchorMin (0.5, 0).
    /// Parse errors arrive as FormatException and leave with the attribute's position.
    /// </summary>
    void ApplyViewAttributes(View v, XElement el, BuildState state)
    {
        foreach (var a in el.Attributes())
        {
            string val = a.Value;
            try
            {
                switch (a.Name.LocalName)
                {
                    // A plain view already got this name from its constructor; the case is needed
                    // for template instances, which still bear the name of the template's root.
                    case "name": v.name = val; break;
                    // BuildView has already acted on it; it is listed so that the default case
                    // does not refuse it.
                    case "template": break;
                    case "tag": v.tag = val; break;
                    case "active": v.activeSelf = ParseBool(val); break;
                    case "rect": v.IsRect = ParseBool(val); break;
                    case "anchorMin": v.anchorMin = ParseVector2(val); break;
                    case "anchorMax": v.anchorMax = ParseVector2(val); break;
                    case "anchors":
                        {
                            var f = ParseFloats(val, 4);
                            v.anchorMin = new Vector2(f[0], f[1]); v.anchorMax = new Vector2(f[2], f[3]);
                            break;
                        }
                    case "pivot": v.pivot = ParseVector2(val); break;
                    case "pos": v.anchoredPosition = ParseVector2(val); break;
                    case "size": v.sizeDelta = ParseVector2(val); break;
                    case "offsetMin": v.offsetMin = ParseVector2(val); break;
                    case "offsetMax": v.offsetMax = ParseVector2(val); break;
                    // An empty value is allowed and means four zeros; otherwise exactly four
                    // numbers are needed, passed on in the order written.
                    case "stretch":
                        {
                            var f = val.Trim().Length == 0 ? new float[4] : ParseFloats(val, 4);
                            v.Stretch(f[0], f[1], f[2], f[3]);
                            break;
                        }
                    case "scale":
                        {
                            // One number scales all three axes and two leave z at 1: "2" gives (2,
                            // 2, 2) and "2 3" gives (2, 3, 1).
                            var f = ParseFloatList(val);
                            v.localScale = f.Length == 1 ? new Vector3(f[0]) : f.Length == 2 ? new Vector3(f[0], f[1], 1) : new Vector3(f[0], f[1], f[2]);
                            break;
                        }
                    // Given in degrees, turned about the z axis: 90 becomes π/2 radians.
                    case "rotation": v.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ParseFloat(val) * MathF.PI / 180f); break;
                    case "position": v.localPosition = ParseVector3(val); break;
                    case "euler": v.localEulerAngles = ParseVector3(val); break;
                    default: throw Fail(state.File, a, $"a view has no attribute \"{a.Name.LocalName}\"");
                }
            }
            catch (FormatException e) { throw Fail(state.File, a, $"bad value \"{val}\" for \"{a.Name.LocalName}\": {e.Message}"); }
        }
    }

    /// <summary>
    /// Adds a component to v, or on a template instance adjusts one the template's root already
    /// has, then sets its fields. The match is by exact class, so a subclass is not taken for its
    /// base, and add="true" forces a new component.
    /// </summary>
    void AddComponentFrom(XElement el, View v, BuildState state, List<Component> fromTemplate)
    {
        var typeName = el.Name.LocalName;
        var candidates = ComponentTypes.Resolve(typeName);
        if (candidates.Count == 0) throw Fail(state.File, el, $"unknown component \"{typeName}\"");
        if (candidates.Count > 1) throw Fail(state.File, el, $"component name \"{typeName}\" is ambiguous");
        var type = candidates[0];
        // A view made from a template may set fields of the template's own components.
        var existing = el.Attribute("add")?.Value == "true" ? null : fromTemplate?.FirstOrDefault(c => c.GetType() == type);
        // Each match is used up. If the template's root has two components of a class and the
        // document lists three, the first two elements adjust those in order and the third adds
        // another.
        if (existing != null) fromTemplate.Remove(existing);
        var comp = existing ?? (Component)Activator.CreateInstance(type);
        // Must come before any field is bound, because BindValue reads comp.view as the starting
        // point of relative paths.
        if (comp.view == null) v.AddComponent(comp);
        foreach (var a in el.Attributes())
        {
            // Steers the matching above and is not a field of the component.
            if (a.Name.LocalName == "add") continue;
            var member = FindMember(type, a.Name.LocalName);
            if (member == null) throw Fail(state.File, a, $"component \"{typeName}\" has no field \"{a.Name.LocalName}\"");
            BindValue(comp, member, a.Value, a, state);
        }
        // The element form also sets ordinary fields, from the element's text. It suits text of
        // several lines, since XML turns literal line breaks in an attribute into spaces.
        foreach (var child in el.Elements())
        {
            var member = FindMember(type, child.Name.LocalName);
            if (member == null) throw Fail(state.File, child, $"component \"{typeName}\" has no event or field \"{child.Name.LocalName}\"");
            if (IsEventType(MemberType(member)))
                WireHandler(comp, member, child, v, state);
            else if (child.Elements().Any())
                throw Fail(state.File, child, $"field \"{child.Name.LocalName}\" takes a value, not elements");
            else BindValue(comp, member, child.Value, child, state);
        }
    }

    /// <summary>
    /// Finds the public instance member a document may set, matching case exactly. A writable field
    /// comes first, then a property that is writable or holds an event.
    /// </summary>
    static MemberInfo FindMember(Type t, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var f = t.GetField(name, flags);
        if (f != null && !f.IsInitOnly) return f;
        var p = t.GetProperty(name, flags);
        if (p != null && (p.CanWrite || IsEventType(p.PropertyType))) return p;
        // A read-only event field is still usable, because handlers are added to the event object
        // it holds and the field itself is not replaced.
        if (f != null && IsEventType(f.FieldType)) return f;
        return null;
    }

    /// <summary>
    /// Only UiEvent itself and UiEvent&lt;T&gt; count; a class derived from either is treated as an
    /// ordinary value.
    /// </summary>
    static bool IsEventType(Type t) => t == typeof(UiEvent) || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(UiEvent<>);

    static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    static object GetMember(object o, MemberInfo m) => m is FieldInfo f ? f.GetValue(o) : ((PropertyInfo)m).GetValue(o);

    static void SetMember(object o, MemberInfo m, object value)
    {
        if (m is FieldInfo f) f.SetValue(o, value);
        else ((PropertyInfo)m).SetValue(o, value);
    }

    void BindValue(Component comp, MemberInfo member, string text, XObject node, BuildState state)
    {
        var t = MemberType(member);
        if (t == typeof(View) || typeof(Component).IsAssignableFrom(t))
        {
            // references resolve after the whole document is built
            var holder = comp.view;
            state.Pending.Add(() =>
            {
                var target = ResolvePath(text, holder, state);
                if (target == null) throw Fail(state.File, node, $"no view at \"{text}\"");
                if (t == typeof(View)) SetMember(comp, member, target);
                else
                {
                    var c = target.GetComponent(t) ?? throw Fail(state.File, node, $"the view at \"{text}\" has no {t.Name}");
                    SetMember(comp, member, c);
                }
            });
            return;
        }
        try { SetMember(comp, member, ConvertValue(text, t, store)); }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            throw Fail(state.File, node, $"bad value \"{text}\" for field \"{member.Name}\" ({t.Name}): {e.Message}");
        }
    }

    /// <summary>
    /// Finds the view a path names, or null, which the callers turn into an error.
    /// </summary>
    static View ResolvePath(string path, View from, BuildState state)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (path.StartsWith("/"))
        {
            // "/Canvas/Panel/Title" splits into the root name "Canvas" and the rest "Panel/Title",
            // which FindChild follows from there. The first root of that name decides; a later one
            // with the same name is not tried.
            var parts = path.TrimStart('/').Split('/', 2);
            foreach (var r in state.Roots)
                if (r.name == parts[0]) return parts.Length == 1 ? r : r.FindChild(parts[1]);
            return null;
        }
        if (path == ".") return from;
        return from.FindChild(path);
    }
}
