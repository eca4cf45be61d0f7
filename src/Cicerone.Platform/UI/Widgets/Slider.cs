using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// A horizontal slider over 0..<see cref="maxValue"/> (or minValue..maxValue). The value is clamped
/// into the range; <see cref="onValueChanged"/> fires on every change, also when code sets it.
/// A press on the track moves the value there at once (in the frame of the press); dragging moves it
/// continuously, and a press on the handle keeps the handle's offset under the pointer.
///
/// Look: with <see cref="fillRect"/> and <see cref="handleRect"/> set, the slider moves those views
/// (the fill's right anchor and the handle's anchors follow the value) and draws nothing itself;
/// without them it draws a rounded track in <see cref="Graphic.color"/>, the filled part in
/// <see cref="fillColor"/> and a round handle.
/// </summary>
public class Slider : Graphic, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDragAxisClaim, ILayoutController
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public bool interactable = true;
    public UiEvent<float> onValueChanged = new();
    /// <summary>The filled part of the track (its width follows the value).</summary>
    public View fillRect;
    /// <summary>The handle (its horizontal place follows the value).</summary>
    public View handleRect;
    public Color fillColor = new(0.18f, 0.49f, 0.96f, 1f);
    public Color handleColor = Color.White;
    /// <summary>Track thickness of the built-in look, in canvas units.</summary>
    public float trackThickness = 10f;
    float current;
    float handleOffset;

    public Slider() { color = new Color(0.84f, 0.86f, 0.9f, 1f); }

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        get => maxValue > minValue ? (current - minValue) / (maxValue - minValue) : 0f;
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = minValue;
        v = Math.Clamp(v, minValue, Math.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        if (v == current) return;
        current = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(current);
    }

    protected internal override void Start() => UpdateVisuals();

    /// <summary>Keeps the value inside a range that code changed, and the fill and handle in step.</summary>
    void ILayoutController.Arrange()
    {
        float hi = Math.Max(minValue, maxValue);
        if (current > hi || current < minValue) Set(current, notify: true);
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect != null)
        {
            fillRect.anchorMin = new Vector2(0, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y);
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y);
        }
    }

    bool CustomLook => fillRect != null || handleRect != null;

    /// <summary>The view whose rect maps pointer positions to values.</summary>
    View Area => handleRect?.Parent ?? fillRect?.Parent ?? view;

    /// <summary>The horizontal span of the track in the area's local space.</summary>
    (float x0, float x1) Span()
    {
        var r = Area.rect;
        if (CustomLook) return (r.x, r.xMax);
        float inset = HandleRadius(r);
        return (r.x + inset, r.xMax - inset);
    }

    static float HandleRadius(Rect r) => MathF.Min(r.height * 0.5f, 26f);

    bool IsInteractable() => interactable && CanvasGroup.AllowInteraction(view);

    public void OnPointerDown(PointerEventData e)
    {
        handleOffset = 0;
        if (!IsInteractable()) return;
        if (handleRect != null && handleRect.ActiveInHierarchy)
        {
            var local = UiMath.ScreenToLocal(handleRect, e.position);
            if (handleRect.rect.Contains(local))
                handleOffset = UiMath.ScreenToLocal(Area, e.position).X - UiMath.ScreenToLocal(Area, UiMath.LocalToScreen(handleRect, handleRect.rect.center)).X;
        }
        SetFromPointer(e.position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.position);
    }

    public void OnEndDrag(PointerEventData e) { }

    public DragAxis ClaimedAxis => DragAxis.Horizontal;

    void SetFromPointer(Vector2 screen)
    {
        var (x0, x1) = Span();
        if (x1 <= x0) return;
        float x = UiMath.ScreenToLocal(Area, screen).X - handleOffset;
        normalizedValue = Math.Clamp((x - x0) / (x1 - x0), 0, 1);
    }

    public override void Draw(DrawContext ctx, Rect r)
    {
        if (CustomLook) return;
        var baseColor = Tinted(ctx);
        float radius = HandleRadius(r);
        float thick = MathF.Min(trackThickness, r.height);
        float cy = r.y + r.height / 2;
        float x0 = r.x + radius, x1 = r.xMax - radius;
        float hx = x0 + (x1 - x0) * normalizedValue;
        float alpha = ctx.Alpha * (IsInteractable() ? 1f : 0.5f);
        DrawShapes.RoundedRect(ctx, new Rect(x0 - thick / 2, cy - thick / 2, x1 - x0 + thick, thick), thick / 2, baseColor);
        DrawShapes.RoundedRect(ctx, new Rect(x0 - thick / 2, cy - thick / 2, hx - x0 + thick, thick), thick / 2, fillColor.WithAlpha(fillColor.a * alpha));
        DrawShapes.RoundedRect(ctx, new Rect(hx - radius, cy - radius - 1.5f, radius * 2, radius * 2), radius, new Color(0, 0, 0, 0.18f * alpha));
        DrawShapes.RoundedRect(ctx, new Rect(hx - radius, cy - radius, radius * 2, radius * 2), radius, handleColor.WithAlpha(handleColor.a * alpha));
    }
}
