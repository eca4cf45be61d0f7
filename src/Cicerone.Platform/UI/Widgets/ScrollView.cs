using System.Numerics;

namespace Cicerone.Platform;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: moves its <see cref="content"/> inside its <see cref="viewport"/> (which clips; a
/// <see cref="RectMask"/> is added when missing), by dragging with inertia and by the mouse wheel.
/// The normalised position is 0..1 per axis, with y = 1 at the top and x = 0 at the left; content
/// smaller than the viewport sits at the top-left. Movement uses the host's frame time, so a headless
/// run with a fixed step scrolls the same every time.
///
/// The scroll view takes the pointer over its whole rect (so drags between rows scroll too) and, while
/// it moves and for a moment after, draws a slim rounded position indicator over its content in
/// <see cref="indicatorColor"/> (its <see cref="Graphic.color"/> is not used).
/// </summary>
public class ScrollView : Graphic, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IDragAxisClaim
{
    public View content;
    public View viewport;
    public bool horizontal;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds an elastic edge takes to spring back.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of velocity kept per second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float scrollSensitivity = 120f;
    public UiEvent<Vector2> onValueChanged = new();
    public bool showIndicator = true;
    public Color indicatorColor = new(0.1f, 0.12f, 0.15f, 0.35f);

    /// <summary>Content velocity in canvas units per second.</summary>
    public Vector2 velocity;

    bool dragging;
    float indicatorShownFor = float.PositiveInfinity;
    Vector2 pointerStart, contentStart, previousPosition;
    Vector2 lastReported = new(float.NaN, float.NaN);

    public bool IsDragging => dragging;
    public View Viewport => viewport ?? view;

    protected internal override void Awake()
    {
        if (Viewport.GetComponent<RectMask>() == null) Viewport.AddComponent<RectMask>();
    }

    protected internal override void OnDisable() { dragging = false; velocity = Vector2.Zero; }

    /// <summary>Anchors the content at its top (and left when scrolling sideways), so content that grows or shrinks keeps its top edge in place.</summary>
    protected internal override void Start()
    {
        if (content == null || !content.IsRect) return;
        var pivot = content.pivot;
        if (vertical) pivot.Y = 1;
        if (horizontal) pivot.X = 0;
        if (pivot == content.pivot) return;
        // moving the pivot moves the rect by the pivot change times the size delta; undo that
        content.anchoredPosition += (pivot - content.pivot) * content.sizeDelta;
        content.pivot = pivot;
    }

    public DragAxis ClaimedAxis => horizontal && vertical ? DragAxis.Both : horizontal ? DragAxis.Horizontal : vertical ? DragAxis.Vertical : DragAxis.None;

    // ---- geometry (all in the viewport's local space) -----------------------------------------

    Rect ViewBounds() => Viewport.rect;

    /// <summary>The content rect in the viewport's local space.</summary>
    Rect ContentBounds()
    {
        if (content == null) return default;
        var r = content.rect;
        if (content.Parent == Viewport && content.localRotation.IsIdentity)
        {
            var p = content.localPosition; var s = content.localScale;
            return new Rect(p.X + r.x * s.X, p.Y + r.y * s.Y, r.width * s.X, r.height * s.Y);
        }
        return BoundsInViewport(content);
    }

    /// <summary>The rect of a view below the viewport in the viewport's local space (the box of two opposite corners).</summary>
    Rect BoundsInViewport(View v)
    {
        var r = v.rect;
        var m = v.LocalToWorld * Viewport.WorldToLocal;
        var a = Vector3.Transform(new Vector3(r.x, r.y, 0), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        return Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    /// <summary>Viewport units per unit of the content's anchored position.</summary>
    Vector2 ContentScale()
    {
        if (content?.Parent == null || content.Parent == Viewport) return Vector2.One;
        var ps = content.Parent.lossyScale; var vs = Viewport.lossyScale;
        return new Vector2(vs.X == 0 ? 1 : ps.X / vs.X, vs.Y == 0 ? 1 : ps.Y / vs.Y);
    }

    /// <summary>How far content moved by <paramref name="delta"/> would have to move back to sit inside the bounds.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (content == null || movementType == MovementType.Unrestricted) return Vector2.Zero;
        var view = ViewBounds();
        var c = ContentBounds();
        var min = c.min + delta; var max = c.max + delta;
        // content smaller than the viewport is kept at the top-left
        if (max.X - min.X < view.width) max.X = min.X + view.width;
        if (max.Y - min.Y < view.height) min.Y = max.Y - view.height;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            if (min.X > view.x) offset.X = view.x - min.X;
            else if (max.X < view.xMax) offset.X = view.xMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < view.yMax) offset.Y = view.yMax - max.Y;
            else if (min.Y > view.y) offset.Y = view.y - min.Y;
        }
        return offset;
    }

    void MoveContentBy(Vector2 viewportDelta)
    {
        if (viewportDelta == Vector2.Zero || content == null) return;
        var s = ContentScale();
        content.anchoredPosition += new Vector2(viewportDelta.X / s.X, viewportDelta.Y / s.Y);
    }

    Vector2 ContentPosition => ContentBounds().min;

    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    // ---- normalised position ---------------------------------------------------------------

    public virtual Vector2 normalizedPosition
    {
        get => new(Normalized(0), Normalized(1));
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); velocity = Vector2.Zero; Report(); }
    }

    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set { SetNormalized(1, value); velocity.Y = 0; Report(); }
    }

    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set { SetNormalized(0, value); velocity.X = 0; Report(); }
    }

    float Normalized(int axis)
    {
        if (content == null) return axis == 1 ? 1 : 0;
        var view = ViewBounds(); var c = ContentBounds();
        float hidden = c.size[axis] - view.size[axis];
        if (hidden <= 0.001f) return axis == 1 ? 1 : 0;
        return (view.min[axis] - c.min[axis]) / hidden;
    }

    void SetNormalized(int axis, float value)
    {
        if (content == null || float.IsNaN(value)) return;
        var view = ViewBounds(); var c = ContentBounds();
        float hidden = c.size[axis] - view.size[axis];
        float targetMin = hidden > 0 ? view.min[axis] - Math.Clamp(value, 0, 1) * hidden
                                     : axis == 1 ? view.max[axis] - c.size[axis] : view.min[axis];
        var delta = Vector2.Zero;
        delta[axis] = targetMin - c.min[axis];
        MoveContentBy(delta);
    }

    /// <summary>Stops any inertia or spring-back at once (the content stays where it is).</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>Brings a descendant of the content into view, moving as little as possible.</summary>
    public void ScrollIntoView(View target)
    {
        if (content == null || target == null) return;
        var t = BoundsInViewport(target);
        var view = ViewBounds();
        var delta = Vector2.Zero;
        if (vertical)
        {
            if (t.yMax > view.yMax) delta.Y = view.yMax - t.yMax;
            else if (t.y < view.y) delta.Y = view.y - t.y;
        }
        if (horizontal)
        {
            if (t.x < view.x) delta.X = view.x - t.x;
            else if (t.xMax > view.xMax) delta.X = view.xMax - t.xMax;
        }
        MoveContentBy(delta);
        MoveContentBy(CalculateOffset(Vector2.Zero));
        velocity = Vector2.Zero;
        Report();
    }

    // ---- input -------------------------------------------------------------------------------

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null) return;
        dragging = true;
        pointerStart = UiMath.ScreenToLocal(Viewport, e.pressPosition);
        contentStart = ContentPosition;
        previousPosition = contentStart;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || content == null) return;
        var pointer = UiMath.ScreenToLocal(Viewport, e.position);
        var travel = pointer - pointerStart;
        if (!horizontal) travel.X = 0;
        if (!vertical) travel.Y = 0;
        var target = contentStart + travel;
        var current = ContentPosition;
        var offset = CalculateOffset(target - current);
        target += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = ViewBounds();
            if (offset.X != 0) target.X -= RubberDelta(offset.X, view.width);
            if (offset.Y != 0) target.Y -= RubberDelta(offset.Y, view.height);
        }
        MoveContentBy(target - current);
        Report();
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e, float wheel)
    {
        if (content == null) return;
        var delta = Vector2.Zero;
        if (vertical) delta.Y = -wheel * scrollSensitivity;
        else if (horizontal) delta.X = wheel * scrollSensitivity;
        velocity = Vector2.Zero;
        MoveContentBy(delta);
        if (movementType != MovementType.Unrestricted) MoveContentBy(CalculateOffset(Vector2.Zero));
        indicatorShownFor = 0;
        Report();
    }

    // ---- motion ------------------------------------------------------------------------------

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.deltaTime;
        if (dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = ContentPosition;
            var start = position;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = velocity[axis];
                if (movementType == MovementType.Elastic && offset[axis] != 0)
                {
                    position[axis] = UiMath.SmoothDamp(position[axis], position[axis] + offset[axis], ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    position[axis] += v * dt;
                }
                else v = 0;
                velocity[axis] = v;
            }
            MoveContentBy(position - start);
            if (movementType == MovementType.Clamped) MoveContentBy(CalculateOffset(Vector2.Zero));
            indicatorShownFor = 0;
        }
        if (dragging && inertia)
        {
            var now = ContentPosition;
            var frameVelocity = (now - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, frameVelocity, MathF.Min(1, dt * 10));
            previousPosition = now;
        }
        Report();
    }

    void Report()
    {
        var p = normalizedPosition;
        if (p == lastReported) return;
        bool first = float.IsNaN(lastReported.X);
        lastReported = p;
        if (!first) onValueChanged.Invoke(p);
    }

    // ---- the position indicator ------------------------------------------------------------------

    /// <summary>Seconds since the visitor last moved the content (drag, wheel, inertia).</summary>
    protected internal override void Update()
    {
        indicatorShownFor = dragging ? 0 : indicatorShownFor + Time.deltaTime;
        // The indicator fades on a timer, with no input: the frames until it is gone are asked for.
        if (showIndicator && indicatorShownFor < IndicatorRest + IndicatorFade) Redraw.Request();
    }

    /// <summary>Seconds the indicator stays after the content last moved, then seconds it takes to fade.</summary>
    const float IndicatorRest = 0.6f, IndicatorFade = 0.25f;

    protected internal override bool DrawsOverChildren => true;

    public override void Draw(DrawContext ctx, Rect r)
    {
        if (!showIndicator || content == null) return;
        // fully shown while moving, then fading out over a quarter of a second after 0.6 s of rest
        float fade = Math.Clamp(1 - (indicatorShownFor - IndicatorRest) / IndicatorFade, 0, 1);
        if (fade <= 0) return;
        var c = indicatorColor.WithAlpha(indicatorColor.a * fade * ctx.Alpha);
        var vb = ViewBounds(); var cb = ContentBounds();
        if (vertical && cb.height > vb.height + 1)
        {
            float frac = vb.height / cb.height;
            float len = MathF.Max(40, r.height * frac);
            float n = Math.Clamp(Normalized(1), 0, 1);
            float y = r.y + (r.height - len) * n;
            DrawShapes.RoundedRect(ctx, new Rect(r.xMax - 14, y, 7, len), 3.5f, c);
        }
        if (horizontal && cb.width > vb.width + 1)
        {
            float frac = vb.width / cb.width;
            float len = MathF.Max(40, r.width * frac);
            float n = Math.Clamp(Normalized(0), 0, 1);
            float x = r.x + (r.width - len) * n;
            DrawShapes.RoundedRect(ctx, new Rect(x, r.y + 7, len, 7), 3.5f, c);
        }
    }
}
