using System.Numerics;
using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// A running guide that a flow drives with screen-level verbs. The headless host runs the guide without
/// a window; the desktop program supplies one that draws every frame in its window and can take screenshots.
/// Points are screen pixels, y up from the bottom-left.
/// </summary>
public interface IFlowHost : IDisposable
{
    SceneGraph Graph { get; }
    int Width { get; }
    int Height { get; }
    /// <summary>Runs frames until the guide has settled after an input (page loaded, nothing pending).</summary>
    void Settle();
    /// <summary>As <see cref="Settle()"/>, with <paramref name="animationSeconds"/> of guide time after the tree is
    /// stable for what still moves (a host that cannot shorten it settles as usual).</summary>
    void Settle(double animationSeconds) => Settle();
    /// <summary>Runs frames for this many seconds of guide time.</summary>
    void Advance(double seconds);
    void Tap(Vector2 point);
    void Drag(Vector2 from, Vector2 to);
    void Scroll(float amount, Vector2 at);
    void PressKey(Key key);
    /// <summary>Gives the screen a new size in pixels and lets the guide settle at it.</summary>
    void Resize(int width, int height);
    bool CanTakeScreenshots { get; }
    /// <summary>Saves the window's picture as PNG; returns why it could not, or null.</summary>
    string TakeScreenshot(string file);
}
