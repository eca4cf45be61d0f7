/*
 * Keeps a tint as four floats and turns it to and from bytes and hex text. Hex digits become bytes
 * first and then pass through FromBytes, while ToBytes rounds on the way out. Channels are clamped
 * only in ToBytes, so arithmetic in between may leave the 0..1 range.
 */
using System.Globalization;

namespace Cicerone.Platform;

/// <summary>A colour with four single-precision channels on the 0..1 scale.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>
    /// Alpha is multiplied too, so two tints of alpha 0.5 give 0.25; White leaves the other operand
    /// unchanged.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public (byte r, byte g, byte b, byte a) ToBytes() =>
        (ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Clamps before the cast, because a float outside the byte range has no defined byte value:
    /// 1.2 gives 306 and is held at 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    /// <summary>Parses "#rgb", "#rgba", "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        // A refused text leaves the caller with White next to the false result.
        color = White;
        if (string.IsNullOrEmpty(text) || text[0] != '#') return false;
        var hex = text.Substring(1);
        // Checked up front so that the digit parsing below cannot throw.
        foreach (var ch in hex) if (!Uri.IsHexDigit(ch)) return false;
        static int H(char c) => Convert.ToInt32(c.ToString(), 16);
        switch (hex.Length)
        {
            case 3:
            case 4:
                {
                    // Times 17 repeats a digit (8 * 17 = 136 = 0x88), so "#f80" reads as "#ff8800"
                    // with alpha 255.
                    int r = H(hex[0]) * 17, g = H(hex[1]) * 17, b = H(hex[2]) * 17, a = hex.Length == 4 ? H(hex[3]) * 17 : 255;
                    color = FromBytes((byte)r, (byte)g, (byte)b, (byte)a);
                    return true;
                }
            case 6:
            case 8:
                {
                    byte P(int i) => byte.Parse(hex.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                    color = FromBytes(P(0), P(2), P(4), hex.Length == 8 ? P(6) : (byte)255);
                    return true;
                }
        }
        return false;
    }

    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
