/*
 * Builds a table of 256 entries once, then takes the checksum of a chunk with one lookup per byte
 * instead of eight bit steps.
 */
namespace Cicerone.Desktop.Tests;

/// <summary>The CRC-32 of PNG chunks.</summary>
static class Crc32
{
    static readonly uint[] table = Build();

    static uint[] Build()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        // The starting value is inverted again at the end, so empty input gives 0.
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
