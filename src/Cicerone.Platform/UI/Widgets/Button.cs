namespace Cicerone.Platform;

/// <summary>
/// A clickable control. <see cref="onClick"/> holds the persistent handlers of its layout and the
/// run-time handlers of code. The target graphic (the view's own graphic unless set) shows hover
/// and pressed looks by multiplying its colour.
/// </summary>
public class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public UiEvent onClick = new();
    public bool interactable = true;
    public Graphic targetGraphic;
    public Color hoverTint = new(0.94f, 0.94f, 0.94f, 1f);
    public Color pressedTint = new(0.8f, 0.8f, 0.8f, 1f);

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }

    /// <summary>Runs the click handlers, as a tap would.</summary>
    public void Click()
    {
        if (!interactable || !ActiveAndEnabled) return;
        onClick.Invoke();
    }

    public void OnPointerClick(PointerEventData e) => Click();
    public void OnPointerDown(PointerEventData e) => IsPressed = true;
    public void OnPointerUp(PointerEventData e) => IsPressed = false;
    public void OnPointerEnter(PointerEventData e) => IsHovered = true;
    public void OnPointerExit(PointerEventData e) { IsHovered = false; }

    /// <summary>The tint the look applies now (white when idle).</summary>
    public Color CurrentTint => !interactable ? new Color(1, 1, 1, 0.5f) : IsPressed ? pressedTint : IsHovered ? hoverTint : Color.White;
}
