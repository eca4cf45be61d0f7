/*
 * Times three ways of getting a film frame to the window and prints the process's CPU time per
 * frame for each: RGBA in one texture, I420 planes in one 8-bit texture, and three plane textures
 * drawn through the window's own film shader. Run makes sure a window is open, loads the textures
 * and shader, then calls Measure and MeasureThree in two interleaved rounds. Both share its
 * buffers and textures, so everything happens on the thread that owns the window.
 */
using System.Diagnostics;
using Raylib_cs;

/// <summary>
/// What the window's OpenGL spends on a film frame handed over as RGBA (one texture of 4 bytes a
/// pixel, drawn by nearest pixel) against one handed over as I420 planes (one 8-bit texture of 1.5
/// bytes a pixel: the luma rows, then the two chroma planes, turned into colour by a shader that
/// fetches three texels a pixel), each a new frame every frame: upload, draw at 1:1 in a window of
/// the film page's size, present. CPU of the whole process (the rasteriser's threads included)
/// per frame.
/// </summary>
static class PlanarDraw
{
    /// <summary>
    /// Chroma rows are half as wide as the texture and lie two to a texture row, so each sample is
    /// found by its running index in the plane. With w = 1280 and h = 720, pixel (100, 50) gives i
    /// = 25 * 640 + 50 = 16050, the texel (690, 732) for u; j is 230400 further on, the texel (690,
    /// 912) for v. With neutral chroma, luma byte 16 comes out black and 235 white.
    /// </summary>
    const string Shader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 lumaSize;
        out vec4 finalColor;
        void main()
        {
            int w = int(lumaSize.x), h = int(lumaSize.y), cw = w / 2;
            ivec2 p = clamp(ivec2(fragTexCoord * vec2(w, h * 3 / 2)), ivec2(0), ivec2(w - 1, h - 1));
            int i = (p.y / 2) * cw + p.x / 2, j = i + (h / 2) * cw;
            float y = texelFetch(texture0, p, 0).r;
            float u = texelFetch(texture0, ivec2(i % w, h + i / w), 0).r - 0.5;
            float v = texelFetch(texture0, ivec2(j % w, h + j / w), 0).r - 0.5;
            y = 1.1644 * (y - 0.0627);
            finalColor = vec4(y + 1.5960 * v, y - 0.3918 * u - 0.8130 * v, y + 2.0172 * u, 1.0);
        }
        """;

    /// <summary>
    /// The halved sizes need even w and h, and frames may not exceed w * h, as the frame number
    /// indexes the pixel buffers.
    /// </summary>
    public static unsafe void Run(int windowWidth, int windowHeight, int w, int h, int frames = 300)
    {
        // An open window is used as it is; otherwise one is asked for without vsync or a frame
        // limit. Without a window there is no OpenGL context to load textures into, so nothing is
        // measured.
        if (!Cicerone.Desktop.DesktopWindow.IsOpen && !Cicerone.Desktop.DesktopWindow.Open(new Cicerone.Desktop.WindowSettings { Width = windowWidth, Height = windowHeight, VSync = false, TargetFps = 0 }))
            return;
        var rgba = new byte[w * h * 4];
        var planes = new byte[w * h * 3 / 2];
        // Fixed seeds give the same noise in every run, so results can be compared.
        new Random(1).NextBytes(rgba);
        new Random(2).NextBytes(planes);
        Texture2D Make(byte[] data, int tw, int th, PixelFormat format)
        {
            // The pointer holds only inside this block, which is enough because raylib uploads the
            // pixels before the load returns.
            fixed (byte* p = data)
            {
                var t = Raylib.LoadTextureFromImage(new Image { Data = p, Width = tw, Height = th, Mipmaps = 1, Format = format });
                Raylib.SetTextureFilter(t, TextureFilter.Point);
                return t;
            }
        }
        var rgbaTexture = Make(rgba, w, h, PixelFormat.UncompressedR8G8B8A8);
        var planeTexture = Make(planes, w, h * 3 / 2, PixelFormat.UncompressedGrayscale);
        var shader = Raylib.LoadShaderFromMemory(null, Shader);
        int sizeAt = Raylib.GetShaderLocation(shader, "lumaSize");
        Raylib.SetShaderValue(shader, sizeAt, new System.Numerics.Vector2(w, h), ShaderUniformDataType.Vec2);
        // Integer division keeps the corner on a whole pixel, so 1:1 drawing stays aligned:
        // 1280x720 in 1280x800 gives (0, 40).
        var at = new System.Numerics.Vector2((windowWidth - w) / 2, (windowHeight - h) / 2);
        var yPlane = new byte[w * h];
        var cPlane = new byte[w * h / 4];
        var yTexture = Make(yPlane, w, h, PixelFormat.UncompressedGrayscale);
        var uTexture = Make(cPlane, w / 2, h / 2, PixelFormat.UncompressedGrayscale);
        var vTexture = Make(cPlane, w / 2, h / 2, PixelFormat.UncompressedGrayscale);
        // The three planes as three textures sampled at the same place, through the window's own film shader.
        using var three = new Cicerone.Desktop.PlanarShader();
        if (!three.Ready) return;

        double MeasureThree()
        {
            var me = Process.GetCurrentProcess();
            // The first pass warms up the code and the driver; only the second is returned.
            for (int pass = 0; pass < 2; pass++)
            {
                me.Refresh();
                var before = me.TotalProcessorTime;
                for (int i = 0; i < frames; i++)
                {
                    // One changed byte makes each frame's data differ from the last; the cast
                    // wraps after 255.
                    yPlane[i] = (byte)i;
                    Raylib.UpdateTexture(yTexture, yPlane); Raylib.UpdateTexture(uTexture, cPlane); Raylib.UpdateTexture(vTexture, cPlane);
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Color.Black);
                    three.Begin(uTexture.Id, vTexture.Id);
                    Raylib.DrawTextureRec(yTexture, new Rectangle(0, 0, w, h), at, Color.White);
                    Cicerone.Desktop.PlanarShader.End();
                    Raylib.EndDrawing();
                }
                me.Refresh();
                if (pass == 1) return (me.TotalProcessorTime - before).TotalMilliseconds / frames;
            }
            return 0;
        }

        double Measure(bool planar)
        {
            var me = Process.GetCurrentProcess();
            for (int pass = 0; pass < 2; pass++)
            {
                me.Refresh();
                var before = me.TotalProcessorTime;
                for (int i = 0; i < frames; i++)
                {
                    if (planar) { planes[i] = (byte)i; Raylib.UpdateTexture(planeTexture, planes); }
                    else { rgba[i * 4] = (byte)i; Raylib.UpdateTexture(rgbaTexture, rgba); }
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Color.Black);
                    if (planar)
                    {
                        Raylib.BeginShaderMode(shader);
                        // The source rectangle covers just the luma rows, the upper two thirds of
                        // the texture; the shader fetches the chroma below them itself.
                        Raylib.DrawTextureRec(planeTexture, new Rectangle(0, 0, w, h), at, Color.White);
                        Raylib.EndShaderMode();
                    }
                    else Raylib.DrawTextureRec(rgbaTexture, new Rectangle(0, 0, w, h), at, Color.White);
                    Raylib.EndDrawing();
                }
                me.Refresh();
                if (pass == 1) return (me.TotalProcessorTime - before).TotalMilliseconds / frames;
            }
            return 0;
        }

        // Going through all three ways twice, rather than repeating each at once, spreads a slow
        // change in machine load over them before the two results are averaged.
        double a = Measure(false), b = Measure(true), e = MeasureThree(), c = Measure(false), d = Measure(true), f = MeasureThree();
        Console.WriteLine($"a {w}x{h} film frame in a {windowWidth}x{windowHeight} window (upload, draw, present), CPU per frame: "
            + $"RGBA {(a + c) / 2:0.00} ms ({a:0.00}, {c:0.00}); I420 in one texture, shader with index arithmetic {(b + d) / 2:0.00} ms ({b:0.00}, {d:0.00}); "
            + $"three plane textures, shader {(e + f) / 2:0.00} ms ({e:0.00}, {f:0.00})");
        Raylib.UnloadShader(shader);
        Raylib.UnloadTexture(rgbaTexture);
        Raylib.UnloadTexture(planeTexture);
    }
}
