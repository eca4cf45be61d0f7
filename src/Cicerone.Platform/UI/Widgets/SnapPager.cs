namespace Cicerone.Platform;

/// <summary>
/// A horizontal pager that snaps to whole pages: every active child of <see cref="content"/> is one
/// page, as wide as the pager. <see cref="startingIndex"/> set before the pager starts is shown at once,
/// without animation. The raw index moves by one per snap and, with <see cref="wrapAround"/>, leaves
/// 0..count-1; <see cref="CurrentIndex"/> is it wrapped into range. <see cref="onSnapFinished"/> fires
/// each time a snap animation ends.
/// </summary>
public class SnapPager : Component
{
    public View content;
    public int startingIndex;
    public bool wrapAround = true;
    /// <summary>Snap animation speed (pages per second at the start of the ease).</summary>
    public float snapSpeed = 8f;
    /// <summary>Horizontal travel, as a fraction of the page width, past which a release goes to the next page.</summary>
    public float swipeThreshold = 0.15f;
    public UiEvent onSnapFinished = new();

    public int RawIndex { get; protected set; }
    public virtual int PageCount => 0;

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
}
