using System.Text;
using System.Text.Json;

namespace Cicerone.Platform;

/// <summary>
/// The tokens of a JSON text read from a stream through a small buffer, so a large file is never
/// held whole. A token longer than <see cref="MaxTokenBytes"/> (a string of megabytes) is refused.
/// Strings are decoded only when asked for.
/// </summary>
sealed class JsonTokens
{
    public const int MaxTokenBytes = 1 << 20;

    readonly Stream stream;
    readonly JsonReaderOptions options;
    byte[] buffer = new byte[64 * 1024];
    int start, end;
    bool final;
    JsonReaderState state;
    // The current token: its kind, depth, its number (when it is one) and where its raw bytes lie.
    int valueStart, valueLength;
    bool escaped;

    public JsonTokenType Type { get; private set; }
    public int Depth { get; private set; }
    public double Number { get; private set; }
    public bool IsFiniteNumber { get; private set; }

    readonly long maxBytes;
    long total;

    /// <param name="maxBytes">A text that grows past this while it is read (a file still written) is refused.</param>
    public JsonTokens(Stream stream, int maxDepth, long maxBytes = long.MaxValue)
    {
        this.stream = stream;
        this.maxBytes = maxBytes;
        options = new JsonReaderOptions { MaxDepth = maxDepth, CommentHandling = JsonCommentHandling.Skip };
        state = new JsonReaderState(options);
    }

    /// <summary>Steps to the next token; false at the end of the text. Broken JSON throws <see cref="JsonException"/>.</summary>
    public bool Read()
    {
        while (true)
        {
            var reader = new Utf8JsonReader(buffer.AsSpan(start, end - start), final, state);
            if (reader.Read())
            {
                Type = reader.TokenType;
                Depth = reader.CurrentDepth;
                IsFiniteNumber = false;
                if (Type == JsonTokenType.Number)
                {
                    IsFiniteNumber = reader.TryGetDouble(out var d) && double.IsFinite(d);
                    Number = IsFiniteNumber ? d : 0;
                }
                else if (Type is JsonTokenType.String or JsonTokenType.PropertyName)
                {
                    valueStart = start + (int)reader.TokenStartIndex + 1;
                    valueLength = reader.HasValueSequence ? 0 : reader.ValueSpan.Length;
                    escaped = reader.ValueIsEscaped;
                }
                start += (int)reader.BytesConsumed;
                state = reader.CurrentState;
                return true;
            }
            if (final) return false;
            Refill();
        }
    }

    void Refill()
    {
        int kept = end - start;
        if (kept >= MaxTokenBytes) throw new InvalidDataException($"a value is longer than {MaxTokenBytes / 1024} KB");
        if (start > 0) { Buffer.BlockCopy(buffer, start, buffer, 0, kept); start = 0; end = kept; }
        if (end == buffer.Length) Array.Resize(ref buffer, Math.Min(buffer.Length * 2, MaxTokenBytes + 1));
        int n = stream.Read(buffer, end, buffer.Length - end);
        if (n == 0) final = true;
        end += n;
        total += n;
        if (total > maxBytes) throw new InvalidDataException($"the text is larger than {maxBytes / (1024 * 1024)} MB");
    }

    /// <summary>The current string or property name.</summary>
    public string Text()
    {
        var raw = buffer.AsSpan(valueStart, valueLength);
        if (!escaped) return Encoding.UTF8.GetString(raw);
        // Escapes are rare in names; the reader that knows them decodes this one value.
        var quoted = new byte[raw.Length + 2];
        quoted[0] = quoted[^1] = (byte)'"';
        raw.CopyTo(quoted.AsSpan(1));
        var one = new Utf8JsonReader(quoted);
        one.Read();
        // An escaped lone surrogate ("\ud800") is no text: it is kept as written.
        try { return one.GetString(); }
        catch (InvalidOperationException) { return Encoding.UTF8.GetString(raw); }
    }

    /// <summary>True when the current string or property name is exactly <paramref name="ascii"/> (unescaped).</summary>
    public bool Is(string ascii)
    {
        if (escaped) return Text() == ascii;
        var raw = buffer.AsSpan(valueStart, valueLength);
        if (raw.Length != ascii.Length) return false;
        for (int i = 0; i < raw.Length; i++) if (raw[i] != ascii[i]) return false;
        return true;
    }

    /// <summary>Skips the value that starts with the current token (all of an object or array).</summary>
    public void SkipValue()
    {
        if (Type is not (JsonTokenType.StartObject or JsonTokenType.StartArray)) return;
        int depth = Depth;
        while (Read() && !(Depth == depth && Type is JsonTokenType.EndObject or JsonTokenType.EndArray)) { }
    }
}
