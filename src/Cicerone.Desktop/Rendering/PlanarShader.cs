using Raylib_cs;

namespace Cicerone.Desktop;

/// <summary>
/// Turns a film frame's three I420 planes into colour where it is drawn (BT.601, limited range): the
/// luma texture as the quad's own, the two chroma textures beside it. ffmpeg then leaves out its
/// conversion to RGBA and a frame crosses the pipe and the upload in 1.5 bytes a pixel instead of 4;
/// a software rasteriser samples three textures instead of one for about what one RGBA upload
/// costs it (bench/Cicerone.VideoBench --planar). Loaded on first use, inside the window's context.
/// </summary>
public sealed class PlanarShader : IDisposable
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        out vec4 finalColor;
        void main()
        {
            float y = 1.16438 * (texture(texture0, fragTexCoord).r - 0.0627451);
            float u = texture(texture1, fragTexCoord).r - 0.501961;
            float v = texture(texture2, fragTexCoord).r - 0.501961;
            finalColor = vec4(clamp(vec3(y + 1.59603 * v, y - 0.391762 * u - 0.812968 * v, y + 2.01723 * u), 0.0, 1.0), 1.0) * fragColor;
        }
        """;

    Shader shader;
    int uAt = -1, vAt = -1;
    bool tried;

    /// <summary>False when the driver refused the shader (then planar pictures are not drawn).</summary>
    public bool Ready
    {
        get
        {
            if (!tried)
            {
                tried = true;
                shader = Raylib.LoadShaderFromMemory(null, Fragment);
                if (shader.Id == Rlgl.GetShaderIdDefault() || shader.Id == 0)
                {
                    Cicerone.Platform.Log.Warn("The window's film shader could not be made; films are not shown");
                    shader = default;
                }
                else
                {
                    uAt = Raylib.GetShaderLocation(shader, "texture1");
                    vAt = Raylib.GetShaderLocation(shader, "texture2");
                }
            }
            return shader.Id != 0;
        }
    }

    /// <summary>Starts a batch drawn with the shader and the chroma textures; the caller adds the quad with the luma texture, then calls <see cref="End"/>.</summary>
    public void Begin(uint u, uint v)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        // The samplers are set on the shader's own program, which the batch then binds the textures for.
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformSampler(uAt, u);
        Rlgl.SetUniformSampler(vAt, v);
    }

    /// <summary>Draws the batch with the shader and goes back to the default one.</summary>
    public static void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        if (shader.Id != 0) Raylib.UnloadShader(shader);
        shader = default;
    }
}
