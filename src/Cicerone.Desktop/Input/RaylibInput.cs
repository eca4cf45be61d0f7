using System.Numerics;
using Cicerone.Platform;
using Raylib_cs;

namespace Cicerone.Desktop;

/// <summary>
/// Reads this frame's mouse and keyboard into the platform's device state. Raylib counts from the
/// top-left in window units; the platform counts render pixels from the bottom-left.
/// </summary>
public static class RaylibInput
{
    public static RawInput Read(int renderHeight, Vector2 scale)
    {
        var m = Raylib.GetMousePosition();
        var keys = new HashSet<Key>();
        foreach (var (raylibKey, key) in KeyMap.Keys)
            if (Raylib.IsKeyDown(raylibKey)) keys.Add(key);
        foreach (var b in KeyMap.BackButtons)
            if (Raylib.IsMouseButtonDown(b)) keys.Add(Key.Escape);
        return new RawInput
        {
            mousePosition = new Vector2(m.X * scale.X, renderHeight - m.Y * scale.Y),
            mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left),
            altDown = keys.Contains(Key.LeftAlt) || keys.Contains(Key.RightAlt),
            wheel = Raylib.GetMouseWheelMove(),
            keysDown = keys,
            pointerOutside = !Raylib.IsCursorOnScreen(),
            text = TypedText(),
        };
    }

    /// <summary>The characters typed since the last frame, control characters left out.</summary>
    static string TypedText()
    {
        System.Text.StringBuilder sb = null;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x20 || c == 0x7f || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF)) continue;
            (sb ??= new()).Append(char.ConvertFromUtf32(c));
        }
        return sb?.ToString();
    }
}
