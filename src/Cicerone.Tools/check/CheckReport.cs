using System.Text.Json;

namespace Cicerone.Tools;

/// <summary>What a content check found, in a stable order, and its two output forms.</summary>
public sealed class CheckReport
{
    readonly List<Finding> findings = new();
    readonly HashSet<Finding> seen = new();

    public IReadOnlyList<Finding> Findings => findings;
    /// <summary>The pages and the action links between them, as the check walked them (check --graph).</summary>
    public LinkGraph Links { get; } = new();
    /// <summary>Each language's translation against the start language, as `translate status` counts it.</summary>
    public List<Translate.TranslationStatus> Translations { get; } = new();
    public int Documents { get; set; }
    public int Languages { get; set; }
    public int Errors => findings.Count(f => f.Severity == Severity.Error);
    public int Warnings => findings.Count(f => f.Severity == Severity.Warning);

    readonly List<(string file, Edit edit)> edits = new();

    /// <summary>The edits the findings suggest, by file (relative to the content folder); --fix-suggestions shows them as a diff.</summary>
    public IReadOnlyList<(string file, Edit edit)> Edits => edits;

    /// <summary>Adds a finding once, with the edits that would mend it; the same problem met along two paths is reported one time.</summary>
    public void Add(Finding f, params Edit[] fixes)
    {
        if (!seen.Add(f)) return;
        findings.Add(f);
        foreach (var e in fixes) edits.Add((f.File, e));
    }

    public void Error(string file, int line, string message) => Add(new Finding(Severity.Error, file, line, message));
    public void Warning(string file, int line, string message) => Add(new Finding(Severity.Warning, file, line, message));
    public void Error(string file, int line, string message, params Edit[] fixes) => Add(new Finding(Severity.Error, file, line, message), fixes);
    public void Warning(string file, int line, string message, params Edit[] fixes) => Add(new Finding(Severity.Warning, file, line, message), fixes);

    /// <summary>Findings by file, then line, errors before warnings at the same place.</summary>
    public IEnumerable<Finding> Sorted() =>
        findings.OrderBy(f => f.File, StringComparer.Ordinal).ThenBy(f => f.Line).ThenBy(f => f.Severity);

    public string Summary =>
        $"checked {Documents} {Plural(Documents, "document")} in {Languages} {Plural(Languages, "language")}: " +
        $"{Errors} {Plural(Errors, "error")}, {Warnings} {Plural(Warnings, "warning")}";

    /// <summary>The word for <paramref name="n"/> things: "1 entry", "2 entries", "3 pictures".</summary>
    internal static string Plural(int n, string word) => n == 1 ? word : word.EndsWith('y') ? word[..^1] + "ies" : word + "s";

    public void WritePlain(TextWriter output)
    {
        foreach (var f in Sorted()) output.WriteLine(f.ToString());
        output.WriteLine(Summary);
    }

    public void WriteJson(TextWriter output)
    {
        var doc = new
        {
            findings = Sorted().Select(f => new { severity = f.SeverityWord, file = f.File, line = f.Line, message = f.Message }),
            documents = Documents,
            languages = Languages,
            errors = Errors,
            warnings = Warnings,
            translations = Translations.Select(t => new { language = t.Language, texts = t.Texts, missing = t.Missing, stale = t.Stale }),
        };
        output.WriteLine(JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }
}
