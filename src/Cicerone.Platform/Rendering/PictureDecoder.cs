using StbImageSharp;

namespace Cicerone.Platform;

/// <summary>The most a kind of picture may be: pixels in all, and pixels a side.</summary>
public readonly record struct PictureLimit(long MaxPixels, int MaxSide, string Kind)
{
    /// <summary>A map tile: 256 or 512 pixels a side, up to 1024 for a high-density server.</summary>
    public const int TileSide = 1024;

    public static PictureLimit Tile => new(long.MaxValue, TileSide, "a map tile");
    /// <summary>A picture of the content or a page (<see cref="Picture.MaxPixels"/>, "--picture-limit").</summary>
    public static PictureLimit Content => new(Picture.MaxPixels, int.MaxValue, "a picture");
    /// <summary>A camera picture: the picture limit, and no side longer than a video the player takes.</summary>
    public static PictureLimit Camera => new(Picture.MaxPixels, VideoInfo.MaxSide, "a camera picture");
    /// <summary>A video's picture, as the video player takes it.</summary>
    public static PictureLimit Video => new(Picture.MaxPixels, VideoInfo.MaxSide, "a video's picture");

    /// <summary>Why a picture of this size is refused ("is 20000x20000 pixels, ..."), or null.</summary>
    public string Refusal(int width, int height)
    {
        if ((long)width * height > MaxPixels)
            return $"is {width}x{height} pixels, more than the {MaxPixels} pixels {Kind} may have";
        if (width > MaxSide || height > MaxSide)
            return $"is {width}x{height} pixels, larger than {Kind} may be ({MaxSide} pixels a side)";
        return null;
    }
}

/// <summary>Decoded RGBA pixels, four bytes a pixel, rows from the top.</summary>
public sealed record DecodedPicture(int Width, int Height, byte[] Rgba);

/// <summary>
/// The one way a picture from outside (a content file, a map tile, a web page's screencast frame, a
/// model's texture, a camera picture) becomes pixels. The header is read first and every length in it
/// checked (<see cref="PictureHeader"/>); a size beyond the limit of its kind, a JPEG claiming more
/// than its bytes can hold, or a PNG whose data inflates beyond its size is refused before anything
/// the size of the picture is allocated. Reasons are the decoder's own, so the same bytes always give
/// the same reason, whatever else decodes at the same time.
/// </summary>
public static class PictureDecoder
{
    /// <summary>
    /// The header of <paramref name="data"/> when the picture may be decoded within <paramref name="limit"/>;
    /// otherwise null and why, said of the picture ("is not a readable PNG or JPEG: ...", "is 20000x20000 pixels, ...").
    /// </summary>
    public static PictureHeader? Check(ReadOnlySpan<byte> data, PictureLimit limit, out string problem)
    {
        var header = PictureHeader.Read(data, out problem);
        if (header == null) { problem = "is not a readable PNG or JPEG: " + problem; return null; }
        var h = header.Value;
        problem = limit.Refusal(h.Width, h.Height);
        if (problem == null && h.Implausible(data.Length) is string implausible) problem = "is not a readable PNG or JPEG: " + implausible;
        return problem == null ? h : null;
    }

    /// <summary>
    /// The pixels of <paramref name="data"/>, or null with the reason (as <see cref="Check"/> says it). <paramref name="jpegPixels"/>,
    /// when given, decodes JPEG pixels faster than the managed decoder (it is called only after the
    /// header passed, and must give width x height x 4 bytes).
    /// </summary>
    public static DecodedPicture Decode(byte[] data, PictureLimit limit, out string problem, Func<byte[], PictureHeader, byte[]> jpegPixels = null)
    {
        if (data == null) { problem = "there are no bytes"; return null; }
        var header = Check(data, limit, out problem);
        if (header == null) return null;
        try
        {
            var pixels = Pixels(data, header.Value, jpegPixels);
            return new DecodedPicture(header.Value.Width, header.Value.Height, pixels);
        }
        catch (InvalidDataException e) { problem = "could not be decoded: " + e.Message; return null; }
    }

    /// <summary>
    /// Decodes a picture whose header passed <see cref="Check"/>. Throws <see cref="InvalidDataException"/>
    /// with a reason when the data does not hold the picture its header describes.
    /// </summary>
    internal static byte[] Pixels(byte[] data, PictureHeader header, Func<byte[], PictureHeader, byte[]> jpegPixels = null)
    {
        // The decoder grows its buffer for as long as the compressed data goes on; bound it by the size first.
        if (header.Format == "PNG") PictureHeader.CheckPngInflation(data, header);
        byte[] pixels;
        if (header.Format == "JPEG" && jpegPixels != null) pixels = jpegPixels(data, header);
        else
        {
            ImageResult img;
            // The managed decoder keeps its reason for a failure in one field for all threads, so it is
            // not repeated here: another decode may have changed it.
            try { img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha); }
            catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException($"its {header.Format} data is damaged"); }
            // Renderers size textures by the header; pixels of another size would be waited for forever.
            if (img?.Data == null || img.Width != header.Width || img.Height != header.Height)
                throw new InvalidDataException($"the pixels do not match the size {header.Width}x{header.Height} in the header");
            pixels = img.Data;
        }
        if (pixels == null || pixels.Length < (long)header.Width * header.Height * 4)
            throw new InvalidDataException($"the pixels do not match the size {header.Width}x{header.Height} in the header");
        return pixels;
    }
}
