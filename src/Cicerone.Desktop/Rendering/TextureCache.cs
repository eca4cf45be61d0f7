using System.Runtime.CompilerServices;
using Cicerone.Platform;
using Raylib_cs;

namespace Cicerone.Desktop;

/// <summary>
/// GPU textures for pictures. A picture is uploaded once its pixels are decoded and again when
/// its version changes; a texture is released once nothing holds its picture any more. Uploads per
/// frame are bounded so that a page full of new photos does not stall one frame.
/// </summary>
public sealed class TextureCache : IDisposable
{
    sealed class Entry
    {
        public WeakReference<Picture> Picture;
        public Texture2D Texture;
        /// <summary>A planar picture's chroma planes (its luma is <see cref="Texture"/>).</summary>
        public Texture2D U, V;
        public bool Planar;
        public int Version;
        public int Uploads;
        public bool Point;
    }

    readonly ConditionalWeakTable<Picture, Entry> byPicture = new();
    readonly List<Entry> entries = new();
    long uploadedThisFrame;
    int frame;

    /// <summary>Bytes of pixels uploaded per frame before further uploads wait for the next frame (one always goes).</summary>
    public long UploadBudgetBytes { get; set; } = 24L << 20;

    /// <summary>
    /// Mipmaps for pictures from files, so photos shown smaller than their size stay smooth. Off
    /// where OpenGL runs in software: there each mipmapped texture costs a shader compile and
    /// every pixel drawn from it costs more.
    /// </summary>
    public bool Mipmaps { get; set; } = true;

    /// <summary>Lifts the upload budget for the next frame only (the first picture shown is the whole page).</summary>
    public bool UploadAllThisFrame { get; set; }
    bool unlimited;

    /// <summary>Pictures drawn this frame that had no texture yet (still decoding or over the budget).</summary>
    public int PendingThisFrame { get; private set; }
    public int Count => entries.Count;

    public void BeginFrame()
    {
        uploadedThisFrame = 0;
        PendingThisFrame = 0;
        unlimited = UploadAllThisFrame;
        UploadAllThisFrame = false;
        if (++frame % 120 == 0) Sweep();
    }

    /// <summary>True when the picture's texture is there at its current version (looks only, uploads nothing).</summary>
    public bool IsUploaded(Picture picture) =>
        !picture.Failed && byPicture.TryGetValue(picture, out var entry) && entry.Version == picture.Version && entry.Texture.Id != 0;

    /// <summary>
    /// Samples a picture without mipmaps by nearest pixel while it is drawn pixel for pixel (a film
    /// decoded at the size it is shown, a web page), bilinearly otherwise: the same pixels at 1:1, and a
    /// software rasteriser spends a third less on the quad. The filter is switched only when it changes.
    /// </summary>
    public void DrawnExactly(Picture picture, bool exact)
    {
        if (!byPicture.TryGetValue(picture, out var entry) || entry.Texture.Id == 0 || entry.Texture.Mipmaps != 1 || entry.Point == exact) return;
        entry.Point = exact;
        var filter = exact ? TextureFilter.Point : TextureFilter.Bilinear;
        Raylib.SetTextureFilter(entry.Texture, filter);
        if (entry.Planar) { Raylib.SetTextureFilter(entry.U, filter); Raylib.SetTextureFilter(entry.V, filter); }
    }

    /// <summary>The chroma textures of a planar picture uploaded by <see cref="Get"/> (zero ids otherwise).</summary>
    public (uint u, uint v) ChromaOf(Picture picture) =>
        byPicture.TryGetValue(picture, out var entry) && entry.Planar ? (entry.U.Id, entry.V.Id) : (0, 0);

    /// <summary>The texture id for a picture, or 0 when it cannot be drawn yet.</summary>
    public uint Get(Picture picture)
    {
        if (picture.Width <= 0 || picture.Height <= 0 || picture.Failed) return 0;
        byPicture.TryGetValue(picture, out var entry);
        if (entry != null && entry.Version == picture.Version) return entry.Texture.Id;

        var pixels = picture.TryGetPixels();
        bool planar = picture.IsPlanar;
        if (pixels == null || pixels.Length < Picture.BytesFor(picture.Width, picture.Height, planar))
        {
            if (!picture.Failed) PendingThisFrame++;
            return entry?.Texture.Id ?? 0;
        }
        long bytes = pixels.LongLength;
        if (!unlimited && uploadedThisFrame > 0 && uploadedThisFrame + bytes > UploadBudgetBytes)
        {
            PendingThisFrame++;
            return entry?.Texture.Id ?? 0;
        }
        uploadedThisFrame += bytes;
        int version = picture.Version;

        if (planar || entry?.Planar == true) return Planes(picture, pixels, planar, ref entry, version);

        if (entry == null)
        {
            entry = new Entry { Picture = new WeakReference<Picture>(picture), Texture = Upload(picture, pixels, mipmaps: Mipmaps && picture.IsFromFile), Version = version, Uploads = 1 };
            // A picture the graphics driver refuses is not tried again every frame.
            if (entry.Texture.Id == 0) Log.Warn($"Picture \"{picture.Path}\" ({picture.Width}x{picture.Height}) could not be made into a texture");
            byPicture.AddOrUpdate(picture, entry);
            entries.Add(entry);
        }
        else
        {
            entry.Uploads++;
            // A picture that keeps changing (a video frame) is updated in place without mipmaps.
            if (entry.Texture.Width == picture.Width && entry.Texture.Height == picture.Height && entry.Texture.Mipmaps == 1)
                Raylib.UpdateTexture(entry.Texture, pixels);
            else
            {
                if (entry.Texture.Id != 0) Raylib.UnloadTexture(entry.Texture);
                entry.Texture = Upload(picture, pixels, mipmaps: Mipmaps && picture.IsFromFile && entry.Uploads < 3);
                entry.Point = false;
            }
            entry.Version = version;
        }
        return entry.Texture.Id;
    }

