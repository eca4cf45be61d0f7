/*
 * Pins down two rules: which action words open a page, and which language a run starts in. The
 * first class feeds the program's own word table through a running guide and watches the history
 * and the log. The second needs no content folder: it sets the stored preference and the run's
 * override on a headless host, then asks LanguagePreference for the answer.
 */
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;

namespace Cicerone.Tests.Engine;

public class ActionVocabularyTests : IDisposable
{
    readonly ContentFolder content = new();

    public ActionVocabularyTests()
    {
        foreach (var layout in new[] { "main", "list" }) content.Layout(layout);
        content.Settings("en");
        content.Page("en", "main", "main").Page("en", "sights", "sights");
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Built from LoadData.ActionWords, so a new word that opens no page gets its test case by
    /// itself.
    /// </summary>
    public static TheoryData<string> WordsThatOpenNoPage => new(LoadData.ActionWords.Where(w => !LoadData.OpensPage(w.Value)).Select(w => w.Key));

    [Theory]
    [MemberData(nameof(WordsThatOpenNoPage))]
    public void A_word_that_opens_no_page_pushes_no_history_and_loads_no_layout_of_its_name(string word)
    {
        using var run = new GuideRun(content);
        run.Act("list", "sights");
        int depth = Undo.stack.Count;
        // The language word is given a real language code; the others get empty data.
        run.Act(word, word == "language" ? "en" : "");
        Assert.DoesNotContain(run.Log.Lines, l => l.Contains($"\"{word}\"") && l.Contains("layout"));
        // The history may shrink, since a word may take an entry off, but it may not grow.
        Assert.True(Undo.stack.Count <= depth, $"\"{word}\" pushed a history entry");
        Assert.Contains(word, PageTypes.NonPageWords);
    }

    [Theory]
    [InlineData("list", ActionKind.Page)]
    [InlineData("video", ActionKind.Video)]
    [InlineData("gallery", ActionKind.Gallery)]
    [InlineData("Back", ActionKind.Page)] // words are compared exactly
    [InlineData(" back", ActionKind.Page)]
    [InlineData(null, ActionKind.Page)]
    public void Words_are_compared_exactly_and_every_other_word_is_a_page_type(string word, ActionKind kind)
        => Assert.Equal(kind, LoadData.KindOf(word));
}

public class LanguageRuleTests
{
    /// <summary>
    /// The run's language beats the stored one, which beats the settings' default. The fallback
    /// ignores the first two: stored "de" and run "fr" with default "en" start in "fr" and fall
    /// back to "en". Without a default the built-in fallback language steps in.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        // stored preference, this run's language, settings' default -> start language, fallback
        { null, null, "en", "en", "en" },
        { "de", null, "en", "de", "en" },
        { "de", "fr", "en", "fr", "en" },
        { null, "fr", null, "fr", LoadData.DefaultFallbackLanguage },
        { null, null, null, null, LoadData.DefaultFallbackLanguage },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_start_language_and_the_fallback_follow_one_rule(string stored, string run, string defaultLanguage, string start, string fallback)
    {
        using var host = new HeadlessHost(new ResourceStore());
        // Static state outlives a test, so it is cleared before the case and again in finally,
        // where a failed assertion cannot skip it.
        GuideApp.ResetStatics();
        try
        {
            if (stored != null) Prefs.SetString(LanguagePreference.Key, stored);
            LanguagePreference.SetRunOverride(host.Services.Preferences, run);
            var settings = new Settings { defaultLanguage = defaultLanguage };
            Assert.Equal((start, fallback), (LanguagePreference.AtStart(settings), LanguagePreference.Fallback(settings)));
        }
        finally { GuideApp.ResetStatics(); }
    }
}
