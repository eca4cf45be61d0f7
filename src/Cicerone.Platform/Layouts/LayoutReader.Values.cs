/*
 * Converts attribute text by the type of the member or parameter that receives it. ConvertValue
 * serves component fields and handler arguments, while the small parsers below also serve the view
 * attributes directly. Numbers use the invariant culture, so a layout reads the same on every
 * machine. Bad text raises an exception that the callers catch, to add the file and line or to try
 * another overload.
 */
using System.Globalization;
using System.Numerics;

namespace Cicerone.Platform;

/// <summary>Attribute texts as field values: numbers, vectors, colours, enums, pictures by resource path, lists.</summary>
public sealed partial class LayoutReader
{
    public static object ConvertValue(string text, Type t) => ConvertValue(text, t, Resources.Store);

    /// <summary>A layout attribute's text as a value of <paramref name="t"/>; pictures come from <paramref name="store"/>.</summary>
    public static object ConvertValue(string text, Type t, ResourceStore store)
    {
        if (t == typeof(string)) return text;
        if (t == typeof(float)) return ParseFloat(text);
        if (t == typeof(double)) return double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (t == typeof(int)) return int.Parse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (t == typeof(long)) return long.Parse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (t == typeof(byte)) return byte.Parse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (t == typeof(bool)) return ParseBool(text);
        if (t == typeof(Vector2)) return ParseVector2(text);
        if (t == typeof(Vector3)) return ParseVector3(text);
        if (t == typeof(Color)) return ParseColor(text);
        // Names must match in case. An unknown one raises ArgumentException rather than
        // FormatException, which is why BindValue catches both.
        if (t.IsEnum) return Enum.Parse(t, text.Trim(), ignoreCase: false);
        if (t == typeof(Picture))
        {
            // Blank text clears the picture, whereas a path that finds nothing is an error.
            if (string.IsNullOrWhiteSpace(text)) return null;
            return Resources.LoadPicture(store, text) ?? throw new FormatException($"no picture \"{text}\"");
        }
        // Entries keep their spaces: "a| b" gives "a" and " b". Empty text gives one empty entry,
        // not an empty list.
        if (t == typeof(List<string>)) return text.Split('|').ToList();
        if (t == typeof(string[])) return text.Split('|');
        throw new FormatException($"fields of type {t.Name} cannot be set in a layout");
    }

    // ---- value parsing -----------------------------------------------------------------------

    static bool ParseBool(string s) => s.Trim() switch
    {
        "true" or "1" or "yes" => true,
        "false" or "0" or "no" => false,
        _ => throw new FormatException("expected true or false"),
    };

    static float ParseFloat(string s) => float.Parse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs of separators count as one, so "1, 2" gives two numbers; blank text gives an empty
    /// array, which callers must allow for.
    /// </summary>
    static float[] ParseFloatList(string s) =>
        s.Split(new[] { ' ', ',', '\t' }, StringSplitOptions.RemoveEmptyEntries).Select(ParseFloat).ToArray();

    static float[] ParseFloats(string s, int n)
    {
        var f = ParseFloatList(s);
        // Both too few and too many numbers are refused, so the callers can index the result
        // without checking.
        if (f.Length != n) throw new FormatException($"expected {n} numbers");
        return f;
    }

    static Vector2 ParseVector2(string s) { var f = ParseFloats(s, 2); return new Vector2(f[0], f[1]); }
    static Vector3 ParseVector3(string s) { var f = ParseFloats(s, 3); return new Vector3(f[0], f[1], f[2]); }

    static Color ParseColor(string s)
    {
        s = s.Trim();
        if (s.StartsWith('#')) return Color.TryParseHex(s, out var c) ? c : throw new FormatException("expected #rgb, #rgba, #rrggbb or #rrggbbaa");
        var f = ParseFloatList(s);
        // Numbers go to Color unscaled, and alpha defaults to 1: "1 0.5 0" becomes (1, 0.5, 0, 1).
        if (f.Length is 3 or 4) return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1);
        throw new FormatException("expected a colour");
    }
}
