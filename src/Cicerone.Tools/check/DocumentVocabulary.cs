using System.Reflection;
using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// The element names a page or settings document may hold where, taken from the record classes the
/// guide reads them into (the same <see cref="ElementAttribute"/> mapping the document reader uses).
/// </summary>
public sealed class DocumentVocabulary
{
    /// <summary>What an element holds: records name their children, wrapped lists their item, values nothing.</summary>
    public enum Shape { Record, Wrapper, Value }

    public Shape Kind { get; private init; }
    /// <summary>The children a record or wrapper may hold, each with what it holds in turn.</summary>
    public IReadOnlyDictionary<string, DocumentVocabulary> Children { get; private init; } = Empty;

    static readonly IReadOnlyDictionary<string, DocumentVocabulary> Empty = new Dictionary<string, DocumentVocabulary>();
    static readonly DocumentVocabulary Value = new() { Kind = Shape.Value };
    static readonly Dictionary<Type, DocumentVocabulary> known = new();
    static readonly object gate = new();

    /// <summary>The vocabulary of a record class (a page class, <see cref="Settings"/>).</summary>
    public static DocumentVocabulary Of(Type record)
    {
        lock (gate) return OfRecord(record);
    }

    static DocumentVocabulary OfRecord(Type record)
    {
        if (known.TryGetValue(record, out var v)) return v;
        var children = new Dictionary<string, DocumentVocabulary>(StringComparer.Ordinal);
        // Entered before its members, so a record that holds itself (a tree) ends the walk.
        known[record] = v = new DocumentVocabulary { Kind = Shape.Record, Children = children };
        foreach (var (element, member) in DocumentReader.MembersOf(record))
        {
            var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            var item = member.GetCustomAttribute<ElementAttribute>()?.Item;
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var itemShape = ShapeOf(type.GetGenericArguments()[0]);
                children[element] = item == null ? itemShape
                    : new DocumentVocabulary { Kind = Shape.Wrapper, Children = new Dictionary<string, DocumentVocabulary> { [item] = itemShape } };
            }
            else children[element] = ShapeOf(type);
        }
        return v;
    }

    static DocumentVocabulary ShapeOf(Type t)
    {
        if (t == typeof(Color) || t == typeof(Color?)) return Colour;
        if (t == typeof(string) || t.IsValueType) return Value;
        return OfRecord(t);
    }

    static readonly DocumentVocabulary Colour = new()
    {
        Kind = Shape.Record,
        Children = new[] { "r", "g", "b", "a" }.ToDictionary(c => c, _ => Value, StringComparer.Ordinal),
    };
}
