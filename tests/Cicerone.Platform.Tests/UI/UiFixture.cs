using System.Numerics;
using Cicerone.Platform;

namespace Cicerone.Platform.Tests.UI;

/// <summary>
/// A headless host at the reference resolution (canvas scale 1, so canvas units are screen pixels)
/// with one canvas root, and helpers that place views by their bottom-left corner.
/// </summary>
public sealed class UiFixture : IDisposable
{
    public readonly string Dir = Directory.CreateTempSubdirectory("cicerone-ui-").FullName;
    public readonly HeadlessHost Host;
    public readonly View Root;

    public UiFixture(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(new ResourceStore(Dir), width, height);
        Root = new View("Canvas") { IsRect = true };
        Root.AddComponent<Canvas>();
        Host.Graph.Attach(Root);
    }

    public SceneGraph Graph => Host.Graph;

    /// <summary>A rect view under <paramref name="parent"/> with its bottom-left corner at (x, y) of the parent's rect.</summary>
    public View Add(View parent, string name, float x, float y, float w, float h)
    {
        var v = new View(name) { IsRect = true };
        v.anchorMin = v.anchorMax = Vector2.Zero;
        v.pivot = Vector2.Zero;
        v.anchoredPosition = new Vector2(x, y);
        v.sizeDelta = new Vector2(w, h);
        v.SetParent(parent ?? Root, false);
        return v;
    }

    /// <summary>A view with a solid image (so it takes the pointer).</summary>
    public View Panel(View parent, string name, float x, float y, float w, float h)
    {
        var v = Add(parent, name, x, y, w, h);
        v.AddComponent<Image>();
        return v;
    }

    public (View view, Button button) AddButton(View parent, string name, float x, float y, float w, float h)
    {
        var v = Panel(parent, name, x, y, w, h);
        return (v, v.AddComponent<Button>());
    }

    public static Vector2 Centre(View v) => v.WorldRect.center;

    public void Frames(int n = 1) => Host.RunFrames(n);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Dir, true); } catch { }
    }
}

/// <summary>Records the pointer events its view receives, in order.</summary>
public sealed class EventRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IDragAxisClaim
{
    public readonly List<string> Events = new();
    public DragAxis axis = DragAxis.Both;
    public bool takesDrags = true;

    public DragAxis ClaimedAxis => takesDrags ? axis : DragAxis.None;
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) { if (Events.Count == 0 || Events[^1] != "drag") Events.Add("drag"); }
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
    public void OnScroll(PointerEventData e, float wheel) => Events.Add($"scroll {wheel}");

    public List<string> Without(params string[] kinds) => Events.Where(e => !kinds.Contains(e)).ToList();
}
