using SkiaSharp;

namespace ModelGen;

/// <summary>
/// The texture every sample model shares: an 8x8 grid of swatches in the colours of the town's
/// illustrations, each with a little deterministic grain, so stone, roof tiles and plaster do not
/// look like plastic. Faces map into the middle of one swatch.
/// </summary>
static class Palette
{
    public const int Cells = 8, CellSize = 16, Size = Cells * CellSize;

    // Named swatches; the index is the cell (row-major).
    public static readonly (string name, string hex, float grain)[] Swatches =
    {
        ("stone", "#E3C9A8", 0.10f), ("stoneDark", "#C2A583", 0.10f), ("roof", "#9C4A3A", 0.14f), ("copper", "#5E9C8F", 0.10f),
        ("copperDark", "#467A70", 0.10f), ("glass", "#2D3F66", 0.05f), ("door", "#4A2E22", 0.08f), ("gold", "#D9B35B", 0.06f),
        ("fortStone", "#D9C4A3", 0.14f), ("fortDark", "#B99A8E", 0.14f), ("tiles", "#8E3B2B", 0.14f), ("flag", "#C0392B", 0.04f),
        ("white", "#F4EFE6", 0.05f), ("red", "#C8453B", 0.05f), ("lamp", "#FFF1B8", 0.02f), ("iron", "#2E2E36", 0.04f),
        ("grass", "#8DAA6B", 0.16f), ("rock", "#9A8F86", 0.18f), ("window", "#283754", 0.04f), ("plinth", "#CDBFAE", 0.10f),
        ("sand", "#E2CFA4", 0.12f), ("slit", "#22232C", 0.02f), ("wood", "#6E4A33", 0.10f), ("clock", "#F1E7D0", 0.02f),
    };

    public static int Cell(string name)
    {
        for (int i = 0; i < Swatches.Length; i++) if (Swatches[i].name == name) return i;
        throw new ArgumentException($"no swatch {name}");
    }

    /// <summary>Texture coordinates (u0, v0, u1, v1) of the inner part of a swatch (v downward).</summary>
    public static (float u0, float v0, float u1, float v1) Rect(int cell)
    {
        int cx = cell % Cells, cy = cell / Cells;
        float m = 4f;
        return ((cx * CellSize + m) / Size, (cy * CellSize + m) / Size, ((cx + 1) * CellSize - m) / Size, ((cy + 1) * CellSize - m) / Size);
    }

    public static byte[] Png()
    {
        using var bmp = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var rnd = new Random(1421);
        for (int cell = 0; cell < Cells * Cells; cell++)
        {
            var (_, hex, grain) = cell < Swatches.Length ? Swatches[cell] : ("", "#808080", 0f);
            var c = SKColor.Parse(hex);
            int x0 = cell % Cells * CellSize, y0 = cell / Cells * CellSize;
            for (int y = 0; y < CellSize; y++)
                for (int x = 0; x < CellSize; x++)
                {
                    float k = 1 + grain * (float)(rnd.NextDouble() - 0.5);
                    byte F(byte v) => (byte)Math.Clamp(v * k, 0, 255);
                    bmp.SetPixel(x0 + x, y0 + y, new SKColor(F(c.Red), F(c.Green), F(c.Blue)));
                }
        }
        using var image = SKImage.FromBitmap(bmp);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
