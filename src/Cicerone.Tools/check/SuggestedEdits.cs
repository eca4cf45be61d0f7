using System.Text;

namespace Cicerone.Tools;

/// <summary>
/// One suggested change of a content file: on line <see cref="Line"/> (1-based) the text
/// <see cref="Old"/>, where it stands as a whole (not followed by more of a name), becomes <see cref="New"/>.
/// </summary>
public sealed record Edit(int Line, string Old, string New)
{
    /// <summary>The line with the change made; the line itself when the text is not on it.</summary>
    public string ApplyTo(string line)
    {
        var result = new StringBuilder();
        int from = 0;
        while (true)
        {
            int at = line.IndexOf(Old, from, StringComparison.Ordinal);
            if (at < 0) break;
            int end = at + Old.Length;
            bool whole = end >= line.Length || !IsNameChar(line[end]) || !IsNameChar(Old[^1]);
            result.Append(line, from, at - from).Append(whole ? New : Old);
            from = end;
        }
        return result.Append(line, from, line.Length - from).ToString();
    }

    static bool IsNameChar(char c) => char.IsLetterOrDigit(c) || c is '_' or '-' or '.' or ':';
}

/// <summary>The suggested edits of a check as a unified diff (as "diff -u" and "git diff" write it), for patch -p1 in the content folder.</summary>
public static class SuggestedEdits
{
    const int Context = 3;

    /// <summary>
    /// Writes the diff of every file with edits; <paramref name="read"/> gives a file's text by its
    /// path relative to the content folder (null when it cannot be read: its edits are left out).
    /// </summary>
    public static int WriteDiff(IEnumerable<(string file, Edit edit)> edits, Func<string, string> read, TextWriter output)
    {
        int files = 0;
        foreach (var group in edits.GroupBy(e => e.file).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var text = read(group.Key);
            if (text == null) continue;
            var old = text.Split('\n');
            var changed = (string[])old.Clone();
            foreach (var (_, edit) in group.OrderBy(e => e.edit.Line))
                if (edit.Line >= 1 && edit.Line <= changed.Length) changed[edit.Line - 1] = edit.ApplyTo(changed[edit.Line - 1]);
            var lines = Enumerable.Range(0, old.Length).Where(i => old[i] != changed[i]).ToList();
            if (lines.Count == 0) continue;
            files++;
            output.WriteLine($"--- a/{group.Key}");
            output.WriteLine($"+++ b/{group.Key}");
            // A file that ends with a line end splits into one empty last part, which is no line.
            int count = text.EndsWith('\n') ? old.Length - 1 : old.Length;
            void Line(char mark, string line, int index)
            {
                output.WriteLine(mark + line);
                if (index == old.Length - 1 && !text.EndsWith('\n')) output.WriteLine("\\ No newline at end of file");
            }
            foreach (var (start, end) in Hunks(lines, count))
            {
                int n = end - start;
                output.WriteLine($"@@ -{start + 1},{n} +{start + 1},{n} @@");
                for (int i = start; i < end;)
                {
                    if (old[i] == changed[i]) { Line(' ', old[i], i); i++; continue; }
                    // A run of changed lines: its old lines, then its new ones.
                    int run = i;
                    while (run < end && old[run] != changed[run]) run++;
                    for (int k = i; k < run; k++) Line('-', old[k], k);
                    for (int k = i; k < run; k++) Line('+', changed[k], k);
                    i = run;
                }
            }
        }
        return files;
    }

    /// <summary>The line ranges [start, end) of the hunks: each changed line with its context, near ones merged.</summary>
    static IEnumerable<(int start, int end)> Hunks(List<int> changed, int count)
    {
        int start = -1, end = -1;
        foreach (var line in changed)
        {
            int s = Math.Max(0, line - Context), e = Math.Min(count, line + Context + 1);
            if (start >= 0 && s <= end) { end = e; continue; }
            if (start >= 0) yield return (start, end);
            (start, end) = (s, e);
        }
        if (start >= 0) yield return (start, end);
    }
}
