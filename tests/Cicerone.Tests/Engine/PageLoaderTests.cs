/*
 * Starts the guide on a small content folder and checks which page LoadData builds, in which
 * language, and what remains when settings or a document are missing or broken. A test arranges
 * files first, then creates a GuideRun, which loads the start page, and then moves on with Act or
 * Back. LoadData keeps its language, pending message, gallery position and audio bar in static
 * members, so tests set these after the run has started and just before the Act that should react
 * to them.
 */
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;

namespace Cicerone.Tests.Engine;

public class PageLoaderTests : IDisposable
{
    readonly ContentFolder content = new();

    public PageLoaderTests()
    {
        // "mystery" has a layout but no page class, which one test below depends on.
        foreach (var layout in new[] { "main", "impressum", "list", "info", "gallery", "mystery" }) content.Layout(layout);
        // The rs folder gets only a main page; a test that opens another page in rs must add it
        // first.
        content.Settings("en")
            .Page("en", "main", "main en")
            .Page("rs", "main", "main rs")
            .Page("en", "about", "about en")
            .Page("en", "sights", "sights en", "<body><list><listItem><text>a</text></listItem></list></body>");
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// In the first row nothing was stored, so the default is used and the preference stays unset.
    /// In the second "de" has no main page, so the default "en" is shown and replaces it. In the
    /// third there is no default either, and "rs" is the last resort.
    /// </summary>
    public static TheoryData<string, string, string[], string, string> Languages => new()
    {
        // stored preference (null: none), default language (null: none), folders with "main", shown, stored afterwards
        { null, "en", new[] { "en" }, "main en", null },
        { "de", "en", new[] { "en" }, "main en", "en" },
        { "de", null, new[] { "en", "rs" }, "main rs", "rs" },
        { "", "en", new[] { "en" }, "main en", "en" },
        { "rs", "en", new[] { "en", "rs" }, "main rs", "rs" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_language_falls_back_to_the_default_then_rs_and_the_fallback_is_stored(string stored, string defaultLanguage, string[] folders, string shownTitle, string storedAfter)
    {
        content.Settings(defaultLanguage);
        // The constructor wrote main for both languages, so a row's folders are made by deleting
        // what it does not list.
        if (!folders.Contains("en")) content.Delete("data/en/main.xml");
        if (!folders.Contains("rs")) content.Delete("data/rs/main.xml");
        using var run = new GuideRun(content, storedLanguage: stored);
        Assert.Equal(shownTitle, run.Title);
        // A new store reads the preferences file again, so this checks what was written to disk
        // and not a value held in memory.
        Assert.Equal(storedAfter, new PreferenceStore(run.PreferencesFile).GetString("language"));
        Assert.Equal("main", LoadData.action);
        Assert.Equal("main", LoadData.data);
    }

    [Fact]
    public void A_language_for_the_run_wins_over_the_stored_one_and_is_not_stored()
    {
        // Without this page the second step could not show that the run's language lasts beyond
        // the start page.
        content.Page("rs", "sights", "sights rs");
        using var run = new GuideRun(content, language: "rs");
        Assert.Equal("main rs", run.Title);
        run.Act("list", "sights");
        Assert.Equal("sights rs", run.Title);
        Assert.False(new PreferenceStore(run.PreferencesFile).HasKey("language"));
    }

    [Fact]
    public void Without_settings_a_missing_document_leaves_the_layout_without_a_page()
    {
        content.Delete("data/settings.xml");
        // The run asks for "de", which has no main page, and the English one goes too, so no
        // document is left to show. The layout still loads, with an empty title.
        content.Delete("data/en/main.xml");
        using var run = new GuideRun(content, language: "de");
        Assert.Equal("main", run.Layout);
        Assert.Equal("", run.Title);
        Assert.Contains(run.Log.Lines, l => l.Contains("data/settings") && l.Contains("missing"));
        Assert.Contains(run.Log.Lines, l => l.Contains("no settings to fall back on"));
        Assert.Equal("de", LoadData.language); // the run language holds without settings
    }

    [Theory]
    [InlineData("info:nonexistent")]
    [InlineData("list:../settings")]
    public void A_start_page_whose_document_is_missing_opens_main_and_says_so(string startPage)
    {
        // A start page is written as type:document. "../settings" leads from the language folder
        // to data/settings.xml, which does exist, yet it must be treated like a missing document.
        using var run = new GuideRun(content, startPage: startPage);
        Assert.Equal("main", run.Layout);
        Assert.NotNull(Views.FindComponent<LoadData>().Page);
        Assert.Contains(run.Log.Lines, l => l.Contains("The start page document") && l.Contains("starting on \"main\""));
    }

    [Fact]
    public void Without_settings_a_run_language_shows_its_pages()
    {
        content.Delete("data/settings.xml");
        using var run = new GuideRun(content, language: "en");
        Assert.Equal("main", run.Layout);
        Assert.Equal("en", LoadData.language);
        Assert.NotNull(Views.FindComponent<LoadData>().Page);
    }

    [Fact]
    public void Without_settings_or_a_run_language_the_log_says_what_is_missing()
    {
        content.Delete("data/settings.xml");
        using var run = new GuideRun(content);
        Assert.Null(Views.FindComponent<LoadData>().Page);
        Assert.Contains(run.Log.Lines, l => l.Contains("No content language") && l.Contains("--lang"));
    }

    [Fact]
    public void Impressum_builds_a_tile_menu_from_the_named_document()
    {
        using var run = new GuideRun(content);
        // The impressum layout shares its page class, MainScene, with the tile menu; its content
        // comes from the document named in the second argument.
        run.Act("impressum", "about");
        Assert.Equal("impressum", run.Layout);
        Assert.Equal("about en", run.Title);
        Assert.IsType<MainScene>(Views.FindComponent<LoadData>().Page);
    }

    [Fact]
    public void A_list_page_resets_the_gallery_position()
    {
        using var run = new GuideRun(content);
        // Any value but 0 would do, so that the reset can be seen.
        LoadData.imageIndex = 5;
        run.Act("list", "sights");
        Assert.Equal("sights en", run.Title);
        Assert.Equal(0, LoadData.imageIndex);
    }

    [Fact]
    public void A_page_type_without_page_class_builds_nothing_but_still_shows_the_pending_message()
    {
        using var run = new GuideRun(content);
        // A pending message belongs to the next page loaded. It must appear even though this page
        // type builds nothing, and is then cleared so that it shows once.
        LoadData.errorMessage = "No Internet!";
        run.Act("mystery", "about");
        Assert.Equal("mystery", run.Layout);
        Assert.Contains("Default hit in START()", run.Log.Lines);
        Assert.Equal("", run.Title);
        Assert.NotNull(Views.FindComponent<Noty>());
        Assert.Equal("", LoadData.errorMessage);
    }

    [Fact]
    public void A_malformed_page_document_leaves_the_layout_without_a_page_and_back_still_works()
    {
        // The title element is complete but the XML breaks off later. The title must stay empty,
        // so nothing from a half-read document reaches the page.
        content.Write("data/en/broken.xml", "<scene><header><title>never</title></header><body><list>");
        using var run = new GuideRun(content);
        LoadData.errorMessage = "pending";
        run.Act("list", "broken");
        Assert.Equal("list", run.Layout);
        Assert.Equal("", run.Title);
        Assert.Contains(run.Log.Lines, l => l.Contains("data/en/broken") && l.Contains("unreadable") && l.Contains("line 1"));
        // Unlike with an unknown page type, a failed read leaves the message pending and shows no
        // toast.
        Assert.Equal("pending", LoadData.errorMessage);
        Assert.Null(Views.FindComponent<Noty>());

        run.Back();
        Assert.Equal("main", run.Layout);
        Assert.Equal("main en", run.Title);
    }

    [Fact]
    public void The_loader_turns_multi_touch_off_before_the_build()
    {
        using var run = new GuideRun(content);
        // Switched on after the start page has loaded, so only the next load can have turned it
        // off.
        Input.multiTouchEnabled = true;
        run.Act("list", "sights");
        Assert.False(Input.multiTouchEnabled);
    }

    [Fact]
    public void A_playing_clip_gets_a_fresh_audio_bar_under_body_and_a_paused_one_none()
    {
        content.Write("Prefabs/AudioControl.xml", "<template><view name=\"Audio bar\" size=\"100 100\"/></template>");
        using var run = new GuideRun(content);
        var clip = new FakeClip();
        run.Host.Services.Media.Audio = new FakeAudio();
        var sound = Views.Create("Sound");
        // The sound's view has to outlive the page change, or there would be no playing source
        // left when the new page is built.
        Views.DontDestroyOnLoad(sound);
        var source = sound.AddComponent<AudioSource>();
        source.clip = clip;
        source.Play();
        run.Act("list", "sights");
        Assert.NotNull(LoadData.audioControl);
        Assert.Same(Views.Find("body"), LoadData.audioControl.Parent);
        // The bar comes last under body, after the page's own content.
        Assert.Same(LoadData.audioControl, Views.Find("body").Children[^1]);

        source.Pause();
        // Cleared by hand, so that a bar found after the next load could only be a new one.
        LoadData.audioControl = null;
        run.Act("info", "sights");
        Assert.Null(LoadData.audioControl);
    }

    sealed class FakeClip : AudioClip
    {
        public override float length => 60;
        public override bool IsLoaded => true;
    }

    sealed class FakeAudio : IAudioBackend
    {
        public string Name => "fake";
        public AudioClip LoadClip(string resourcePath, string file) => new FakeClip();
        public IAudioVoice CreateVoice() => new Voice();
        public void Update(float deltaSeconds) { }

        /// <summary>
        /// Keeps only a flag and a position. Nothing moves the position on, so a clip never reaches
        /// its end during a test; Pause keeps the position, Stop sets it back to 0.
        /// </summary>
        sealed class Voice : IAudioVoice
        {
            public bool IsPlaying { get; private set; }
            public float Position { get; set; }
            public void Play(AudioClip clip, float fromSeconds) { IsPlaying = true; Position = fromSeconds; }
            public void Stop() { IsPlaying = false; Position = 0; }
            public void Pause() => IsPlaying = false;
            public void Resume() => IsPlaying = true;
            public void Dispose() { }
        }
    }
}
