/*
 * Drives the guide through its action words and checks what each leaves behind: the layout and
 * title on screen, the Undo history and the LoadData statics. A page action records the page being
 * left, with its scroll position, and "back" pops that entry and restores it. Words that show no
 * page differ in whether they replace the current page's identity, which decides what the next
 * page action can record. Undo and LoadData are static, so each test starts its own GuideRun and
 * disposes it.
 */
using System.Numerics;
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;

namespace Cicerone.Tests.Engine;

public class DispatcherTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own folder
    /// and changes to it do not leak.
    /// </summary>
    readonly ContentFolder content = new();

    public DispatcherTests()
    {
        // "nowhere" is left out of these layouts, and a later test relies on that to ask for a
        // page type that cannot be shown.
        foreach (var layout in new[] { "main", "list", "info", "gallery", "model" }) content.Layout(layout);
        content.Pictures("ui/Back", "ui/Menu", "ui/loading", "ui/Audio", "ui/Info");
        content.Settings("en");
        foreach (var lang in new[] { "en", "rs" })
        {
            // Each title ends in its language code, so checking the title also shows which
            // language folder the page came from.
            content.Page(lang, "main", "main " + lang)
                .Page(lang, "sights", "sights " + lang)
                .Page(lang, "languages", "languages " + lang)
                .Page(lang, "museum", "museum " + lang)
                .Page(lang, "pictures", "pictures " + lang);
        }
    }

    public void Dispose() => content.Dispose();

    static float SliderY() => Views.Find("slider").anchoredPosition.Y;

    static void ScrollTo(float y)
    {
        var slider = Views.Find("slider");
        slider.anchoredPosition = new Vector2(slider.anchoredPosition.X, y);
    }

    [Fact]
    public void Back_walks_the_history_restoring_each_scroll_position()
    {
        using var run = new GuideRun(content);
        Assert.Equal("main en", run.Title);

        run.Act("list", "sights");
        Assert.Equal(("list", "sights en"), (run.Layout, run.Title));
        // An entry reads (action, data, scroll position) and describes the page that was left, not
        // the one now shown.
        Assert.Equal("(main, main, 0)", Undo.Peek().ToString());
        // The scroll is set while the sights page is up, so 55 is stored with that page when the
        // museum opens, and 340 likewise with the museum. Going back must give 340, then 55.
        ScrollTo(55);
        run.Act("info", "museum");
        Assert.Equal(0, SliderY());
        ScrollTo(340);
        run.Act("gallery", "pictures");
        Assert.Equal(("gallery", "pictures en"), (run.Layout, run.Title));
        Assert.Equal(0, SliderY());

        run.Back();
        Assert.Equal(("info", "museum en"), (run.Layout, run.Title));
        Assert.Equal(340, SliderY());
        // The remembered position is back at 0 once it has been applied, so it cannot shift a page
        // opened later.
        Assert.Equal(0, LoadData.lastSliderPosition);
        run.Back();
        Assert.Equal(("list", "sights en"), (run.Layout, run.Title));
        Assert.Equal(55, SliderY());
        run.Back();
        Assert.Equal(("main", "main en"), (run.Layout, run.Title));
        Assert.Contains("Back!", run.Log.Lines);

        // On the start page the back key belongs to the exit component; "back" itself still works on an empty history.
        run.Back();
        Assert.Empty(Undo.stack);
        run.Act("back");
        Assert.Equal(("main", "main en"), (run.Layout, run.Title));
        Assert.Empty(Undo.stack);
    }

    /// <summary>
    /// For "url" the steps are: the history holds main and sights, then the word overwrites the
    /// museum's action and data. Opening the gallery therefore has no page to record, and going
    /// back lands on the sights, skipping the museum.
    /// </summary>
    [Theory]
    [InlineData("url", "https://example.org/")]
    [InlineData("none", "")]
    [InlineData("exit", "")]
    [InlineData("navigation", "")]
    public void After_a_non_page_word_the_next_page_action_pushes_nothing_for_that_page(string word, string data)
    {
        using var run = new GuideRun(content);
        run.Act("list", "sights");
        run.Act("info", "museum");
        run.Act(word, data);
        Assert.Equal(word, LoadData.action);
        Assert.Equal(data, LoadData.data);
        run.Act("gallery", "pictures");
        run.Back();
        Assert.Equal(("list", "sights en"), (run.Layout, run.Title));
    }

    [Fact]
    public void Url_opens_web_addresses_in_the_browser_and_refuses_others()
    {
        using var run = new GuideRun(content);
        run.Act("url", "https://example.org/a?b=c");
        run.Act("url", "file:///etc/passwd");
        run.Act("url", "javascript:alert(1)");
        // The list is compared whole, so it also proves that the file and javascript addresses did
        // not reach the browser.
        Assert.Equal(new[] { "https://example.org/a?b=c" }, run.OpenedUrls);
        Assert.Contains(run.Log.Lines, l => l.Contains("Refused") && l.Contains("file:///etc/passwd"));
        Assert.Equal("main", run.Layout);
    }

    [Fact]
    public void Empty_none_and_unknown_words_behave_as_documented()
    {
        using var run = new GuideRun(content);
        var caller = Views.Find("H0");
        // An empty word still stores the caller but leaves the action at "main", while "none"
        // below clears the caller.
        LoadData.ChangeScene("", "x", caller, 0);
        Assert.Contains("Action is empty!", run.Log.Lines);
        Assert.Same(caller, LoadData.lastCaller);
        Assert.Equal("main", LoadData.action);

        run.Act("none");
        Assert.Contains("None!", run.Log.Lines);
        Assert.Null(LoadData.lastCaller);
        Assert.Empty(Undo.stack);

        // A page type without a layout: the page stays, and so do the statics and the history.
        run.Act("main", "main");
        // The main page was opened again just before, because "none" had replaced the action; the
        // statics now hold (main, main), which the refused page must not alter.
        run.Act("nowhere", "doc");
        Assert.Equal("main", run.Layout);
        Assert.Equal(("main", "main"), (LoadData.action, LoadData.data));
        Assert.Empty(Undo.stack);
        Assert.Contains("warning: The page \"doc\" cannot be shown as \"nowhere\"; the guide stays on \"main\"", run.Log.Lines);
    }

    [Fact]
    public void Language_stores_the_choice_and_shows_the_previous_page_from_the_new_folder()
    {
        using var run = new GuideRun(content);
        run.Act("list", "sights");
        run.Act("list", "languages");
        // The history holds main and sights when the language is chosen on the languages page. The
        // choice goes back one step, so the sights appear in the new language and the next step
        // back is main.
        run.Act("language", "rs");
        Assert.Equal(("list", "sights rs"), (run.Layout, run.Title));
        Assert.Equal("rs", LoadData.language);
        // A second store reads the same file, which shows that the choice was written to disk and
        // not just kept in memory.
        Assert.Equal("rs", new PreferenceStore(run.PreferencesFile).GetString("language"));
        run.Back();
        Assert.Equal("main rs", run.Title);
    }

    [Fact]
    public void A_run_language_gives_way_to_the_visitors_choice()
    {
        using var run = new GuideRun(content, language: "rs");
        run.Act("list", "languages");
        // The page before the languages page is main, so that is what reappears, now in English
        // although the run was started with "rs".
        run.Act("language", "en");
        Assert.Equal("main en", run.Title);
        run.Act("list", "sights");
        Assert.Equal("sights en", run.Title);
    }

    /// <summary>
    /// A pager with a fixed page count whose raw index can be set directly, even beyond the last
    /// page.
    /// </summary>
    sealed class PagerAt : SnapPager
    {
        public int pages = 5;
        public override int PageCount => pages;
        public void Show(int raw) => RawIndex = raw;
    }

    /// <summary>
    /// The raw index 8 over 5 pages wraps to 3. "Dot Image 2" also gives 3, so the index comes from
    /// the pager and not from the number in the caller's name.
    /// </summary>
    [Theory]
    [InlineData("Slider Element(Clone)", 3)]
    [InlineData("Dot Image 2", 3)]
    [InlineData("H0", 0)]
    [InlineData(null, 0)]
    public void Gallery_takes_the_slider_position_only_from_slider_pages_and_dots(string callerName, int expectedIndex)
    {
        using var run = new GuideRun(content);
        run.Act("info", "museum");
        var slider = Views.Create("Image Slider", Views.Find("body"));
        slider.AddComponent<PagerAt>().Show(8);
        // An existing view of that name is used first; otherwise one is made under the slider. A
        // null name stands for an action without a caller.
        var caller = callerName == null ? null : Views.Find(callerName) ?? Views.Create(callerName, slider);
        // Clearing the static first means that a 3 afterwards can come from this action alone, and
        // a 0 means it was left alone.
        LoadData.imageIndex = 0;
        run.Act("gallery", "pictures", caller);
        Assert.Equal(expectedIndex, LoadData.imageIndex);
        Assert.Equal("gallery", run.Layout);
    }

    [Theory]
    [InlineData("gallery", false)]
    [InlineData("model", false)]
    [InlineData("info", false)]
    public void Back_removes_a_sound_carrier_that_no_narration_uses(string page, bool keepsPlaying)
    {
        content.Page("en", "thing", "thing");
        using var run = new GuideRun(content);
        var sound = Views.Create("Sound");
        Views.DontDestroyOnLoad(sound);
        run.Act(page, "thing");
        run.Back();
        Assert.Equal("main", run.Layout);
        Assert.Equal(keepsPlaying, sound.IsAlive);
    }

    [Fact]
    public void Navigation_switches_the_first_child_of_the_canvas()
    {
        using var run = new GuideRun(content);
        var first = Views.Find("Canvas").GetChild(0);
        run.Act("navigation");
        Assert.False(first.ActiveSelf);
        // The header stays active while the first child is hidden, so the visitor keeps its
        // buttons.
        Assert.True(Views.Find("header").ActiveSelf);
        run.Act("navigation");
        Assert.True(first.ActiveSelf);
    }

    [Fact]
    public void Audio_leaves_the_page_identity_and_the_history_alone()
    {
        using var run = new GuideRun(content);
        run.Act("list", "sights");
        int depth = Undo.stack.Count;
        run.Act("audio", "audio/intro");
        Assert.Equal(("list", "sights"), (LoadData.action, LoadData.data));
        Assert.Equal(depth, Undo.stack.Count);
        run.Act("info", "museum");
        // Unlike the words that overwrite the page's identity, audio leaves it in place, so the
        // next page action can still record the sights.
        Assert.Equal("(list, sights, 0)", Undo.Peek().ToString());
    }

    [Fact]
    public void Undo_ignores_back_and_none_and_reads_an_empty_history_as_main()
    {
        using var run = new GuideRun(content);
        Undo.Add("back", "x");
        Undo.Add("none", "x");
        Assert.Empty(Undo.stack);
        Assert.Equal("(main, main, 0)", Undo.Back().ToString());
        Assert.Equal("(main, main, 0)", Undo.Peek().ToString());
        Assert.Empty(Undo.stack);

        ScrollTo(12);
        // Add is not given a scroll position; it reads the slider at that moment, hence the 12 in
        // the entry.
        Undo.Add("list", "a");
        Assert.Same(Undo.Peek(), Undo.Peek());
        Assert.Equal("(list, a, 12)", Undo.Back().ToString());
        // Without a slider view there is nothing to read, and the entry gets 0 instead of failing.
        Views.Destroy(Views.Find("slider"));
        Undo.Add("list", "b");
        Assert.Equal("(list, b, 0)", Undo.Back().ToString());
    }
}
