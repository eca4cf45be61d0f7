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

    /// <summary>
    /// A picture from raw RGBA pixels (generated pictures, video frames, tests); <paramref name="opaque"/>
    /// when the caller knows every pixel is opaque (a decoded JPEG, a video frame), so what it covers can be skipped.
    /// </summary>
    public Picture(string name, int width, int height, byte[] rgba, bool opaque = false)
    {
        Path = name; Name = name; Width = width; Height = height; pixels = rgba; Version = 1; IsOpaque = opaque;
    }

    /// <summary>
    /// True when the pixels are not RGBA but a film frame's three I420 planes (4:2:0, BT.601 limited
    /// range): <see cref="Width"/> x <see cref="Height"/> luma bytes, then the blue and the red
    /// difference at half the width and half the height; both sides even. Only a renderer that
    /// draws them (the desktop window) is handed such pictures, and they are always opaque.
    /// </summary>
    public bool IsPlanar { get; private set; }

    /// <summary>The bytes of a picture of that size in either layout.</summary>
    public static int BytesFor(int width, int height, bool planar) => planar ? width * height + 2 * (width / 2) * (height / 2) : width * height * 4;

    /// <summary>Replaces the pixels with a frame's I420 planes (same size, even sides), or RGBA when <paramref name="planar"/> is false.</summary>
    public void SetFrame(byte[] data, bool planar)
    {
        if (planar && ((Width | Height) & 1) != 0) throw new ArgumentException("planar pictures have even sides");
        lock (gate) { pixels = data; IsOpaque = true; IsPlanar = planar; Version++; }
        Redraw.Request();
    }

    /// <summary>
    /// Most pixels a picture from a file may have: the running host's limit (a deployer setting,
    /// "--picture-limit"). The size comes from the header, so a picture above it is refused before
    /// anything is decoded: a header of a few bytes can claim gigabytes of pixels.
    /// </summary>
    public static long MaxPixels => SceneGraph.Current?.Services.PictureLimit ?? DefaultMaxPixels;
    public const long DefaultMaxPixels = 50_000_000;

    public static Picture FromEncoded(string path, byte[] data)
    {
        if (data == null) return null;
        var header = PictureDecoder.Check(data, PictureLimit.Content, out var problem);
        if (header == null)
        {
            Log.Warn($"Picture \"{path}\" {problem}; it is not shown");
            return null;
        }
        return new Picture(path, data, header.Value.Width, header.Value.Height) { header = header.Value };
    }

    PictureHeader header;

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
    /// True when every pixel of a decoded file picture is fully opaque (a photo), so a renderer may
    /// skip what lies under it; for raw pixels, what their maker said (a JPEG page picture, a video frame).
    /// </summary>
    public bool IsOpaque { get; private set; }

    static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>
    /// True for pictures read from a file (photos, icons); false for generated ones (glyph atlases,
    /// video frames), which change and are drawn at their own size.
    /// </summary>
    public bool IsFromFile => encoded != null;

    void Decode()
    {
        try
        {
            var rgba = PictureDecoder.Pixels(encoded, header);
            bool opaque = AllOpaque(rgba);
            lock (gate) { pixels = rgba; IsOpaque = opaque; Version++; }
            Redraw.Request();
        }
        catch (Exception e)
        {
            // Logged before it is marked failed, so whoever sees the failure also finds the reason.
            Log.Warn($"Picture \"{Path}\" could not be decoded: {e.Message}");
            Failed = true;
            Redraw.Request();
        }
    }

    /// <summary>Replaces the pixels (same size), for pictures that change such as video frames.</summary>
    public void SetPixels(byte[] rgba, bool opaque = false)
    {
        lock (gate) { pixels = rgba; IsOpaque = opaque; IsPlanar = false; Version++; }
        Redraw.Request();
    }

    /// <summary>
    /// Starts decoding if needed and waits up to <paramref name="milliseconds"/> for the pixels;
    /// true when they are there (or the picture failed, so nothing more will come).
    /// </summary>
    public bool WaitForPixels(int milliseconds)
    {
        if (TryGetPixels() != null || Failed || encoded == null) return true;
        Task task;
        lock (gate) task = decodeTask;
        try { task?.Wait(Math.Max(0, milliseconds)); }
        catch (AggregateException) { }
        return pixels != null || Failed;
    }
}
