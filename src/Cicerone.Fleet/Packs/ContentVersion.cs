using System.Globalization;

namespace Cicerone.Fleet;

/// <summary>
/// Orders content versions: as numbers where both are plain decimal numbers ("9" before "10"; as
/// values, so "1.5" after "1.10"), else by the time each was packed.
/// </summary>
public static class ContentVersion
{
    public static int Compare(Manifest a, Manifest b)
    {
        if (Number(a.Version) is (string ai, string af) && Number(b.Version) is (string bi, string bf))
        {
            int c = ai.Length.CompareTo(bi.Length);
            if (c == 0) c = string.CompareOrdinal(ai, bi);
            if (c == 0)
            {
                int n = Math.Max(af.Length, bf.Length);
                c = string.CompareOrdinal(af.PadRight(n, '0'), bf.PadRight(n, '0'));
            }
            return Math.Sign(c);
        }
        return a.Created.CompareTo(b.Created);
    }

    /// <summary>The whole part without leading zeros and the fraction without trailing zeros, or null when not a plain decimal number.</summary>
    static (string, string)? Number(string v)
    {
        if (string.IsNullOrEmpty(v) || v.Length > 100) return null;
        int dot = v.IndexOf('.');
        string whole = dot < 0 ? v : v[..dot], fraction = dot < 0 ? "" : v[(dot + 1)..];
        if (whole.Length == 0 || !whole.All(char.IsAsciiDigit) || !fraction.All(char.IsAsciiDigit) || (dot >= 0 && fraction.Length == 0))
            return null;
        whole = whole.TrimStart('0');
        return (whole, fraction.TrimEnd('0'));
    }

    /// <summary>The default content version: the UTC time of packing, "2026-12-31T04:00:00Z".</summary>
    public static string FromTime(DateTimeOffset when) => when.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
