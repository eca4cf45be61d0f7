namespace Cicerone;

/// <summary>
/// A table of the application's sentences known by their English text, in the languages the guide
/// was built with (<see cref="BuiltInWords.Languages"/>), under keys "PREFIX/KEY": the route finder's
/// lines, the film page's messages. The content's data/words overrides them and adds languages
/// (<see cref="ContentWords"/>).
/// </summary>
public sealed class PhraseTable
{
    readonly string prefix, note;
    readonly (string Key, string[] Texts)[] rows;

    /// <param name="note">what a translator is told of a row; {0} stands for its English text</param>
    public PhraseTable(string prefix, string note, params (string Key, string[] Texts)[] rows)
    {
        this.prefix = prefix; this.note = note; this.rows = rows;
    }

    /// <summary>The sentence in a language; a text the table does not know is shown as it is.</summary>
    public string Say(string english, string language)
    {
        if (english == null) return null;
        foreach (var (key, texts) in rows)
            if (texts[0] == english) return ContentWords.Text(prefix + "/" + key, language);
        return english;
    }

    internal IEnumerable<BuiltInWords.Entry> Entries() =>
        rows.Select(r => new BuiltInWords.Entry($"{prefix}/{r.Key}", string.Format(note, r.Texts[0]), BuiltInWords.Row(BuiltInWords.Languages, r.Texts)));
}
