namespace Cicerone.Platform;

/// <summary>
/// Line break opportunities (UAX #14) through ICU's line break iterator, which also finds the
/// word boundaries of Thai, Lao, Khmer and Burmese by dictionary. Without ICU lines break after
/// spaces, tabs and zero-width spaces only.
/// </summary>
internal static unsafe class LineBreaks
{
    public const byte None = 0, Soft = 1, Hard = 2;
    const int UbrkLine = 2, UbrkDone = -1, HardStatus = 100;

    [ThreadStatic] static nint iterator;

    /// <summary>
    /// Sets <paramref name="breaks"/>[i] (i from 0 to the text's length) to the break allowed before
    /// text[i]: none, a soft opportunity, or a hard break after a line separator. Index 0 is never a break.
    /// </summary>
    public static void Find(ReadOnlySpan<char> text, Span<byte> breaks)
    {
        int n = text.Length;
        breaks[..(n + 1)].Clear();
        if (n == 0) return;
        if (!Icu.Available || !Open()) { Simple(text, breaks); return; }
        fixed (char* p = text)
        {
            int err = 0;
            Icu.ubrk_setText(iterator, p, n, &err);
            if (Icu.Failed(err)) { Simple(text, breaks); return; }
            Icu.ubrk_first(iterator);
            int last = 0;
            for (int b = Icu.ubrk_next(iterator); b != UbrkDone && b <= n; b = Icu.ubrk_next(iterator))
            {
                // Boundaries only move forward; anything else would be a fault of the library.
                if (b <= last) break;
                last = b;
                breaks[b] = Icu.ubrk_getRuleStatus(iterator) >= HardStatus ? Hard : Soft;
            }
            // The iterator keeps no pointer into text that is about to be unpinned.
            Icu.ubrk_setText(iterator, null, 0, &err);
        }
        breaks[0] = None;
    }

    static bool Open()
    {
        if (iterator != 0) return true;
        int err = 0;
        byte* root = stackalloc byte[1];
        root[0] = 0;
        iterator = Icu.ubrk_open(UbrkLine, root, null, 0, &err);
        if (Icu.Failed(err)) iterator = 0;
        return iterator != 0;
    }

    /// <summary>The rule of old: after white space and zero-width spaces, and after line ends.</summary>
    internal static void Simple(ReadOnlySpan<char> text, Span<byte> breaks)
    {
        int n = text.Length;
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            if (c == '\n' || c == '\u2028' || c == '\u2029' || c == '\r' && (i + 1 == n || text[i + 1] != '\n')) breaks[i + 1] = Hard;
            else if ((c == ' ' || c == '\t' || c == '\u200B' || c == '\u3000') && (i + 1 == n || text[i + 1] != ' ')) breaks[i + 1] = Soft;
        }
        breaks[0] = None;
    }
}
