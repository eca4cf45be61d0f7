using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// A horizontal pager that snaps to whole pages: every active child of <see cref="content"/> is one
/// page, as wide and as high as the pager. <see cref="startingIndex"/> set before the pager starts is
/// shown at once, without animation. The raw index moves by one per snap and, with <see cref="wrapAround"/>,
/// leaves 0..count-1; <see cref="CurrentIndex"/> is it wrapped into range. <see cref="onSnapFinished"/>
/// fires each time a snap animation ends (also when a short drag springs back to the same page).
///
/// The pager places the pages itself every layout pass: page slots are one page width apart and the
/// scroll position (in pages) moves them; when wrapping, each page takes the slot of its class nearest
/// to the position, so the last page sits left of the first and wrapping looks continuous. A release
/// goes to the next or previous page once the drag passed <see cref="swipeThreshold"/> of a page or was
/// flicked faster than <see cref="flickSpeed"/>; snaps ease out.
///
/// It starts after the page loader (execution order -50) so a page built in the loader's start step
/// has its pages and its starting index in place; components that read the pager at their start
/// (a position-dot checker) should start after it.
/// </summary>
[ExecutionOrder(-50)]
public partial class SnapPager : Component, ILayoutController, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDragAxisClaim
{
    public View content;
    public int startingIndex;
    public bool wrapAround = true;
    /// <summary>Snap animation speed (pages per second at the start of the ease).</summary>
    public float snapSpeed = 8f;
    /// <summary>Horizontal travel, as a fraction of the page width, past which a release goes to the next page.</summary>
    public float swipeThreshold = 0.15f;
    /// <summary>Release speed in pages per second past which a flick goes to the next page whatever the travel.</summary>
    public float flickSpeed = 1.2f;
    public UiEvent onSnapFinished = new();

    public int RawIndex { get; protected set; }

    /// <summary>The scroll position in pages (equal to <see cref="RawIndex"/> at rest).</summary>
    public float Position { get; private set; }
    public bool IsAnimating { get; private set; }
    public bool IsDragging => dragging;

    bool dragging;
    float dragStartPosition, pointerStartX, velocity, lastDragPosition;
    float animFrom, animTo, animTime, animDuration;
    readonly List<View> pages = new();

    public virtual int PageCount
    {
        get
        {
            if (content == null) return 0;
            int n = 0;
            var ch = content.Children;
            for (int i = 0; i < ch.Count; i++) if (LayoutUtility.TakesPart(ch[i])) n++;
            return n;
        }
    }

    public int CurrentIndex
    {
        get
        {
            int n = PageCount;
            if (n <= 0) return RawIndex;
            int w = RawIndex % n;
            return w < 0 ? (w + n) % n : w;
        }
    }

    bool Wraps => wrapAround && PageCount > 1;

    protected internal override void Awake()
    {
        if (view.GetComponent<RectMask>() == null) view.AddComponent<RectMask>();
    }

    protected internal override void Start()
    {
        RawIndex = Clamp(startingIndex);
        Position = RawIndex;
        IsAnimating = false;
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        if (IsAnimating) { Position = animTo; IsAnimating = false; }
    }

    int Clamp(int index)
    {
        int n = PageCount;
        if (Wraps) return index;
        return n <= 0 ? 0 : Math.Clamp(index, 0, n - 1);
    }

    // ---- navigation ------------------------------------------------------------------------

    /// <summary>Snaps to a raw page index (clamped when not wrapping), animated unless <paramref name="animate"/> is false.</summary>
    public void GoTo(int rawIndex, bool animate = true)
    {
        int target = Clamp(rawIndex);
        if (!animate)
        {
            RawIndex = target; Position = target; IsAnimating = false; dragging = false;
            return;
        }
        if (target == RawIndex && !IsAnimating && MathF.Abs(Position - target) < 1e-4f) return;
        StartSnap(target);
    }

    public void Next() => GoTo(RawIndex + 1);
    public void Previous() => GoTo(RawIndex - 1);

