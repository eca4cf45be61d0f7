using Cicerone.Platform;

namespace Cicerone;

/// <summary>Starts the guide on a host: resources, preferences, components, run options and the first layout.</summary>
public static class GuideApp
{
    /// <summary>Folders of the bundled content that stand in when a deployer's content folder lacks them.</summary>
    public static readonly string[] SharedFolders = { "layouts", "Prefabs", "ui", "maps" };

    public static void Boot(GuideOptions options, HostCore core)
    {
        options ??= new GuideOptions();
        core.UseStore(CreateStore(options));
        core.Services.PictureLimit = options.PictureLimit > 0 ? options.PictureLimit : Picture.DefaultMaxPixels;
        core.Services.Preferences = new PreferenceStore(options.PreferencesFile ?? PreferenceStore.DefaultPath(core.Services.Paths));
        ComponentTypes.Register(typeof(LoadData).Assembly);
        core.Services.Tiles = core.Services.Tiles with
        {
            Offline = options.Offline,
            CacheDir = options.TileCacheDir,
            CacheMaxBytes = options.TileCacheMegabytes is long mb ? Math.Max(0, mb) << 20 : TilePolicy.DefaultCacheMaxBytes,
        };

        LanguagePreference.SetRunOverride(core.Services.Preferences, options.Language);
        core.Services.AR.Camera = options.Camera ?? "";
        RouteServices.Configure(options, core.Services, core.Store);
        core.Services.Network = core.Services.Network with { LinksInWebView = options.UrlsInWebView };

        string firstLayout = "main";
        if (!string.IsNullOrEmpty(options.StartPage))
        {
            var (type, document) = ParseStartPage(options.StartPage);
            if (type.Length == 0 || document.Length == 0 || PageTypes.IsNonPageWord(type))
                Log.Error($"The start page \"{options.StartPage}\" does not name a page (TYPE:DOCUMENT); starting on \"main\"");
            else if (MissingStartDocument(document) is string missing)
                Log.Error($"The start page document \"{document}\" is missing ({missing}); starting on \"main\"");
            else
            {
                LoadData.action = type;
                LoadData.data = document;
                firstLayout = type;
            }
        }
        core.Graph.LayoutLoaded += LoadData.OnLayoutLoaded;
        core.Graph.LayoutLoadFailed += LoadData.OnLayoutLoadFailed;
        bool loaded = core.Graph.LoadLayoutNow(firstLayout);
        if (!loaded && firstLayout != "main")
        {
            // A mistyped start page should still open the guide rather than an empty window.
            Log.Error($"There is no usable screen layout \"{firstLayout}\" for the start page; starting on \"main\"");
            LoadData.action = null;
            LoadData.data = null;
            firstLayout = "main";
            loaded = core.Graph.LoadLayoutNow(firstLayout);
        }
        if (!loaded) Log.Error($"The guide cannot start: there is no usable screen layout \"{firstLayout}\"");
        IdleReset.Attach(core, options);
        KioskLock.Attach(core, options);
        Attract.Attach(core, options, ClosedHours.Attach(core, options));
        Tours.Attach(core);
        AttachDisplay(core, options.Display);
        if (options.Watch) ContentWatcher.Start(options.ContentDir ?? GuideOptions.BundledContentDir, core.Graph);
    }

    /// <summary>The visitor's display choices over the deployer's, their keys, the focus ring in the theme's colours and switch scanning.</summary>
    static void AttachDisplay(HostCore core, DisplayOptions display)
    {
        display ??= new DisplayOptions();
        VisitorDisplay.Load(core.Graph.Display, display);
        core.Focus.HostHandlers.Add(new VisitorDisplay.Keys(core.Graph.Display));
        // While stop-number digits wait, Enter opens that stop rather than the focused item.
        core.Focus.HostHandlers.Add(new KeyClaim(Key.Enter, () => Tours.Entry.Pending));
        core.Focus.ScanSeconds = display.SwitchScanSeconds;
        if (display.SwitchScanSeconds > 0) Log.Info($"switch scanning: the focus moves on every {display.SwitchScanSeconds:0.##} s; Space or Enter chooses");
    }

    /// <summary>
    /// The content folder first; the bundled content behind it for layouts, templates and interface
    /// pictures only. Page and settings documents always come from the content folder.
    /// </summary>
    public static ResourceStore CreateStore(GuideOptions options)
    {
        var bundled = GuideOptions.BundledContentDir;
        if (string.IsNullOrEmpty(options.ContentDir)) return new ResourceStore(bundled);
        var store = new ResourceStore(options.ContentDir);
        if (Directory.Exists(bundled)) store.WithFallback(bundled, SharedFolders);
        return store;
    }

    /// <summary>
    /// Null when the start page's document can be shown; otherwise where it was looked for. The page
    /// loader looks in the language in use, then in the settings' default language (or its own
    /// fallback); a start page that neither has would show an empty page, so the guide opens on
    /// "main" instead, as it does for a start page without a screen layout.
    /// </summary>
    static string MissingStartDocument(string document)
    {
        if (document.Contains("..") || document.StartsWith('/')) return "the name leaves the language folder";
        var settings = SettingsDocument.Read(Resources.Store)?.Value;
        var looked = new List<string>();
        looked.Add(LanguagePreference.AtStart(settings));
        if (settings != null) looked.Add(LanguagePreference.Fallback(settings));
        foreach (var lang in looked.Where(l => !string.IsNullOrEmpty(l)).Distinct())
            if (Resources.LoadText($"data/{lang}/{document}") != null) return null;
        var paths = looked.Where(l => !string.IsNullOrEmpty(l)).Distinct().Select(l => $"\"data/{l}/{document}\"").ToList();
        return paths.Count == 0 ? "there is no language to look in" : "looked for " + string.Join(" and ", paths);
    }

    /// <summary>"TYPE:DOCUMENT" (split at the first colon); a bare "TYPE" opens the document of the same name.</summary>
    public static (string type, string document) ParseStartPage(string startPage)
    {
        int colon = startPage.IndexOf(':');
        if (colon < 0) return (startPage, startPage);
        return (startPage[..colon], startPage[(colon + 1)..]);
    }

    /// <summary>Puts every static of the application back to its initial value (tests run many guides in one process).</summary>
    public static void ResetStatics()
    {
        LoadData.ResetStatics();
        lock (Undo.syncObj) Undo.stack.Clear();
        SettingsLoader.settings = null;
        MarkerClick.mapData = null;
        FindDirectionOnGoogleMapa.navigationData = null;
        MarkerDBHash.globalProps = null;
    }
}
