using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// A video laid over its parent's tracked picture. It starts hidden, assigns its video source and
/// is then ready; the found and lost notifications of the target and the video's prepare-completed
/// notification each set a flag and run the status rule: not ready, hidden; found, shown once
/// prepared and playing; not found, hidden and paused (finding it again resumes where it paused).
/// With <see cref="fitToTarget"/> on, the surface's local scale becomes (1, 1 / aspect, 1) when the
/// target is found, so the unit square covers the picture exactly.
/// </summary>
public class ARVideoSurface : Graphic
{
    /// <summary>A video clip resource path or a network address.</summary>
    public string video = "";
    public bool fitToTarget = true;
    /// <summary>Grid cells per side when drawn, so the picture follows the perspective instead of folding along a diagonal.</summary>
    public int subdivisions = 8;

    public ISurfaceVideo player { get; set; }
    public bool ready { get; private set; }
    public bool prepared { get; private set; }
    public bool found { get; private set; }
    /// <summary>Whether the surface's renderer is shown.</summary>
    public bool RendererVisible { get; private set; }

    ImageTarget target;

    protected internal override void Awake()
    {
        raycastTarget = false;
        player ??= Services.Media.SurfaceVideos?.Invoke() ?? new VideoPlayerSurface(view);
        if (player != null) player.PrepareCompleted += OnPrepareCompleted;
    }

    protected internal override void Start()
    {
        SetRendererVisible(false);
        target = view.Parent?.GetComponent<ImageTarget>();
        if (target == null) Log.Warn($"The video surface \"{view.name}\" is not under an image target; it stays hidden");
        else
        {
            target.TargetFound += OnTargetFound;
            target.TargetLost += OnTargetLost;
        }
        if (player == null) { Log.Warn($"The video surface \"{view.name}\" has no video player on this host; it stays hidden"); return; }
        if (string.IsNullOrWhiteSpace(video)) { Log.Warn($"The video surface \"{view.name}\" names no video"); return; }
        player.SetSource(video);
        ready = true;
        player.Prepare();
        StatusRule();
    }

    void OnTargetFound()
    {
        if (fitToTarget && target != null) view.localScale = new Vector3(1, 1 / target.Aspect, 1);
        found = true;
        StatusRule();
    }

    void OnTargetLost()
    {
        found = false;
        StatusRule();
    }

    void OnPrepareCompleted(ISurfaceVideo p)
    {
        prepared = true;
        StatusRule();
    }

    /// <summary>The status rule (runs after every change of the three flags).</summary>
    void StatusRule()
    {
        if (!ready) { SetRendererVisible(false); return; }
        if (found)
        {
            SetRendererVisible(prepared);
            if (player != null && !player.IsPlaying) player.Play();
        }
        else
        {
            SetRendererVisible(false);
            if (player != null && player.IsPlaying) player.Pause();
        }
    }

    public void SetRendererVisible(bool visible)
    {
        if (visible == RendererVisible) return;
        RendererVisible = visible;
        Redraw.Request();
    }

    public override void Draw(DrawContext ctx, Rect r)
    {
        var frame = player?.Frame;
        if (!RendererVisible || target == null || !target.IsTracked || frame == null) return;
        int n = Math.Clamp(subdivisions, 1, 32);
        var s = view.localScale;
        var c = Tinted(ctx);
        // The unit square, scaled by the local scale, in target-local units.
        Span<Vector2> row0 = stackalloc Vector2[n + 1];
        Span<Vector2> row1 = stackalloc Vector2[n + 1];
        for (int j = 0; j <= n; j++)
        {
            float y = (0.5f - (float)j / n) * s.Y;
            for (int i = 0; i <= n; i++)
            {
                float x = ((float)i / n - 0.5f) * s.X;
                var p = target.ToScreen(new Vector3(x, y, 0));
                if (p == null) return;
                row1[i] = p.Value;
            }
            if (j > 0)
                for (int i = 0; i < n; i++)
                {
                    var uv0 = new Vector2((float)i / n, (float)(j - 1) / n);
                    var uv1 = new Vector2((float)(i + 1) / n, (float)j / n);
                    ctx.List.Quad(view, row1[i], row0[i], row0[i + 1], row1[i + 1], frame, uv0, uv1, c);
                }
            row1.CopyTo(row0);
        }
    }

    protected internal override void OnDestroy()
    {
        if (target != null) { target.TargetFound -= OnTargetFound; target.TargetLost -= OnTargetLost; }
        if (player != null)
        {
            player.PrepareCompleted -= OnPrepareCompleted;
            try { player.Dispose(); } catch (Exception e) { Log.Warn($"Closing the video of \"{view?.name}\" failed: {e.Message}"); }
        }
    }
}
