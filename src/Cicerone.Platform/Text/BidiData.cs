using System.Globalization;
using System.Reflection;

namespace Cicerone.Platform;

internal enum BidiClass : byte
{
    L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON, LRE, LRO, RLE, RLO, PDF, LRI, RLI, FSI, PDI,
}

/// <summary>
/// The bidi class of every code point and the paired brackets, read once from the embedded
/// Text/Data/bidi.txt (written by tools/unicode/bidi-data.py from the Unicode Character
/// Database). The Basic Multilingual Plane is a direct table; other planes are looked up in ranges.
/// </summary>
internal static class BidiData
{
    static readonly byte[] bmp = new byte[0x10000];
    static readonly int[] starts;
    static readonly BidiClass[] classes;
    static readonly Dictionary<int, int> closingOf = new(), openingOf = new();

    public static string Version { get; }

    static BidiData()
    {
        var ranges = new List<(int start, BidiClass cls)>();
        using (var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Cicerone.Platform.Text.Data.bidi.txt"))
        using (var reader = new StreamReader(stream))
        {
            for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
            {
                if (line.StartsWith('#')) { Version ??= line[1..].Split(';')[0].Trim(); continue; }
                var f = line.Split(' ');
                if (f.Length != 3) continue;
                int a = int.Parse(f[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                if (f[0] == "r") ranges.Add((a, Enum.Parse<BidiClass>(f[2])));
                else if (f[0] == "b")
                {
                    int b = int.Parse(f[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                    closingOf[a] = b; openingOf[b] = a;
                }
            }
        }
        starts = ranges.Select(r => r.start).ToArray();
        classes = ranges.Select(r => r.cls).ToArray();
        for (int i = 0; i < ranges.Count && starts[i] < 0x10000; i++)
        {
            int end = i + 1 < ranges.Count ? Math.Min(starts[i + 1], 0x10000) : 0x10000;
            bmp.AsSpan(starts[i], end - starts[i]).Fill((byte)classes[i]);
        }
    }

    public static BidiClass Class(int cp)
    {
        if ((uint)cp < 0x10000) return (BidiClass)bmp[cp];
        if ((uint)cp > 0x10FFFF) return BidiClass.L;
        int i = Array.BinarySearch(starts, cp);
        return classes[i >= 0 ? i : ~i - 1];
    }

    /// <summary>
    /// A bracket's pair identity: the opening bracket's code point, positive for an opening and
    /// negative for a closing bracket, 0 for anything else. Canonically equivalent angle brackets
    /// (U+2329/U+232A and U+3008/U+3009) share one identity.
    /// </summary>
    public static int Bracket(int cp)
    {
        if (cp == 0x2329) cp = 0x3008; else if (cp == 0x232A) cp = 0x3009;
        if (closingOf.ContainsKey(cp)) return cp;
        if (openingOf.TryGetValue(cp, out int open)) return -open;
        return 0;
    }

    /// <summary>Classes and bracket identities of UTF-16 text: the second half of a surrogate pair is BN (it takes its first half's level).</summary>
    public static void Classify(ReadOnlySpan<char> text, Span<BidiClass> types, Span<int> brackets)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            int cp = c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                types[i] = Class(cp); brackets[i] = 0;
                types[++i] = BidiClass.BN; brackets[i] = 0;
                continue;
            }
            if (char.IsSurrogate(c)) cp = 0xFFFD;
            types[i] = (BidiClass)bmp[cp];
            brackets[i] = types[i] == BidiClass.ON ? Bracket(cp) : 0;
        }
    }
}
