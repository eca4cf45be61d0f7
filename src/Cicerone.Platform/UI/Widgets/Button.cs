namespace Cicerone.Platform;

/// <summary>
/// A clickable control. <see cref="onClick"/> holds the persistent handlers of its layout and the
/// run-time handlers of code. The target graphic (the view's own graphic unless set) shows hover
/// and pressed looks by multiplying its colour when drawn; the colour itself is left alone, so a
/// theme may set it at any time.
/// </summary>
public class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public UiEvent onClick = new();
    public bool interactable = true;
    public Graphic targetGraphic;
    public Color hoverTint = new(0.94f, 0.94f, 0.94f, 1f);
    public Color pressedTint = new(0.8f, 0.8f, 0.8f, 1f);
    public Color disabledTint = new(1f, 1f, 1f, 0.5f);

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }

    Graphic boundGraphic;

    protected internal override void Awake() => BindGraphic();
    protected internal override void Start() => BindGraphic();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
    }

    protected internal override void OnDestroy()
    {
        if (boundGraphic != null && boundGraphic.tintSource == this) boundGraphic.tintSource = null;
    }

    /// <summary>The graphic that shows the looks: <see cref="targetGraphic"/>, else the view's first graphic.</summary>
    public Graphic TargetGraphic => targetGraphic ?? view?.GetComponent<Graphic>();

    void BindGraphic()
    {
        var g = TargetGraphic;
        if (g == boundGraphic) { if (g != null) g.tintSource = this; return; }
        if (boundGraphic != null && boundGraphic.tintSource == this) boundGraphic.tintSource = null;
        boundGraphic = g;
        if (g != null) g.tintSource = this;
    }

    /// <summary>True when the button and every enclosing canvas group let it be used.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowInteraction(view);

    /// <summary>Runs the click handlers, as a tap would.</summary>
    public void Click()
    {
        if (!IsInteractable() || !ActiveAndEnabled) return;
        onClick.Invoke();
    }

    public void OnPointerClick(PointerEventData e) => Click();
    public void OnPointerDown(PointerEventData e) { BindGraphic(); IsPressed = IsInteractable(); }
    public void OnPointerUp(PointerEventData e) => IsPressed = false;
    public void OnPointerEnter(PointerEventData e) { BindGraphic(); IsHovered = true; }
    public void OnPointerExit(PointerEventData e) => IsHovered = false;

    /// <summary>The tint the look applies now (white when idle). A pressed button looks pressed while the pointer is over it.</summary>
    public Color CurrentTint => !IsInteractable() ? disabledTint : IsPressed && IsHovered ? pressedTint : IsHovered ? hoverTint : Color.White;
}
