/*
 * Runs the translation subcommands from the command line. Run turns the arguments into a verb and
 * options, settles the file format and content folder, then hands over to Export, Import or
 * Status. These open languages as LanguageFolder objects, leave the reading, writing and comparing
 * to the Translate types, and print the summaries. Exceptions they let out are turned into one
 * printed line and an exit code in Run, so a new verb belongs inside its try block. Nothing is
 * kept between calls.
 */
using Cicerone.Tools.Translate;

namespace Cicerone.Tools;

/// <summary>"cicerone translate export|import|status": translators' files of a content folder's texts.</summary>
public static class TranslateCommand
{
    public const string Usage = "usage: cicerone translate export --lang CODE [--from CODE] [--format xliff|po] [--content DIR] OUT.xlf|OUT.po\n" +
                                "       cicerone translate import [--format xliff|po] [--content DIR] [--new-language] IN.xlf|IN.po\n" +
                                "       cicerone translate status [--lang CODE] [--from CODE] [--content DIR]";

    /// <summary>
    /// Static readonly rather than const because ExitCodes.Help is called to build it. The two
    /// empty lines that open the raw string end the last line of Usage and leave one blank line.
    /// The literal stops without a line break, hence the added "\n". It is not interpolated, so
    /// {seconds} and {0} print as they stand.
    /// </summary>
    public static readonly string Help = Usage + """


        Translators' files for the texts of the page documents (titles, paragraphs, labels, captions,
        descriptions, names, addresses, the route finder's words, toasts), the kiosk's words
        (data/kiosk.xml) and the application's own words (screen-reader names, the display panel,
        the web view, the route finder; written to data/words.xml, which overrides the built-in
        ones), in XLIFF 1.2
        (OmegaT, Virtaal, Lokalize, Weblate) or gettext PO (Poedit, Lokalize, Virtaal, Weblate).

          export   writes every text of the source language (--from, default the settings'
                   defaultLanguage) with the target language's current text where it has one and a
                   note of where the text is used. Paragraph markup ([b], [size=46] ...) and the own
                   texts' {seconds}, {0} are <ph> placeholders in XLIFF and stand as they are in PO
                   (msgctxt FILE|ID, msgid the source, msgstr the translation, #: the source line).
          import   writes the translated texts into data/LANG (LANG is the file's target-language):
                   only the texts change, never structure, actions or files; a document the language
                   lacks is made from the source's. The whole file is refused, and nothing written,
                   when a unit is stale (its source text changed since the export), names a text that
                   does not exist, or changes the placeholders. Units without a translation are listed.
          status   for each language, how many texts are missing or stale, with the first few;
                   with --lang, that language alone and every text missing or stale.
                   Missing: no text, or still the source's text when it has letters and no import
                   brought it (a name kept as it is counts once an import gave it back).

        Options:
          --lang CODE       the language to translate into (export), or to list (status)
          --from CODE       the language to translate from (default: the settings' defaultLanguage)
          --content DIR     the content folder (default: $CICERONE_CONTENT, else the bundled sample)
          --format F        xliff or po (default: po for a file ending in .po, else xliff)
          --new-language    let import start a language the content does not have yet
          --help            show this text

        Output: export and import print one summary line (and import the untranslated units);
        status prints "LANG: N texts, N missing, N stale" per language, then
        "  LANG/DOCUMENT PATH (line N): missing|stale" per text listed.
        """ + "\n" + ExitCodes.Help(ok: "exported, imported, or status: nothing missing or stale",
                                    findings: "the translation file was refused, or texts are missing or stale",
                                    couldNotRun: "no such folder or file, a mistake on the command line");

