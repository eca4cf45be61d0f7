using System.Numerics;

namespace Cicerone.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

public enum Key
{
    None, Escape, Backspace, Enter, Space, Tab, Left, Right, Up, Down, PageUp, PageDown, Home, End,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Plus, Minus, LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl,
    /// <summary>The digit keys, of the main keyboard and the number pad alike.</summary>
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
}

/// <summary>A finger of a touch panel as a host reads it: the panel's id for it and its place in screen pixels (y up).</summary>
public readonly record struct TouchPoint(int id, Vector2 position);

/// <summary>What a host reads from its devices at the start of a frame (screen pixels, y up).</summary>
public struct RawInput
{
    public Vector2 mousePosition;
    public bool mouseDown;
    public bool altDown;
    public float wheel;
    public HashSet<Key> keysDown;
    /// <summary>The fingers on a touch screen, the first one down first; while any is down they replace the mouse's touches (the host puts the first one in the pointer's place).</summary>
    public List<TouchPoint> touches;
    /// <summary>The pointer has left the window (hover looks end).</summary>
    public bool pointerOutside;
    /// <summary>Text typed this frame (characters, after the keyboard layout), or null.</summary>
    public string text;
}

/// <summary>
/// Input as the application sees it: the mouse is touch 0; touches with phases and movement; keys
/// with down-this-frame; the axes "Mouse X", "Mouse Y" (pointer movement this frame) and
/// "Mouse ScrollWheel". With multi-touch on, holding Alt while dragging adds a second finger mirrored
/// about the press point, which makes a two-finger pinch with a mouse.
/// </summary>
public static class Input
{
    static readonly List<Touch> touches = new();
    static HashSet<Key> keys = new(), previousKeys = new();
    static Vector2 mouse, previousMouse;
    static bool mouseHeld, mouseDownThisFrame, mouseUpThisFrame, previousMouseHeld;
    static float wheel;
    static Vector2? pinchCentre;
    static List<TouchPoint> previousFingers = new();
    static Vector2 previousMirror;
    static bool firstFrame = true;

    public static bool multiTouchEnabled { get; set; } = true;
    public static Vector3 mousePosition => new(mouse.X, mouse.Y, 0);
    /// <summary>False while the pointer is outside the window.</summary>
    public static bool pointerInWindow { get; private set; } = true;
    public static Vector2 mouseScrollDelta => new(0, wheel);
    public static int touchCount => touches.Count;
    public static Touch GetTouch(int index) => touches[index];
    public static IReadOnlyList<Touch> Touches => touches;
    /// <summary>Text typed this frame (empty when none).</summary>
    public static string inputString { get; private set; } = "";
    public static bool anyKeyDown => keys.Except(previousKeys).Any() || mouseDownThisFrame;

    public static bool GetMouseButtonDown(int button) => button == 0 && mouseDownThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && mouseUpThisFrame;
    public static bool GetMouseButton(int button) => button == 0 && mouseHeld;

    public static bool GetKeyDown(Key key) => keys.Contains(key) && !previousKeys.Contains(key);
    public static bool GetKeyUp(Key key) => !keys.Contains(key) && previousKeys.Contains(key);
    public static bool GetKey(Key key) => keys.Contains(key);

    /// <summary>Keys consumed by an interface control this frame (so global shortcuts skip them).</summary>
    public static readonly HashSet<Key> ConsumedKeys = new();

    public static float GetAxis(string name) => name switch
    {
        "Mouse X" => (mouse - previousMouse).X,
        "Mouse Y" => (mouse - previousMouse).Y,
        "Mouse ScrollWheel" => wheel,
        _ => 0f,
    };

    /// <summary>Takes this frame's device state and derives transitions, touches and axes.</summary>
    public static void BeginFrame(RawInput raw)
    {
        ConsumedKeys.Clear();
        // The two sets swap and are refilled, so a frame allocates nothing for keys.
        (previousKeys, keys) = (keys, previousKeys);
        keys.Clear();
        if (raw.keysDown != null) foreach (var k in raw.keysDown) keys.Add(k);
        previousMouse = firstFrame ? raw.mousePosition : mouse;
        firstFrame = false;
        mouse = raw.mousePosition;
        pointerInWindow = !raw.pointerOutside;
        previousMouseHeld = mouseHeld;
        mouseHeld = raw.mouseDown;
        mouseDownThisFrame = mouseHeld && !previousMouseHeld;
        mouseUpThisFrame = !mouseHeld && previousMouseHeld;
        wheel = raw.wheel;
        inputString = raw.text ?? "";
        BuildTouches(raw);
    }

    static void BuildTouches(RawInput raw)
    {
        touches.Clear();
        if (raw.touches is { Count: > 0 } || previousFingers.Count > 0)
        {
            BuildFingers(raw.touches ?? new List<TouchPoint>());
            return;
        }
        bool pressed = mouseHeld || mouseUpThisFrame;
        if (pressed)
        {
            TouchPhase phase = mouseDownThisFrame ? TouchPhase.Began
                : mouseUpThisFrame ? TouchPhase.Ended
                : mouse != previousMouse ? TouchPhase.Moved : TouchPhase.Stationary;
            touches.Add(new Touch { fingerId = 0, position = mouse, deltaPosition = mouseDownThisFrame ? Vector2.Zero : mouse - previousMouse, phase = phase });
        }
        if (pressed && multiTouchEnabled && raw.altDown)
        {
            pinchCentre ??= mouse;
            var mirror = 2 * pinchCentre.Value - mouse;
            bool began = mouseDownThisFrame || previousMirror == default;
            touches.Add(new Touch
            {
                fingerId = 1,
                position = mirror,
                deltaPosition = began ? Vector2.Zero : mirror - previousMirror,
                phase = began ? TouchPhase.Began : mouseUpThisFrame ? TouchPhase.Ended : TouchPhase.Moved,
            });
            previousMirror = mirror;
        }
        else { pinchCentre = null; previousMirror = default; }
    }

    /// <summary>Touches from a touch screen's fingers: began, moved or stationary against the last frame, and ended for a finger that lifted.</summary>
    static void BuildFingers(List<TouchPoint> fingers)
    {
        foreach (var f in fingers)
        {
            int was = previousFingers.FindIndex(p => p.id == f.id);
            var delta = was < 0 ? Vector2.Zero : f.position - previousFingers[was].position;
            var phase = was < 0 ? TouchPhase.Began : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            touches.Add(new Touch { fingerId = f.id, position = f.position, deltaPosition = delta, phase = phase });
        }
        foreach (var p in previousFingers)
            if (!fingers.Exists(f => f.id == p.id))
                touches.Add(new Touch { fingerId = p.id, position = p.position, deltaPosition = Vector2.Zero, phase = TouchPhase.Ended });
        previousFingers = new List<TouchPoint>(fingers);
    }

    public static void Reset()
    {
        previousFingers = new();
        touches.Clear(); keys = new(); previousKeys = new();
        mouse = previousMouse = default; mouseHeld = previousMouseHeld = mouseDownThisFrame = mouseUpThisFrame = false;
        wheel = 0; inputString = ""; pinchCentre = null; previousMirror = default; firstFrame = true; multiTouchEnabled = true;
        ConsumedKeys.Clear();
    }
}
