namespace Cicerone.Platform;

/// <summary>
/// What the screen shows: a copy of the last presented draw list with the version of every picture
/// it drew, and the 3D picture under the canvases with the version of every texture it used. A new
/// frame whose draw list, 3D picture and pictures match it would put the same pixels on screen, so
/// the host need not present it.
/// </summary>
public sealed class PresentedFrame
{
    DrawCommand[] commands = Array.Empty<DrawCommand>();
    int[] versions = Array.Empty<int>();
    int count = -1, width, height;
    Frame3D scene3D;
    int[] textureVersions = Array.Empty<int>();

    public bool IsEmpty => count < 0;

    /// <summary>Remembers <paramref name="list"/> as the picture now on screen.</summary>
    public void Take(DrawList list, int screenWidth, int screenHeight)
    {
        var src = list.Commands;
        if (commands.Length < src.Length)
        {
            commands = new DrawCommand[Math.Max(src.Length, commands.Length * 2)];
            versions = new int[commands.Length];
        }
        else Array.Clear(commands, src.Length, Math.Max(0, count - src.Length));
        for (int i = 0; i < src.Length; i++)
        {
            commands[i] = src[i];
            commands[i].source = null; // keeps no view alive; views do not change pixels, their commands do
            versions[i] = VersionOf(src[i].picture);
        }
        count = src.Length;
        scene3D = list.Scene3D;
        TakeTextures(scene3D);
        width = screenWidth;
        height = screenHeight;
    }

    /// <summary>Forgets the picture on screen, so the next frame is presented whatever it holds.</summary>
    public void Forget()
    {
        Array.Clear(commands, 0, Math.Max(0, count));
        count = -1;
        scene3D = null;
    }

    /// <summary>
    /// True when <paramref name="list"/> would draw exactly what is on screen. Commands that
    /// <paramref name="hidden"/> says opaque quads drawn after them cover wholly show no pixel, so
    /// they may change (a spinner under a full-screen web page) without making a new picture.
    /// </summary>
    public bool Matches(DrawList list, int screenWidth, int screenHeight, Func<int, bool> hidden = null)
    {
        if (count < 0 || list.Count != count || screenWidth != width || screenHeight != height) return false;
        if (!Same3D(list.Scene3D)) return false;
        var now = list.Commands;
        for (int i = 0; i < now.Length; i++)
        {
            ref readonly var a = ref now[i];
            ref readonly var b = ref commands[i];
            if (a.kind != b.kind) return false;
            if (hidden != null && a.kind is DrawKind.Quad or DrawKind.RoundedRect && hidden(i)) continue;
            if (!ReferenceEquals(a.picture, b.picture) || VersionOf(a.picture) != versions[i]) return false;
            switch (a.kind)
            {
                case DrawKind.PushClip:
                case DrawKind.PopClip:
                    if (!SameRect(a.clip, b.clip)) return false;
                    break;
                default:
                    // Equals, not ==: a NaN corner from a broken transform is the same NaN next frame.
                    if (!a.bl.Equals(b.bl) || !a.tl.Equals(b.tl) || !a.tr.Equals(b.tr) || !a.br.Equals(b.br) || !a.uv0.Equals(b.uv0) || !a.uv1.Equals(b.uv1)
                        || !SameColor(a.color, b.color) || !a.radius.Equals(b.radius)) return false;
                    break;
            }
        }
        return true;
    }

    void TakeTextures(Frame3D scene)
    {
        int n = scene?.Meshes.Count ?? 0;
        if (textureVersions.Length < n) textureVersions = new int[Math.Max(n, textureVersions.Length * 2)];
        for (int i = 0; i < n; i++) textureVersions[i] = VersionOf(scene.Meshes[i].Material?.BaseColorTexture);
    }

    // A camera that turned or zoomed, a model that moved, a texture that finished decoding: a new picture.
    bool Same3D(Frame3D now)
    {
        if (now == null || scene3D == null) return now == null && scene3D == null;
        if (!now.SamePicture(scene3D)) return false;
        for (int i = 0; i < now.Meshes.Count; i++)
            if (VersionOf(now.Meshes[i].Material?.BaseColorTexture) != textureVersions[i]) return false;
        return true;
    }

    // A picture that failed draws nothing, one still decoding draws nothing yet: both count as a version.
    static int VersionOf(Picture p) => p == null ? 0 : p.Failed ? -1 : p.IsDecoded ? p.Version : int.MinValue;

    static bool SameRect(Rect a, Rect b) => a.x.Equals(b.x) && a.y.Equals(b.y) && a.width.Equals(b.width) && a.height.Equals(b.height);
    static bool SameColor(Color a, Color b) => a.r.Equals(b.r) && a.g.Equals(b.g) && a.b.Equals(b.b) && a.a.Equals(b.a);
}