    void StartSnap(int target)
    {
        RawIndex = target;
        animFrom = Position; animTo = target; animTime = 0;
        float distance = MathF.Abs(animTo - animFrom);
        // an ease-out cubic starts at three times its mean speed
        animDuration = MathF.Max(0.08f, 3f * distance / MathF.Max(0.01f, snapSpeed));
        IsAnimating = true;
        // Reduced motion: the page is there at once, without sliding.
        if (distance < 1e-4f || Motion.Reduced(view)) { Position = target; FinishSnap(); }
    }

    void FinishSnap()
    {
        Position = animTo;
        IsAnimating = false;
        onSnapFinished.Invoke();
    }

    protected internal override void Update()
    {
        if (!IsAnimating || dragging) return;
        animTime += Time.deltaTime;
        float t = animDuration <= 0 ? 1 : animTime / animDuration;
        if (t >= 1) { FinishSnap(); return; }
        Position = animFrom + (animTo - animFrom) * UiMath.EaseOutCubic(t);
    }

    // ---- dragging ----------------------------------------------------------------------------

    public DragAxis ClaimedAxis => DragAxis.Horizontal;

    float PageWidth => MathF.Max(1, view.rect.width);

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e)
    {
        if (PageCount == 0) return;
        dragging = true;
        IsAnimating = false; // the finger takes over from a running snap
        dragStartPosition = Position;
        lastDragPosition = Position;
        pointerStartX = UiMath.ScreenToLocal(view, e.pressPosition).X;
        velocity = 0;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging) return;
        float x = UiMath.ScreenToLocal(view, e.position).X;
        float p = dragStartPosition - (x - pointerStartX) / PageWidth;
        if (!Wraps)
        {
            float hi = Math.Max(0, PageCount - 1);
            if (p < 0) p = -Rubber(-p);
            else if (p > hi) p = hi + Rubber(p - hi);
        }
        Position = p;
        float dt = Time.deltaTime;
        if (dt > 0) velocity = velocity * 0.5f + (p - lastDragPosition) / dt * 0.5f;
        lastDragPosition = p;
    }

    static float Rubber(float over) => (1 - 1 / (over * 0.55f + 1)) * 0.5f;

    public void OnEndDrag(PointerEventData e)
    {
        if (!dragging) return;
        dragging = false;
        float delta = Position - RawIndex;
        int target = RawIndex;
        if (velocity > flickSpeed) target = RawIndex + 1;
        else if (velocity < -flickSpeed) target = RawIndex - 1;
        else if (delta > swipeThreshold) target = RawIndex + 1;
        else if (delta < -swipeThreshold) target = RawIndex - 1;
        StartSnap(Clamp(target));
    }

    // ---- placing the pages -------------------------------------------------------------------

    void ILayoutController.Arrange()
    {
        if (content == null) return;
        if (content.Parent == view)
        {
            content.anchorMin = Vector2.Zero; content.anchorMax = Vector2.One;
            content.pivot = new Vector2(0.5f, 0.5f);
            content.anchoredPosition = Vector2.Zero; content.sizeDelta = Vector2.Zero;
        }
        pages.Clear();
        var ch = content.Children;
        for (int i = 0; i < ch.Count; i++) if (ch[i].IsRect && LayoutUtility.TakesPart(ch[i])) pages.Add(ch[i]);
        content.layoutItemsStamp = UiSystem.LayoutStamp;
        int n = pages.Count;
        float w = PageWidth;
        var contentRect = content.rect;
        bool wraps = Wraps; // counts the pages: once, not per page
        for (int k = 0; k < n; k++)
        {
            float slot = k;
            if (wraps) slot = k + n * MathF.Round((Position - k) / n);
            var page = pages[k];
            page.anchorMin = Vector2.Zero; page.anchorMax = new Vector2(0, 1);
            page.pivot = new Vector2(0.5f, 0.5f);
            page.sizeDelta = new Vector2(w, 0);
            page.anchoredPosition = new Vector2((slot - Position) * w + w / 2 + (contentRect.width - w) / 2, 0);
        }
    }
}
