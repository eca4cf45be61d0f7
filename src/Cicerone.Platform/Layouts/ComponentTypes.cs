/*
 * Maps simple class names to the concrete component types of the platform's own assembly and of
 * those added through Register. Resolve builds the map on the first lookup and keeps it until
 * Register clears it. One lock guards both the assembly list and the map.
 */
using System.Reflection;

namespace Cicerone.Platform;

/// <summary>Finds component classes by their simple type name for layout documents.</summary>
public static class ComponentTypes
{
    static readonly object gate = new();
    static readonly List<Assembly> assemblies = new() { typeof(Component).Assembly };
    static Dictionary<string, List<Type>> byName;

    /// <summary>Adds an assembly whose components layouts may name.</summary>
    public static void Register(Assembly assembly)
    {
        lock (gate)
        {
            if (assemblies.Contains(assembly)) return;
            assemblies.Add(assembly);
            byName = null;
        }
    }

    public static IReadOnlyList<Type> Resolve(string name)
    {
        lock (gate)
        {
            if (byName == null)
            {
                byName = new Dictionary<string, List<Type>>();
                foreach (var a in assemblies)
                {
                    Type[] types;
                    // When some types cannot be loaded, the exception's array holds null in their
                    // places; the rest are still indexed.
                    try { types = a.GetTypes(); }
                    catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray(); }
                    foreach (var t in types)
                    {
                        if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                        // Classes that share a simple name collect in one list, so the layout
                        // reader can report the name as ambiguous.
                        if (!byName.TryGetValue(t.Name, out var list)) byName[t.Name] = list = new List<Type>();
                        list.Add(t);
                    }
                }
            }
            return byName.TryGetValue(name, out var found) ? found : Array.Empty<Type>();
        }
    }

    /// <summary>The component names layouts may use (for a "did you mean" when one names none).</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            // Called for its side effect of building the map; the result is not used.
            Resolve("");
            lock (gate) return byName.Keys.OrderBy(n => n, StringComparer.Ordinal).ToList();
        }
    }

    /// <summary>
    /// Null for an unknown name and for an ambiguous one alike; Resolve tells the two apart.
    /// </summary>
    public static Type Find(string name)
    {
        var list = Resolve(name);
        return list.Count == 1 ? list[0] : null;
    }
}
