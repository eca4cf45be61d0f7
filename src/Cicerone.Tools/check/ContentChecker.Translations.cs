using Cicerone.Tools.Translate;

namespace Cicerone.Tools;

/// <summary>How far each language's translation is, counted as `translate status` counts it.</summary>
public sealed partial class ContentChecker
{
    /// <summary>One warning per language with texts missing or stale against the start language
    /// (the settings' default, else the fallback); the counts of every language go to the report.</summary>
    void CheckTranslations()
    {
        string from = defaultLanguage ?? fallback;
        if (!LanguageFolder.IsLanguageCode(from) || !languages.Contains(from)) return;
        var source = new LanguageFolder(contentDir, from);
        foreach (var lang in languages)
        {
            if (lang == from || !LanguageFolder.IsLanguageCode(lang)) continue;
            var status = TranslationStatus.Of(source, new LanguageFolder(contentDir, lang));
            report.Translations.Add(status);
            if (status.Complete) continue;
            report.Warning($"data/{lang}", 0, $"{status.Missing} of {status.Texts} {Plural(status.Texts, "text")} missing, " +
                                              $"{status.Stale} stale (translate status --lang {lang} lists them)");
        }
    }
}
