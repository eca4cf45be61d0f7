using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// Keys as a flow writes them: a key's name ("Tab", "Enter", "Left"), a digit ("5"), and modifiers
/// joined with "+" before it ("Shift+Tab", "Ctrl+Plus").
/// </summary>
public static class KeyNames
{
    static readonly Dictionary<string, Key> ModifierNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Shift"] = Key.LeftShift, ["Ctrl"] = Key.LeftControl, ["Control"] = Key.LeftControl, ["Alt"] = Key.LeftAlt,
    };

    const string Example = "for example Escape, Space, Enter, Tab, Shift+Tab, Left, Right, Up, Down, 5, Ctrl+Plus";

    /// <summary>Reads "Shift+Tab" into the key and the held modifiers; the error says why not.</summary>
    public static bool TryParse(string text, out Key key, out Key[] held, out string error)
    {
        key = Key.None;
        held = Array.Empty<Key>();
        error = null;
        var parts = (text ?? "").Split('+');
        // "Ctrl++" and a lone "+" name the plus key.
        if (text == "+") parts = new[] { "Plus" };
        else if (text != null && text.EndsWith("++")) parts = parts[..^2].Append("Plus").ToArray();
        var mods = new List<Key>();
        for (int i = 0; i < parts.Length - 1; i++)
        {
            if (!ModifierNames.TryGetValue(parts[i].Trim(), out var m))
            {
                error = $"\"{parts[i].Trim()}\" in \"{text}\" is not a modifier (Shift, Ctrl, Alt)";
                return false;
            }
            if (!mods.Contains(m)) mods.Add(m);
        }
        var name = parts[^1].Trim();
        if (!TryKey(name, out key))
        {
            error = $"\"{text}\" is not a key ({Example})";
            return false;
        }
        held = mods.ToArray();
        return true;
    }

    static bool TryKey(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 1 && name[0] is >= '0' and <= '9') { key = Key.D0 + (name[0] - '0'); return true; }
        if (name == "-") { key = Key.Minus; return true; }
        if (name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-') return false;
        if (!Enum.TryParse(name, ignoreCase: true, out key) || key == Key.None || !Enum.IsDefined(key)) return false;
        // The modifiers themselves are held, not tapped.
        return key is not (Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl or Key.LeftAlt or Key.RightAlt);
    }

    /// <summary>The name a flow writes for a key.</summary>
    public static string Name(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        _ => key.ToString(),
    };
}
