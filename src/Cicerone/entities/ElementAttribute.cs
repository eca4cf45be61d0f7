namespace Cicerone;

/// <summary>
/// Maps a record field or property to the child element of that name (matched exactly,
/// case-sensitively). Only members that carry this attribute are read from documents, so run-time
/// members that page classes add never pick up content by accident.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class ElementAttribute(string name) : Attribute
{
    public string Name { get; } = name;

    /// <summary>
    /// For list members: the item element inside a wrapper element named <see cref="Name"/>.
    /// Null means the list is a repeated element placed directly in the record.
    /// </summary>
    public string Item { get; init; }
}
