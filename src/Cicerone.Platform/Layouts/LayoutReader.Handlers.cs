/*
 * Turns a handler element into a delegate added to the component's event. WireHandler checks the
 * attributes and picks the method while the tree is being built, but leaves the target view to
 * state.Pending, which runs once the document's views exist. When the event fires, the local
 * Invoke finds the component on that view and calls the method by reflection.
 */
using System.Reflection;
using System.Xml;
using System.Xml.Linq;

namespace Cicerone.Platform;

/// <summary>Persistent handlers: a component's event field wired to a method of a component on a view the document names.</summary>
public sealed partial class LayoutReader
{
    void WireHandler(Component comp, MemberInfo member, XElement el, View holder, BuildState state)
    {
        var call = el.Attribute("call")?.Value;
        if (string.IsNullOrEmpty(call)) throw Fail(state.File, el, $"handler \"{el.Name.LocalName}\" needs call=\"Component.Method\"");
        var targetPath = el.Attribute("target")?.Value ?? ".";
        var arg = el.Attribute("arg")?.Value;
        foreach (var a in el.Attributes())
            if (a.Name.LocalName is not ("call" or "target" or "arg"))
                throw Fail(state.File, a, $"a handler has no attribute \"{a.Name.LocalName}\"");
        int dot = call.LastIndexOf('.');
        // Refuses a missing dot and a leading one. "Exit." passes here with an empty method name
        // and fails at the method lookup below.
        if (dot <= 0) throw Fail(state.File, el, $"call \"{call}\" must be Component.Method");
        var typeName = call[..dot]; var methodName = call[(dot + 1)..];
        var type = ComponentTypes.Find(typeName) ?? throw Fail(state.File, el, $"unknown component \"{typeName}\" in call \"{call}\"");
        var evt = GetMember(comp, member);
        if (evt == null) throw Fail(state.File, el, $"event \"{member.Name}\" is not set up on {comp.GetType().Name}");
        var evtType = evt.GetType();
        // The event's value type, such as int for UiEvent<int>; null means the event carries no
        // value.
        Type argType = evtType.IsGenericType ? evtType.GetGenericArguments()[0] : null;

        var methods = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static).Where(m => m.Name == methodName).ToList();
        if (methods.Count == 0) throw Fail(state.File, el, $"{typeName} has no method \"{methodName}\"");
        // With arg, the first one-parameter overload whose type can be converted from the text
        // wins, and that value, converted once here, goes into every call. Without arg, an
        // overload that accepts the event's value ends the search, while a parameterless one is
        // only kept and the loop goes on: for a UiEvent<int>, OnPick(int) beats OnPick() in
        // whichever order reflection lists them.
        MethodInfo chosen = null; Func<object, object[]> args = null;
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (arg != null && ps.Length == 1)
            {
                try { var value = ConvertValue(arg, ps[0].ParameterType, store); chosen = m; args = _ => new[] { value }; break; }
                catch (FormatException) { }
            }
            else if (arg == null && ps.Length == 1 && argType != null && ps[0].ParameterType.IsAssignableFrom(argType)) { chosen = m; args = x => new[] { x }; break; }
            else if (arg == null && ps.Length == 0) { chosen = m; args = _ => Array.Empty<object>(); }
        }
        if (chosen == null) throw Fail(state.File, el, $"{typeName}.{methodName} cannot take this event's value{(arg != null ? $" or the argument \"{arg}\"" : "")}");

        var line = ((IXmlLineInfo)el).LineNumber;
        var file = state.File;
        View target = null;
        // The path may name a view that stands later in the document, so it is looked up after the
        // build. Both local functions share the target variable, which stays null until then.
        state.Pending.Add(() =>
        {
            target = ResolvePath(targetPath, holder, state) ?? throw Fail(file, el, $"no view at \"{targetPath}\"");
            if (!chosen.IsStatic && target.GetComponent(type) == null) throw Fail(file, el, $"the view at \"{targetPath}\" has no {typeName}");
        });
        void Invoke(object value)
        {
            object instance = null;
            if (!chosen.IsStatic)
            {
                // Looked up on each call, because the component may have been removed since the
                // layout was built.
                instance = target?.GetComponent(type);
                if (instance == null) { Log.Warn($"{file}:{line}: {typeName} is gone; {call} not called"); return; }
            }
            // Reflection wraps what the method throws, so the inner exception is the one worth
            // logging.
            try { chosen.Invoke(instance, args(value)); }
            catch (TargetInvocationException e) { Log.Error($"{call} failed: {e.InnerException}"); }
        }
        if (argType == null) ((UiEvent)evt).AddPersistent(() => Invoke(null));
        else
        {
            var add = evtType.GetMethod(nameof(UiEvent<int>.AddPersistent))!;
            var del = typeof(LayoutReader).GetMethod(nameof(MakeAction), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(argType)
                .Invoke(null, new object[] { (Action<object>)Invoke });
            add.Invoke(evt, new[] { del });
        }
    }

    /// <summary>
    /// An Action&lt;object&gt; cannot stand in for an Action&lt;int&gt;, as delegate variance
    /// excludes value types; the lambda boxes the value instead. T is known only at run time, hence
    /// the call through MakeGenericMethod.
    /// </summary>
    static Action<T> MakeAction<T>(Action<object> a) => x => a(x);
}