    /// <summary>
    /// A film frame of I420 planes as three one-byte textures (luma, blue and red difference at
    /// half size), updated in place while the size and the layout stay; the renderer's planar
    /// shader turns them into colour. A picture that goes from planes back to RGBA gets its texture anew.
    /// </summary>
    unsafe uint Planes(Picture picture, byte[] pixels, bool planar, ref Entry entry, int version)
    {
        int w = picture.Width, h = picture.Height, cw = w / 2, ch = h / 2;
        bool fits = entry != null && entry.Planar == planar && entry.Texture.Width == w && entry.Texture.Height == h && entry.Texture.Mipmaps == 1;
        if (entry != null && !fits) { Unload(entry); entry.Texture = entry.U = entry.V = default; }
        fixed (byte* p = pixels)
        {
            if (!planar)
            {
                entry.Texture = Upload(picture, pixels, mipmaps: false);
                entry.Planar = entry.Point = false;
            }
            else if (fits)
            {
                Raylib.UpdateTexture(entry.Texture, p);
                Raylib.UpdateTexture(entry.U, p + w * h);
                Raylib.UpdateTexture(entry.V, p + w * h + cw * ch);
            }
            else
            {
                if (entry == null)
                {
                    entry = new Entry { Picture = new WeakReference<Picture>(picture) };
                    byPicture.AddOrUpdate(picture, entry);
                    entries.Add(entry);
                }
                entry.Texture = Plane(p, w, h);
                entry.U = Plane(p + w * h, cw, ch);
                entry.V = Plane(p + w * h + cw * ch, cw, ch);
                entry.Planar = true;
                entry.Point = false;
                if (entry.Texture.Id == 0 || entry.U.Id == 0 || entry.V.Id == 0) Log.Warn($"Picture \"{picture.Path}\" ({w}x{h} planes) could not be made into textures");
            }
        }
        entry.Uploads++;
        entry.Version = version;
        return entry.U.Id == 0 && entry.Planar ? 0 : entry.Texture.Id;
    }

    static unsafe Texture2D Plane(byte* data, int w, int h)
    {
        var tex = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale });
        if (tex.Id != 0) Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    static void Unload(Entry e)
    {
        if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        if (e.U.Id != 0) Raylib.UnloadTexture(e.U);
        if (e.V.Id != 0) Raylib.UnloadTexture(e.V);
    }

    /// <summary>Largest texture side; larger pictures are shrunk to fit (common drivers take this much).</summary>
    public const int MaxSize = 8192;

    unsafe Texture2D Upload(Picture picture, byte[] pixels, bool mipmaps)
    {
        Texture2D tex;
        int w = picture.Width, h = picture.Height;
        if (w > MaxSize || h > MaxSize) (pixels, w, h) = Shrink(pixels, w, h, (Math.Max(w, h) + MaxSize - 1) / MaxSize);
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = w,
                Height = h,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (tex.Id == 0) return tex;
        if (mipmaps && (w > 64 || h > 64))
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>Averages blocks of factor x factor pixels (a picture too large for one texture).</summary>
    internal static (byte[] pixels, int w, int h) Shrink(byte[] src, int w, int h, int factor)
    {
        int nw = Math.Max(1, w / factor), nh = Math.Max(1, h / factor);
        var dst = new byte[nw * nh * 4];
        for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
            {
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int dy = 0; dy < factor && y * factor + dy < h; dy++)
                {
                    int row = ((y * factor + dy) * w + x * factor) * 4;
                    for (int dx = 0; dx < factor && x * factor + dx < w; dx++, n++)
                    {
                        int i = row + dx * 4;
                        r += src[i]; g += src[i + 1]; b += src[i + 2]; a += src[i + 3];
                    }
                }
                int o = (y * nw + x) * 4;
                dst[o] = (byte)(r / n); dst[o + 1] = (byte)(g / n); dst[o + 2] = (byte)(b / n); dst[o + 3] = (byte)(a / n);
            }
        return (dst, nw, nh);
    }

    /// <summary>Releases the textures of pictures that nothing holds any more.</summary>
    public void Sweep()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Picture.TryGetTarget(out _)) continue;
            Unload(entries[i]);
            entries.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries) Unload(e);
        entries.Clear();
        byPicture.Clear();
    }
}
