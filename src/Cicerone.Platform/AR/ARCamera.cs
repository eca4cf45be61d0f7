using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// The camera picture of the AR page, filling its view (aspect fill, mirrored on request for a
/// front camera). On start it opens the camera with every <see cref="ImageTarget"/> of the loaded
/// layouts; each frame it shows the newest picture and passes the targets' sightings on. Without a
/// camera it shows the view named by <see cref="missing"/> and logs why; the page keeps working.
/// </summary>
[ExecutionOrder(-20)]
public class ARCamera : Graphic
{
    /// <summary>Overrides the kit's camera setting for this layout (empty: the setting).</summary>
    public string camera = "";
    /// <summary>Mirror the picture (a front camera).</summary>
    public bool mirror;
    /// <summary>Shown while there is no camera (none set, none opens, or it stopped delivering pictures).</summary>
    public View missing;

    public static ARCamera Current { get; private set; }

    /// <summary>Target pictures larger than this on a side are left out (a reference is 640 pixels; a huge picture only costs memory).</summary>
    public const int MaxTargetSide = 8192;

    IARSession session;
    readonly List<ImageTarget> targets = new();
    Picture picture;
    ARFrame shown;
    Rect screenRect;
    string lastProblem;
    double startTime;

    public Picture Picture => picture;

    protected internal override void Awake() => raycastTarget = false;

    protected internal override void Start()
    {
        Current = this;
        startTime = Time.unscaledTime;
        targets.Clear();
        var entries = new List<ARTargetEntry>();
        foreach (var v in view.Graph.AllViews())
            foreach (var t in v.GetComponents<ImageTarget>())
            {
                var file = t.picture == null ? null : Resources.Store.Resolve(t.picture.Path, ResourceKind.Picture);
                if (file == null) { Log.Warn($"AR target \"{t.Name}\" has no picture; it is left out"); continue; }
                if (t.picture.Width > MaxTargetSide || t.picture.Height > MaxTargetSide)
                {
                    Log.Warn($"AR target \"{t.Name}\": its picture is {t.picture.Width}x{t.picture.Height}, more than {MaxTargetSide} pixels a side; it is left out");
                    continue;
                }
                targets.Add(t);
                entries.Add(new ARTargetEntry(t.Name, file, t.width));
            }
        var kit = Services.AR;
        string cam = string.IsNullOrWhiteSpace(camera) ? kit.Camera : camera;
        if (kit.Backend == null) lastProblem = "this host has no camera support";
        else
        {
            try { session = kit.Backend.Start(cam, entries, kit.Lockstep); }
            catch (Exception e) { lastProblem = $"the camera could not be started: {e.Message}"; }
        }
        if (lastProblem != null) Log.Warn($"AR camera: {lastProblem}");
        else Log.Info($"AR camera: {session.Description}, {entries.Count} targets");
        missing?.SetActive(lastProblem != null);
    }

    protected internal override void Update()
    {
        if (session == null) return;
        session.AdvanceTo(Time.unscaledTime - startTime);
        var problem = session.Problem;
        if (problem != lastProblem)
        {
            if (problem != null)
            {
                Log.Warn($"AR camera: {problem}");
                // A camera that went away shows nothing new: its targets are no longer in view.
                foreach (var t in targets) if (t.IsAlive) t.SetTracked(false);
            }
            lastProblem = problem;
        }
        var frame = session.TakeLatest();
        if (frame != null)
        {
            if (picture == null || picture.Width != frame.Width || picture.Height != frame.Height)
                picture = new Picture("camera", frame.Width, frame.Height, frame.Rgba);
            else picture.SetPixels(frame.Rgba);
            if (shown != null) session.Recycle(shown);
            shown = frame;
            foreach (var s in frame.Sightings)
                foreach (var t in targets)
                    if (t.IsAlive && t.Name == s.Name) t.Apply(s, frame, this);
            Redraw.Request();
        }
        bool none = lastProblem != null;
        if (missing != null && missing.ActiveSelf != none) missing.SetActive(none);
    }

    public override void Draw(DrawContext ctx, Rect r)
    {
        var a = ctx.ToScreen(r.x, r.y);
        var b = ctx.ToScreen(r.xMax, r.yMax);
        screenRect = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        if (picture == null) return;
        float scale = MathF.Max(screenRect.width / picture.Width, screenRect.height / picture.Height);
        float left = screenRect.x + (screenRect.width - picture.Width * scale) / 2;
        float top = screenRect.yMax - (screenRect.height - picture.Height * scale) / 2;
        var tl = new Vector2(left, top);
        var br = new Vector2(left + picture.Width * scale, top - picture.Height * scale);
        var uv0 = mirror ? new Vector2(1, 0) : Vector2.Zero;
        var uv1 = mirror ? new Vector2(0, 1) : Vector2.One;
        ctx.List.PushClip(screenRect);
        ctx.List.Quad(view, new Vector2(tl.X, br.Y), tl, new Vector2(br.X, tl.Y), br, picture, uv0, uv1, Tinted(ctx));
        ctx.List.PopClip();
    }

    /// <summary>Screen pixel (y up) of a camera-image pixel (y down), through the aspect fill and the mirror.</summary>
    public Vector2 ImageToScreen(Vector2 p)
    {
        if (picture == null || picture.Width == 0 || picture.Height == 0) return p;
        float s = MathF.Max(screenRect.width / picture.Width, screenRect.height / picture.Height);
        float ox = screenRect.x + (screenRect.width - picture.Width * s) / 2;
        float top = screenRect.yMax - (screenRect.height - picture.Height * s) / 2;
        float x = mirror ? picture.Width - p.X : p.X;
        return new Vector2(ox + x * s, top - p.Y * s);
    }

    protected internal override void OnDestroy()
    {
        if (Current == this) Current = null;
        session?.Dispose();
        session = null;
    }
}
