/*
 * Pairs raylib's key codes with the platform's keys, as a flat table built once when the class is
 * first used. RaylibInput walks the whole table for each queued press and again for held keys, so
 * several raylib keys may lead to one platform key. Mouse back buttons are kept apart because
 * raylib polls them by other calls; RaylibInput turns them into Escape.
 */
using Cicerone.Platform;
using Raylib_cs;

namespace Cicerone.Desktop;

/// <summary>Which raylib keys and mouse buttons stand for which platform keys.</summary>
public static class KeyMap
{
    public static readonly (KeyboardKey raylib, Key key)[] Keys = Build();

    /// <summary>Mouse buttons that act as the back key (the thumb button most mice call "back").</summary>
    public static readonly MouseButton[] BackButtons = { MouseButton.Side, MouseButton.Back };

    static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Back, Key.Escape),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.Equal, Key.Plus), (KeyboardKey.KpAdd, Key.Plus),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.KpSubtract, Key.Minus),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        };
        // Adding i relies on both enums numbering these keys consecutively: i = 11 gives F12 on
        // both sides.
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        // The top row and the keypad share digits: i = 3 maps both Three and Kp3 to D3.
        for (int i = 0; i < 10; i++) { list.Add((KeyboardKey.Zero + i, Key.D0 + i)); list.Add((KeyboardKey.Kp0 + i, Key.D0 + i)); }
        return list.ToArray();
    }
}
