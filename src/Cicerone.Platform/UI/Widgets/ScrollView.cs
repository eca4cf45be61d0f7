using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// A scroll view: moves its <see cref="content"/> inside its <see cref="viewport"/> (which clips), by
/// dragging with inertia and by the mouse wheel. The normalised position is 0..1 per axis, with
/// y = 1 at the top.
/// </summary>
public class ScrollView : Component
{
    public View content;
    public View viewport;
    public bool horizontal;
    public bool vertical = true;
    public bool inertia = true;
    /// <summary>Fraction of velocity kept per second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float scrollSensitivity = 120f;
    public UiEvent<Vector2> onValueChanged = new();

    public Vector2 velocity;

    public virtual Vector2 normalizedPosition { get; set; }
    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set => normalizedPosition = new Vector2(normalizedPosition.X, value);
    }
    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set => normalizedPosition = new Vector2(value, normalizedPosition.Y);
    }
}
