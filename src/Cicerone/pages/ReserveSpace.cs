using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// While its view is shown, keeps a strip of <see cref="space"/> canvas units at the foot of its
/// parent free of the sibling views named in <see cref="siblings"/>: a sibling stretched over the
/// height gets a higher bottom edge (a scroll view then scrolls its last line above the strip), a
/// sibling pinned to the foot moves up. The audio bar and the exit hint use it, so neither covers
/// text. When the view is hidden or destroyed the siblings get their places back.
/// </summary>
public sealed class ReserveSpace : Component
{
    /// <summary>Names of the sibling views to keep clear, separated by spaces.</summary>
    public string siblings = "";
    public float space = 80;

    readonly List<(View view, float moved)> applied = new();

    protected override void OnEnable() => Apply();
    protected override void Start() => Apply();
    // The audio bar is made first and put under the page afterwards; apply once it has its parent.
    protected override void LateUpdate() => Apply();
    protected override void OnDisable() => Revert();
    protected override void OnDestroy() => Revert();

    void Apply()
    {
        if (applied.Count > 0 || view?.Parent == null || !view.ActiveInHierarchy || space <= 0) return;
        foreach (var name in (siblings ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var sibling = view.Parent.FindChild(name);
            if (sibling == null || sibling == view) continue;
            Move(sibling, space);
            applied.Add((sibling, space));
        }
    }

    void Revert()
    {
        foreach (var (sibling, moved) in applied)
            Move(sibling, -moved);
        applied.Clear();
    }

    static void Move(View v, float dy)
    {
        if (v.anchorMin.Y != v.anchorMax.Y) v.offsetMin = new Vector2(v.offsetMin.X, v.offsetMin.Y + dy);
        else v.anchoredPosition = new Vector2(v.anchoredPosition.X, v.anchoredPosition.Y + dy);
    }
}
