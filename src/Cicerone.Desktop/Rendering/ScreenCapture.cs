using Raylib_cs;
using Cicerone.Platform;

namespace Cicerone.Desktop;

/// <summary>The window's framebuffer read back as RGBA rows from the top.</summary>
public sealed class CapturedFrame
{
    public int Width { get; init; }
    public int Height { get; init; }
    public byte[] Rgba { get; init; }

    /// <summary>The pixel at platform coordinates (y grows upward from the bottom-left).</summary>
    public (byte r, byte g, byte b, byte a) At(int x, int yUp)
    {
        int row = Height - 1 - yUp;
        int i = (row * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}

public static class ScreenCapture
{
    /// <summary>Reads what has been drawn so far this frame; call between BeginDrawing and EndDrawing.</summary>
    public static unsafe CapturedFrame Grab()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int n = image.Width * image.Height * 4;
            var bytes = new byte[n];
            new ReadOnlySpan<byte>(image.Data, n).CopyTo(bytes);
            return new CapturedFrame { Width = image.Width, Height = image.Height, Rgba = bytes };
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Writes what has been drawn so far this frame as a PNG file; false when it could not be written.</summary>
    public static bool SavePng(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            try { if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir); }
            catch (Exception e)
            {
                Log.Error($"Cannot make the folder \"{dir}\" for the window's picture: {e.Message}");
                return false;
            }
            return Raylib.ExportImage(image, Path.GetFullPath(path));
        }
        finally { Raylib.UnloadImage(image); }
    }
}
