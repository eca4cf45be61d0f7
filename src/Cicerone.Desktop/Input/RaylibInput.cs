using System.Numerics;
using Cicerone.Platform;
using Raylib_cs;

namespace Cicerone.Desktop;

/// <summary>
/// Reads this frame's mouse and keyboard into the platform's device state. Raylib counts from the
/// top-left in window units; the platform counts render pixels from the bottom-left.
///
/// Keys are held states, plus every key pressed since the last frame even when it was let go
/// before this frame looked (a quick tap while the guide slept or a frame took long): raylib's
/// queues of pressed keys and typed characters are drained into this class's own, which only the
/// frame's <see cref="Read"/> empties, so waiting for input never swallows any.
/// </summary>
public static class RaylibInput
{
    static readonly HashSet<Key> pressed = new();
    static readonly System.Text.StringBuilder typed = new();

    /// <summary>Moves raylib's queued key presses and characters into the pending ones; true when any came.</summary>
    public static bool Drain()
    {
        bool any = false;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            any = true;
            foreach (var (raylibKey, key) in KeyMap.Keys)
                if ((int)raylibKey == k) pressed.Add(key);
        }
        foreach (var b in KeyMap.BackButtons)
            if (Raylib.IsMouseButtonPressed(b)) { pressed.Add(Key.Escape); any = true; }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x20 || c == 0x7f || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF)) continue;
            typed.Append(char.ConvertFromUtf32(c));
            any = true;
        }
        return any;
    }

    public static RawInput Read(int renderHeight, Vector2 scale)
    {
        var input = Peek(renderHeight, scale);
        pressed.Clear();
        typed.Clear();
        return input;
    }

    /// <summary>This frame's input without taking the pending presses (for a wait that only looks).</summary>
    public static RawInput Peek(int renderHeight, Vector2 scale)
    {
        Drain();
        var m = Raylib.GetMousePosition();
        var keys = new HashSet<Key>(pressed);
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
            text = typed.Length > 0 ? typed.ToString() : null,
        };
    }
}
