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
        public int Version;
        public int Uploads;
    }

    readonly ConditionalWeakTable<Picture, Entry> byPicture = new();
    readonly List<Entry> entries = new();
    long uploadedThisFrame;
    int frame;

    /// <summary>Bytes of pixels uploaded per frame before further uploads wait for the next frame (one always goes).</summary>
    public long UploadBudgetBytes { get; set; } = 24L << 20;

    /// <summary>Pictures drawn this frame that had no texture yet (still decoding or over the budget).</summary>
    public int PendingThisFrame { get; private set; }
    public int Count => entries.Count;

    public void BeginFrame()
    {
        uploadedThisFrame = 0;
        PendingThisFrame = 0;
        if (++frame % 120 == 0) Sweep();
    }

    /// <summary>The texture id for a picture, or 0 when it cannot be drawn yet.</summary>
    public uint Get(Picture picture)
    {
        if (picture.Width <= 0 || picture.Height <= 0 || picture.Failed) return 0;
        byPicture.TryGetValue(picture, out var entry);
        if (entry != null && entry.Version == picture.Version) return entry.Texture.Id;

        var pixels = picture.TryGetPixels();
        if (pixels == null || pixels.Length < picture.Width * picture.Height * 4)
        {
            if (!picture.Failed) PendingThisFrame++;
            return entry?.Texture.Id ?? 0;
        }
        long bytes = pixels.LongLength;
        if (uploadedThisFrame > 0 && uploadedThisFrame + bytes > UploadBudgetBytes)
        {
            PendingThisFrame++;
            return entry?.Texture.Id ?? 0;
        }
        uploadedThisFrame += bytes;
        int version = picture.Version;

        if (entry == null)
        {
            entry = new Entry { Picture = new WeakReference<Picture>(picture), Texture = Upload(picture, pixels, mipmaps: true), Version = version, Uploads = 1 };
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
                Raylib.UnloadTexture(entry.Texture);
                entry.Texture = Upload(picture, pixels, mipmaps: entry.Uploads < 3);
            }
            entry.Version = version;
        }
        return entry.Texture.Id;
    }

    static unsafe Texture2D Upload(Picture picture, byte[] pixels, bool mipmaps)
    {
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        // Mipmaps keep photos shown smaller than their size smooth instead of shimmering.
        if (mipmaps && (picture.Width > 64 || picture.Height > 64))
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>Releases the textures of pictures that nothing holds any more.</summary>
    public void Sweep()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Picture.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(entries[i].Texture);
            entries.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
        byPicture.Clear();
    }
}
