using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The stop numbers of one language folder: which page document carries which number. Built from
/// the documents' texts (off the UI thread when the guide runs); a number that two documents carry
/// keeps the first in name order, and every such clash or unreadable number is noted in
/// <see cref="Problems"/>, which the log and the content check show.
/// </summary>
public sealed class StopIndex
{
    /// <summary>Documents read at most per language; a folder holding more is read this far and says so.</summary>
    public const int MaxDocuments = 20000;

    readonly Dictionary<int, StopPage> byNumber = new();
    readonly List<string> problems = new();
    readonly List<(string document, string problem)> documentProblems = new();

    public IReadOnlyCollection<StopPage> Stops => byNumber.Values;
    public IReadOnlyList<string> Problems => problems;
    /// <summary>The same problems by the document they are in (for the content check's places).</summary>
    public IReadOnlyList<(string document, string problem)> DocumentProblems => documentProblems;
    public string Language { get; }
    /// <summary>The keypad document's answer to an unknown number in this language ("{0}" is the number), or null.</summary>
    public string UnknownText { get; private set; }

    StopIndex(string language) => Language = language;

    public StopPage Find(int number) => byNumber.GetValueOrDefault(number);

    /// <summary>The index of the documents (name, text) given; null texts are skipped.</summary>
    public static StopIndex Of(string language, IEnumerable<(string document, string text)> documents)
    {
        var index = new StopIndex(language);
        int read = 0;
        foreach (var (document, text) in documents.OrderBy(d => d.document, StringComparer.Ordinal))
        {
            if (++read > MaxDocuments)
            {
                index.problems.Add($"more than {MaxDocuments} documents; the stop numbers of the others are not read");
                break;
            }
            if (text == null || !text.Contains("<stop", StringComparison.Ordinal)) continue;
            var facts = StopFacts.Read(text, out _);
            if (facts?.stop == null) continue;
            if (!StopNumbers.TryParse(facts.stop, out int number, out var problem))
            {
                index.Note(document, $"its stop number is not usable: {problem}");
                continue;
            }
            if (index.byNumber.TryGetValue(number, out var first))
            {
                index.Note(document, $"stop {number} is already \"{first.Document}\"");
                continue;
            }
            index.byNumber[number] = facts.ToStop(document, number);
        }
        return index;
    }

    void Note(string document, string problem)
    {
        documentProblems.Add((document, problem));
        problems.Add($"\"{document}\": {problem}");
    }

    /// <summary>Reads the language folder "data/LANG/" of a store (every document, so call it off the UI thread).</summary>
    public static StopIndex Read(ResourceStore store, string language)
    {
        if (store == null || string.IsNullOrEmpty(language) || !ResourceStore.IsSafePath(language))
            return Of(language, Array.Empty<(string, string)>());
        string folder = "data/" + language;
        var docs = store.List(folder, ResourceKind.Text).Take(MaxDocuments + 1)
            .Select(path => (document: path[(folder.Length + 1)..], path));
        var index = Of(language, docs.Select(d => (d.document, store.LoadText(d.path))));
        var keypad = store.LoadText(folder + "/" + KeypadScene.DefaultDocument);
        if (keypad != null) index.UnknownText = DocumentReader.Read<KeypadScene>(keypad, "scene").Value?.body?.unknown;
        return index;
    }

    /// <summary>Builds the index of a language in the background and hands it to <paramref name="ready"/> on the UI thread.</summary>
    public static void ReadInBackground(string language, Action<StopIndex> ready)
    {
        var store = Resources.Store;
        MainThread.RunInBackground(() => Read(store, language), index =>
        {
            foreach (var p in index.Problems.Take(20)) Log.Warn($"stop numbers of \"{language}\": {p}");
            ready(index);
        }, e =>
        {
            Log.Warn($"Reading the stop numbers of \"{language}\" failed: {e.Message}");
            ready(Of(language, Array.Empty<(string, string)>()));
        });
    }
}
