/*
 * Works out by reflection which public instance members of a record class receive which XML
 * elements, and how each is to be parsed. Map builds a type's TypeMap on first request through
 * BuildMap, which classifies members with KindOf, and keeps it in a cache shared by all threads.
 * The reading half of the class looks elements up in ByElement, then switches on Kind and stores
 * through MemberMap. A nested record type is mapped only when Map is asked for it, so a record may
 * contain a list of its own type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Xml;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>How record classes map onto elements: the [Element] members of each type, found once and kept.</summary>
public static partial class DocumentReader
{
    enum Kind { String, Float, Double, Int, Byte, Long, Bool, OptionalFloat, OptionalInt, OptionalDouble, Colour, OptionalColour, Record, RepeatedList, WrappedList }

    sealed class MemberMap
    {
        public MemberInfo Member;
        /// <summary>
        /// The declared type; for a list member this is the whole List type, which the reader
        /// instantiates, while ItemType is its element type.
        /// </summary>
        public Type Type;
        public Kind Kind;
        public string ItemName;
        public Type ItemType;
        public Kind ItemKind;

        public void Set(object target, object value)
        {
            if (Member is FieldInfo f) f.SetValue(target, value);
            else ((PropertyInfo)Member).SetValue(target, value);
        }

        public object Get(object target) => ValueOf(Member, target);
    }

    sealed class TypeMap
    {
        public Dictionary<string, MemberMap> ByElement = new(StringComparer.Ordinal);
        /// <summary>Members in declaration order, base class first (the order tools print them).</summary>
        public List<(string element, MemberMap map)> Ordered = new();
    }

    static readonly ConcurrentDictionary<Type, TypeMap> maps = new();

    /// <summary>The mapped members of a record class, in declaration order with base-class members first.</summary>
    public static IEnumerable<(string element, MemberInfo member)> MembersOf(Type type) =>
        Map(type).Ordered.Select(m => (m.element, m.map.Member));

    /// <summary>The value a record holds in one of its mapped members.</summary>
    public static object ValueOf(MemberInfo member, object record) =>
        member is FieldInfo f ? f.GetValue(record) : ((PropertyInfo)member).GetValue(record);

    /// <summary>
    /// Threads racing on a new type may each run BuildMap, but one result is kept, so a map must
    /// not change once returned. An exception caches nothing, and the next call tries again.
    /// </summary>
    static TypeMap Map(Type type) => maps.GetOrAdd(type, BuildMap);

    static TypeMap BuildMap(Type type)
    {
        var map = new TypeMap();
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            // Tokens of fields sort before those of properties, so declaration order holds within
            // each group, with a type's fields first.
            var members = t.GetFields(flags).Cast<MemberInfo>().Concat(t.GetProperties(flags)).OrderBy(m => m.MetadataToken);
            foreach (var m in members)
            {
                var attr = m.GetCustomAttribute<ElementAttribute>();
                if (attr == null) continue;
                var mt = m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
                var mm = new MemberMap { Member = m, Type = mt, Kind = KindOf(mt) };
                if (mm.Kind is Kind.RepeatedList or Kind.WrappedList)
                {
                    mm.ItemType = mt.GetGenericArguments()[0];
                    mm.ItemKind = KindOf(mm.ItemType);
                    if (mm.ItemKind is Kind.RepeatedList or Kind.WrappedList)
                        throw new InvalidOperationException($"{t.Name}.{m.Name}: lists of lists cannot be read");
                    // Header.buttons names the item "button", so one "buttons" element wraps them;
                    // KioskTexts.Document.languages names none, so each "language" element is
                    // itself an item.
                    if (attr.Item != null) { mm.Kind = Kind.WrappedList; mm.ItemName = attr.Item; }
                    else mm.Kind = Kind.RepeatedList;
                }
                // When two members claim one element name, the later one wins, so a derived class
                // overrides its base. The earlier entry leaves Ordered too, keeping both
                // collections in step.
                map.ByElement[attr.Name] = mm;
                map.Ordered.RemoveAll(o => o.element == attr.Name);
                map.Ordered.Add((attr.Name, mm));
            }
        }
        return map;
    }

    /// <summary>
    /// Lists always come back as RepeatedList; only BuildMap, which sees the attribute, can turn
    /// that into WrappedList. String and List are classes too, so their tests must precede the
    /// Record one.
    /// </summary>
    static Kind KindOf(Type t)
    {
        if (t == typeof(string)) return Kind.String;
        if (t == typeof(float)) return Kind.Float;
        if (t == typeof(double)) return Kind.Double;
        if (t == typeof(int)) return Kind.Int;
        if (t == typeof(byte)) return Kind.Byte;
        if (t == typeof(long)) return Kind.Long;
        if (t == typeof(bool)) return Kind.Bool;
        if (t == typeof(float?)) return Kind.OptionalFloat;
        if (t == typeof(int?)) return Kind.OptionalInt;
        if (t == typeof(double?)) return Kind.OptionalDouble;
        if (t == typeof(Color)) return Kind.Colour;
        if (t == typeof(Color?)) return Kind.OptionalColour;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Kind.RepeatedList;
        if (t.IsClass && !t.IsAbstract) return Kind.Record;
        throw new InvalidOperationException($"members of type {t.Name} cannot be read from documents");
    }

    /// <summary>
    /// Accepts a non-public parameterless constructor; a type with none throws, which Read reports
    /// as a failed read.
    /// </summary>
    static object CreateInstance(Type t) => Activator.CreateInstance(t, nonPublic: true);
}
