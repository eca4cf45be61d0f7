/*
 * Checks how the settings document reaches a running guide: the theme colours painted onto tagged
 * views, the language chosen at start, and what remains when the document cannot be read. Each
 * test writes its settings and layouts to a content folder before starting a GuideRun, then
 * inspects the views or the static settings and language.
 */
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;
using UiImage = Cicerone.Platform.Image;

namespace Cicerone.Tests.Engine;

public class ThemeTests : IDisposable
{
    readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Left-out channels count as zero, so the text colour is half-transparent green and the empty
    /// transparent element gives zero in all four channels.
    /// </summary>
    const string Theme = """
        <theme>
          <foreground><r>255</r><a>255</a></foreground>
          <background><r>51</r><g>102</g><b>204</b><a>0</a></background>
          <text><g>255</g><a>128</a></text>
          <black><a>255</a></black>
          <transparent/>
        </theme>
        """;

    [Fact]
    public void The_theme_pass_paints_active_tagged_views_and_leaves_later_ones_alone()
    {
        content.Settings("en", Theme).Page("en", "main", "main");
        content.Write("Prefabs/Later.xml", "<template><view name=\"Later\" tag=\"text\"><TextLabel color=\"#00FF00\"/></view></template>");
        // The graphics start out blue, so a view that the pass skipped is easy to tell. Icon has a
        // tag without a theme colour, Bare has a tag but nothing to paint, and Hidden is inactive
        // during the pass.
        content.Layout("main", bodyChildren:
            "<view name=\"Fg\" tag=\"foreground\"><Image color=\"#0000FF\"/></view>" +
            "<view name=\"Bg\" tag=\"background\"><Image color=\"#0000FF\"/></view>" +
            "<view name=\"Label\" tag=\"text\"><TextLabel color=\"#0000FF\"/></view>" +
            "<view name=\"Icon\" tag=\"icon\"><Image color=\"#0000FF\"/></view>" +
            "<view name=\"Clear\" tag=\"transparent\"><Image color=\"#0000FF\"/></view>" +
            "<view name=\"Bare\" tag=\"black\"/>" +
            "<view name=\"Hidden\" tag=\"foreground\" active=\"false\"><Image color=\"#0000FF\"/></view>");
        using var run = new GuideRun(content);
        Color Of(string name) => run.Find(name).GetComponent<Graphic>().color;

        Assert.Equal(new Color(1, 0, 0, 1), Of("Fg"));
        Assert.Equal(new Color(0.2f, 0.4f, 0.8f, 0), Of("Bg"));
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), Of("Label"));
        Assert.Equal(new Color(0, 0, 1, 1), Of("Icon"));
        Assert.Equal(new Color(0, 0, 0, 0), Of("Clear"));

        var hidden = Views.Find("body").FindChild("Hidden");
        // Switching the view on afterwards must not paint it, so it keeps its blue.
        hidden.SetActive(true);
        Assert.Equal(new Color(0, 0, 1, 1), Of("Hidden"));
        var later = Views.Instantiate("Prefabs/Later", Views.Find("body"));
        // Two more frames give a repeated pass the chance to show itself; the green must survive,
        // because painting happens at load and not per frame.
        run.Host.RunFrames(2);
        Assert.Equal(new Color(0, 1, 0, 1), later.GetComponent<TextLabel>().color);
    }

    /// <summary>
    /// An empty stored value is still a stored choice here and wins over the default; only null
    /// lets "de" through.
    /// </summary>
    public static TheoryData<string, string, string> Choices => new()
    {
        // stored preference (null: none), default language, chosen
        { null, "de", "de" },
        { "en", "de", "en" },
        { "", "de", "" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_settings_loader_chooses_the_stored_language_before_the_default(string stored, string defaultLanguage, string chosen)
    {
        // This layout carries SettingsLoader but no LoadData, so the language is seen as chosen,
        // before a page lookup could replace it.
        content.Settings(defaultLanguage).Write("layouts/main.xml", "<layout><view name=\"Canvas\"><Canvas/><SettingsLoader/></view></layout>");
        using var run = new GuideRun(content, storedLanguage: stored);
        Assert.Equal(chosen, LoadData.language);
        Assert.Equal(stored, new PreferenceStore(run.PreferencesFile).GetString("language"));
    }

    [Fact]
    public void An_unreadable_settings_document_keeps_the_previous_settings()
    {
        content.Settings("en", Theme).Page("en", "main", "main").Layout("main").Layout("list");
        using var run = new GuideRun(content);
        // Keeps the instance itself, since the check below asks for the same object and not for
        // equal values.
        var before = SettingsLoader.settings;
        // 300 does not fit in a byte, which makes the whole document unreadable.
        content.Write("data/settings.xml", "<settings><theme><text><r>300</r></text></theme></settings>");
        run.Act("list", "main");
        Assert.Same(before, SettingsLoader.settings);
        Assert.Contains(run.Log.Lines, l => l.Contains("data/settings") && l.Contains("unreadable") && l.Contains("\"r\""));
        Assert.Equal("main", run.Title);
    }
}
