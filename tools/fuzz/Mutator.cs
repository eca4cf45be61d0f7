/*
 * Produces damaged variants of valid input by applying a few random edits, one after another, to a
 * working copy, either as raw bytes or as text. The random choices come from one generator seeded
 * at construction, so the same seed and the same sequence of calls repeat the same variants, while
 * one extra draw shifts those that follow.
 */
using System.Text;

namespace Cicerone.Fuzz;

/// <summary>Seeded changes to sound inputs: flipped, dropped, repeated and inserted bytes, and snippets a hostile author would write.</summary>
public sealed class Mutator(int seed)
{
    readonly Random random = new(seed);
    /// <summary>
    /// Shared so that a caller can draw its own choices from the same sequence, as Processes.Tools
    /// does to pick a document.
    /// </summary>
    public Random Random => random;

    static readonly string[] Snippets =
    {
        "&#0;", "&#xD800;", "&#xFFFE;", "&#x110000;", "&#x1F600;", "<!DOCTYPE x [<!ENTITY a \"aaaa\">]>", "&a;", "<![CDATA[", "]]>",
        "<r>", "<a><b></a>", "\u202E", "\0", "NaN", "INF", "-1", "1e40", "99999999999", "https://example.org/\nfile:///etc/passwd",
        "../../../etc/passwd", "/dev/zero", "<template>", "<view template=\"Prefabs/Tile\"/>", "<foreground>#FF0000</foreground>",
    };

    /// <summary>Writes a mutated text as UTF-8; a lone surrogate becomes U+FFFD, as any editor would save it.</summary>
    public static void Write(string path, string text) => File.WriteAllBytes(path, new UTF8Encoding(false, false).GetBytes(text));

    public byte[] Bytes(byte[] input)
    {
        var b = new List<byte>(input);
        int edits = 1 + random.Next(8);
        // Stops early once the edits have emptied the list, since b[at] would then throw; empty
        // input comes back empty.
        for (int i = 0; i < edits && b.Count > 0; i++)
        {
            int at = random.Next(b.Count);
            switch (random.Next(6))
            {
                case 0: b[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: b[at] = (byte)random.Next(256); break;
                case 2: b.RemoveRange(at, Math.Min(b.Count - at, 1 + random.Next(64))); break;
                // Repeats a run in front of itself: "ABCD" with at 1 and length 2 becomes
                // "ABCBCD".
                case 3: b.InsertRange(at, b.GetRange(at, Math.Min(b.Count - at, 1 + random.Next(64)))); break;
                case 4: b.RemoveRange(at, b.Count - at); break; // cut short
                default: b[at] = random.Next(2) == 0 ? (byte)0xFF : (byte)0x00; break;
            }
        }
        return b.ToArray();
    }

    /// <summary>
    /// Unlike Bytes, this keeps editing when the text is empty, because inserts still work at
    /// position 0; the cases that remove or overwrite check the length themselves.
    /// </summary>
    public string Text(string input)
    {
        var sb = new StringBuilder(input);
        int edits = 1 + random.Next(5);
        for (int i = 0; i < edits; i++)
        {
            int at = sb.Length == 0 ? 0 : random.Next(sb.Length);
            switch (random.Next(7))
            {
                case 0: sb.Insert(at, Snippets[random.Next(Snippets.Length)]); break;
                case 1: if (sb.Length > 0) sb.Remove(at, Math.Min(sb.Length - at, 1 + random.Next(40))); break;
                case 2: sb.Insert(at, sb.ToString(at, Math.Min(sb.Length - at, 1 + random.Next(200)))); break;
                case 3: sb.Insert(at, string.Concat(Enumerable.Repeat("<a>", 1 + random.Next(3000)))); break;
                case 4: sb.Insert(at, new string('x', random.Next(200_000))); break;
                case 5: if (sb.Length > 0) sb[at] = (char)random.Next(0x20, 0x7F); break;
                // May insert half of a surrogate pair, which Write later encodes as U+FFFD.
                default: sb.Insert(at, (char)random.Next(0, 0x10000)); break;
            }
        }
        return sb.ToString();
    }
}
