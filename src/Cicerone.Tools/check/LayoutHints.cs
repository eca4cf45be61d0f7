using System.Reflection;
using System.Text.RegularExpressions;
using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// "Did you mean" for a layout or template the layout reader refuses for a name it does not know
/// (a component, a component's field or event, a view's attribute), from the names it does know.
/// </summary>
public static partial class LayoutHints
{
    /// <summary>The attributes of a "view" element in layouts and templates, as the layout reader takes them.</summary>
    public static readonly IReadOnlyList<string> ViewAttributes = new[]
    {
        "name", "template", "tag", "active", "rect", "anchorMin", "anchorMax", "anchors", "pivot", "pos", "size",
        "offsetMin", "offsetMax", "stretch", "scale", "rotation", "position", "euler",
    };

    /// <summary>": did you mean "X"?" for a refusal that names an unknown name; "" otherwise.</summary>
    public static string For(string problem)
    {
        if (problem == null) return "";
        string wanted = null;
        IEnumerable<string> known = null;
        if (UnknownComponent().Match(problem) is { Success: true } c)
            (wanted, known) = (c.Groups[1].Value, ComponentTypes.Names);
        else if (UnknownMember().Match(problem) is { Success: true } m && ComponentTypes.Find(m.Groups[1].Value) is Type type)
            (wanted, known) = (m.Groups[2].Value, MembersOf(type));
        else if (UnknownViewAttribute().Match(problem) is { Success: true } a)
            (wanted, known) = (a.Groups[1].Value, ViewAttributes);
        var near = wanted == null ? null : NearNames.DidYouMean(wanted, known);
        return near == null ? "" : $" (did you mean \"{near}\"?)";
    }

    /// <summary>The public fields and properties a layout may set on a component.</summary>
    static IEnumerable<string> MembersOf(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        return type.GetFields(flags).Where(f => !f.IsInitOnly).Select(f => f.Name)
            .Concat(type.GetProperties(flags).Where(p => p.CanWrite).Select(p => p.Name));
    }

    [GeneratedRegex("unknown component \"([^\"]+)\"")]
    private static partial Regex UnknownComponent();

    [GeneratedRegex("component \"([^\"]+)\" has no (?:event or )?field \"([^\"]+)\"")]
    private static partial Regex UnknownMember();

    [GeneratedRegex("a view has no attribute \"([^\"]+)\"")]
    private static partial Regex UnknownViewAttribute();
}
