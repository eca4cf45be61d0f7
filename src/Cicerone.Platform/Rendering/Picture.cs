using StbImageSharp;

namespace Cicerone.Platform;

/// <summary>
/// A picture resource: its size is read from the file header at once; the pixels are decoded on a
/// background thread the first time something asks for them, so loading a page never waits on decoding.
/// </summary>
public sealed class Picture
{
    readonly byte[] encoded;
    byte[] pixels;
    Task decodeTask;
    readonly object gate = new();

    public string Path { get; }
    /// <summary>The last part of the resource path ("ListArrow" for "ui/ListArrow").</summary>
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Changes when the pixels change (renderers re-upload).</summary>
    public int Version { get; private set; }
    public bool Failed { get => Volatile.Read(ref failed); private set => Volatile.Write(ref failed, value); }
    bool failed;

    Picture(string path, byte[] encoded, int w, int h)
    {
        Path = path;
        Name = path[(path.LastIndexOf('/') + 1)..];
        this.encoded = encoded;
        Width = w; Height = h;
    }

    /// <summary>A picture from raw RGBA pixels (generated pictures, video frames, tests).</summary>
    public Picture(string name, int width, int height, byte[] rgba)
    {
        Path = name; Name = name; Width = width; Height = height; pixels = rgba; Version = 1;
    }

    public static Picture FromEncoded(string path, byte[] data)
    {
        if (data == null) return null;
        try
        {
            using var ms = new MemoryStream(data, false);
            var info = ImageInfo.FromStream(ms);
            if (info == null || info.Value.Width <= 0 || info.Value.Height <= 0)
            {
                Log.Warn($"Picture \"{path}\" is not a readable PNG or JPEG");
                return null;
            }
            return new Picture(path, data, info.Value.Width, info.Value.Height);
        }
        catch (Exception e)
        {
            Log.Warn($"Picture \"{path}\" is not readable: {e.Message}");
            return null;
        }
    }

    public float Aspect => Height == 0 ? 1 : (float)Width / Height;

    /// <summary>RGBA pixels when decoded; otherwise starts decoding in the background and returns null.</summary>
    public byte[] TryGetPixels()
    {
        if (pixels != null) return pixels;
        if (Failed || encoded == null) return null;
        lock (gate) decodeTask ??= Task.Run(Decode);
        return null;
    }

    /// <summary>Decodes on the calling thread if needed (tools and tests).</summary>
    public byte[] GetPixelsNow()
    {
        if (pixels == null && !Failed && encoded != null) Decode();
        return pixels;
    }

    public bool IsDecoded => pixels != null;

    /// <summary>
    /// True for pictures read from a file (photos, icons); false for generated ones (glyph atlases,
    /// video frames), which change and are drawn at their own size.
    /// </summary>
    public bool IsFromFile => encoded != null;

    void Decode()
    {
        try
        {
            var img = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
            // Renderers size textures by the header; pixels of another size would be waited for forever.
            if (img?.Data == null || img.Width != Width || img.Height != Height || img.Data.Length < (long)Width * Height * 4)
                throw new InvalidDataException($"the pixels do not match the size {Width}x{Height} in the header");
            lock (gate) { pixels = img.Data; Version++; }
        }
        catch (Exception e)
        {
            // Logged before it is marked failed, so whoever sees the failure also finds the reason.
            Log.Warn($"Picture \"{Path}\" could not be decoded: {e.Message}");
            Failed = true;
        }
    }

    /// <summary>Replaces the pixels (same size), for pictures that change such as video frames.</summary>
    public void SetPixels(byte[] rgba)
    {
        lock (gate) { pixels = rgba; Version++; }
    }
}