    /// <summary>
    /// Messages, mistakes included, go to the given writer, and the result is the process's exit
    /// code. For example, "translate export --lang de out.po" gives verb "export", lang "de" and
    /// file "out.po", and the ending then selects PO.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        string verb = null, lang = null, from = null, content = null, file = null, format = null;
        bool newLanguage = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                // The command's own name is skipped in first place only, so the arguments may come
                // with or without it.
                case "translate" when i == 0: break;
                case "--help": case "-h": output.WriteLine(Help); return ExitCodes.Ok;
                // The guard keeps args[++i] inside the array. An option standing last without its
                // value fails it, falls to the default case and is reported as an unknown
                // argument.
                case "--lang" when i + 1 < args.Length: lang = args[++i]; break;
                case "--from" when i + 1 < args.Length: from = args[++i]; break;
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "--new-language": newLanguage = true; break;
                case "--format" when i + 1 < args.Length: format = args[++i]; break;
                // Only the first such word is the verb. A later one falls through and is taken as
                // the file name, so "export status" writes to a file called "status".
                case "export" or "import" or "status" when verb == null: verb = a; break;
                default:
                    // A plain word is accepted once, and only after the verb. A second one, or
                    // anything else beginning with a dash, ends the run before any content is
                    // touched.
                    if (a.StartsWith('-') || file != null || verb == null) return Bad(output, $"unknown argument \"{a}\"");
                    file = a;
                    break;
            }
        }
        if (verb == null) return Bad(output, "say export, import or status");
        if (format is not (null or "xliff" or "po")) return Bad(output, $"--format is xliff or po, not \"{format}\"");
        // An explicit --format wins over the file's ending: "--format xliff" with OUT.po still
        // gives XLIFF. Without it, .po in any letter case means PO and everything else XLIFF.
        bool po = format == "po" || format == null && file != null && file.EndsWith(".po", StringComparison.OrdinalIgnoreCase);
        content ??= Environment.GetEnvironmentVariable("CICERONE_CONTENT");
        // Tests for empty as well as null, so a variable set to nothing counts as not set.
        if (string.IsNullOrEmpty(content)) content = GuideOptions.BundledContentDir;
        if (!Directory.Exists(Path.Combine(content, "data"))) { output.WriteLine($"translate: \"{content}\" is no content folder (it has no data/)"); return ExitCodes.CouldNotRun; }
        // The order of the catches matters: FileNotFoundException is an IOException, so it has to
        // be caught first to end as CouldNotRun instead of Findings.
        try
        {
            return verb switch
            {
                "export" => Export(content, lang, from, file, po, output),
                "import" => Import(content, file, po, newLanguage, output),
                _ => Status(content, lang, from, output),
            };
        }
        catch (ArgumentException e) { output.WriteLine($"translate: {e.Message}"); return ExitCodes.CouldNotRun; }
        catch (FileNotFoundException e) { output.WriteLine($"translate: {e.Message}: {e.FileName}"); return ExitCodes.CouldNotRun; }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or System.Xml.XmlException)
        {
            output.WriteLine($"translate: {e.Message}");
            return ExitCodes.Findings;
        }
    }

    /// <summary>
    /// Writes to a temporary file first and moves it into place when complete, so a failed export
    /// leaves an earlier file as it was.
    /// </summary>
    static int Export(string content, string lang, string from, string file, bool po, TextWriter output)
    {
        if (lang == null || file == null) return Bad(output, "export needs --lang CODE and an output file");
        var source = new LanguageFolder(content, from ?? DefaultLanguage(content));
        var target = new LanguageFolder(content, lang);
        // Only the source has to exist. A target the content lacks is let through, which is how a
        // new language gets its first file.
        if (!source.Exists) { output.WriteLine($"translate: the content has no language {source.Language}"); return ExitCodes.CouldNotRun; }
        if (source.Language == target.Language) return Bad(output, $"--lang and --from are both {lang}");
        // Lies in the same folder as the result, so the move is a plain rename, and carries the
        // process id to keep simultaneous runs apart.
        var temp = $"{file}.{Environment.ProcessId}.part";
        XliffExport.Summary summary;
        // Becomes true only after CreateNew has succeeded. If a file of that name was already
        // there, the catch leaves it alone, as this run did not make it.
        bool made = false;
        try
        {
            // Both using declarations end with the try block, writer first. The text is therefore
            // flushed and the file closed before the move, or before the delete in the catch.
            using var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write);
            made = true;
            using var w = new StreamWriter(f, new System.Text.UTF8Encoding(false));
            summary = po ? PoExport.Write(source, target, w) : XliffExport.Write(source, target, w);
        }
        catch { if (made) File.Delete(temp); throw; }
        File.Move(temp, file, overwrite: true);
        output.WriteLine($"wrote {file}: {summary.Units} texts of {summary.Documents} documents from {source.Language} to {target.Language}, {summary.Translated} translated already");
        return ExitCodes.Ok;
    }

    /// <summary>
    /// The language comes from the translation file, so --lang and --from play no part. Exceptions
    /// from reading or applying go up to Run, which chooses the exit code; units left untranslated
    /// still end in Ok.
    /// </summary>
    static int Import(string content, string file, bool po, bool newLanguage, TextWriter output)
    {
        if (file == null) return Bad(output, "import needs the translation file");
        var contents = po ? PoFile.Read(file) : XliffFile.Read(file);
        var result = TranslationImport.Apply(content, contents, newLanguage);
        output.WriteLine($"imported {file}: {result.Written} texts changed in {result.Documents} documents of {contents.TargetLanguage}; {result.Untranslated.Count} units untranslated");
        // Each list stops at 50 lines; the summary line above carries the full count of
        // untranslated units.
        foreach (var u in result.Untranslated.Take(50)) output.WriteLine($"  untranslated: {u}");
        foreach (var u in result.NotInTarget.Take(50)) output.WriteLine($"  left out (the {contents.TargetLanguage} document has no such text): {u}");
        return ExitCodes.Ok;
    }

    /// <summary>
    /// Without --lang it goes through the language folders under data/ and shows a few examples for
    /// each; with it, one language and each text not translated.
    /// </summary>
    static int Status(string content, string lang, string from, TextWriter output)
    {
        var source = new LanguageFolder(content, from ?? DefaultLanguage(content));
        // The source language is left out, since it would be compared with itself, and folders
        // whose names are not language codes are passed over. Ordinal sorting keeps the output the
        // same under any locale.
        var languages = lang != null ? new[] { new LanguageFolder(content, lang).Language }
            : Directory.EnumerateDirectories(Path.Combine(content, "data")).Select(Path.GetFileName)
                .Where(d => d != source.Language && LanguageFolder.IsLanguageCode(d)).Order(StringComparer.Ordinal).ToArray();
        if (lang == source.Language) return Bad(output, $"--lang and --from are both {lang}");
        bool complete = true;
        foreach (var dir in languages)
        {
            var target = new LanguageFolder(content, dir);
            if (!target.Exists) { output.WriteLine($"translate: the content has no language {dir}"); return ExitCodes.CouldNotRun; }
            var s = TranslationStatus.Of(source, target);
            output.WriteLine($"{s.Language}: {s.Texts} texts, {s.Missing} missing, {s.Stale} stale");
            var listed = lang != null ? TranslationStatus.Each(source, target).Where(t => t.State != TextState.Translated) : s.Examples;
            foreach (var e in listed) output.WriteLine($"  {e}");
            // One incomplete language makes the result Findings, yet the loop goes on so that the
            // others are printed too. With no other language at all the result is Ok.
            complete &= s.Complete;
        }
        return complete ? ExitCodes.Ok : ExitCodes.Findings;
    }

    /// <summary>
    /// Gives "en" when the settings, their value or the language in them is absent or blank; " de "
    /// becomes "de".
    /// </summary>
    static string DefaultLanguage(string content)
    {
        var language = SettingsDocument.Read(new Cicerone.Platform.ResourceStore(content))?.Value?.defaultLanguage;
        return string.IsNullOrWhiteSpace(language) ? "en" : language.Trim();
    }

    /// <summary>
    /// For mistakes on the command line: prints the reason, then the usage, and returns the code
    /// for the caller to pass on.
    /// </summary>
    static int Bad(TextWriter output, string why)
    {
        output.WriteLine($"translate: {why}");
        output.WriteLine(Usage);
        return ExitCodes.CouldNotRun;
    }
}
