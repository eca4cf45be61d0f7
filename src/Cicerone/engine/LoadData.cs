using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The page loader, carried by every page's screen layout. Its statics are the navigation state of
/// the whole application and survive layout changes; its instance builds the current page when the
/// layout starts and, every frame, polls the back key and spins the loading icon of an opening web
/// view. The dispatcher <see cref="ChangeScene"/> lives in LoadData.ChangeScene.cs.
///
/// Start and frame order of the engine's components (lower first, see ExecutionOrder):
/// SettingsLoader -300 (its creation step reads the settings and picks the language before any start
/// step), Exit -200 (finds "Toast" before the tile-menu builder hides it), LoadData -100 (builds the
/// page), interface components 0 and pagers above that, so they start on a built page.
/// </summary>
[ExecutionOrder(-100)]
public partial class LoadData : Component
{
    // ---- navigation state (one copy for the process) --------------------------------------------

    /// <summary>Page type of the current page; after a non-page action, that action word.</summary>
    public static string action;
    /// <summary>Document name of the current page; after a non-page action, that action's data.</summary>
    public static string data;
    /// <summary>Language code: the folder under "data/".</summary>
    public static string language;
    /// <summary>The view whose action pair ran last.</summary>
    public static View lastCaller;
    /// <summary>Vertical position of "slider" to restore at the next page start.</summary>
    public static float lastSliderPosition;
    /// <summary>The audio bar of the current page.</summary>
    public static View audioControl;
    /// <summary>Gallery picture to show, or slider page to return to.</summary>
    public static int imageIndex;
    /// <summary>Set when a gallery page is built; the next info page with a slider consumes it.</summary>
    public static bool backFromGallery;
    /// <summary>Message shown as a toast at the next page start.</summary>
    public static string errorMessage;
    /// <summary>True while no in-app web view is open or opening.</summary>
    public static bool webViewFlag = true;
    /// <summary>The loading look of the view that opened the web view, put back when the view ends.</summary>
    static CallerSpinner webCaller;
    public static readonly object syncObj = new();

    /// <summary>The content view into which the page builds its body; set in the layout.</summary>
    public View parent;

    /// <summary>The page built by the last start step (null when none was built).</summary>
    public Scene Page { get; private set; }

    public const string DefaultFallbackLanguage = "rs";

    /// <summary>The action pair of the page on screen (of the layout loaded last). A later non-page action leaves its own word in <see cref="action"/>, not here.</summary>
    static (string action, string data) shown;

    internal static (string action, string data) Shown => shown;

    internal static void OnLayoutLoaded(string layout) => shown = (action, data);

    /// <summary>
    /// A page whose layout cannot be built leaves the shown page on screen; the navigation state goes
    /// back to that page too, so the history gets no entry for a page that never opened and the next
    /// back goes where the visitor expects.
    /// </summary>
    internal static void OnLayoutLoadFailed(string layout)
    {
        lock (syncObj)
        {
            Log.Warn($"The page \"{data}\" cannot be shown as \"{layout}\"; the guide stays on \"{shown.data}\"");
            var top = Undo.Peek();
            if (Undo.stack.Count > 0 && top.action == shown.action && top.data == shown.data) Undo.Back();
            (action, data) = shown;
        }
    }

    /// <summary>Tells the scene the page language, so text takes its fonts and the page its reading direction.</summary>
    void ShowIn(string lang)
    {
        var graph = view?.Graph;
        if (graph == null) return;
        // A new language's fonts are read on the side (the first of its pages may still wait for them).
        if (graph.Language != lang)
            Task.Run(() =>
            {
                try { FontSet.Default.WarmUp(lang); }
                catch (Exception e) { Log.Warn($"Reading the fonts of language \"{lang}\" ahead failed: {e.Message}"); }
            });
        graph.Language = lang;
        graph.RightToLeft = SettingsLoader.ReadsRightToLeft(lang);
    }

    /// <summary>Puts every static back to its initial value (a fresh process).</summary>
    public static void ResetStatics()
    {
        action = data = language = errorMessage = null;
        shown = (null, null);
        lastCaller = audioControl = null;
        lastSliderPosition = 0;
        imageIndex = 0;
        backFromGallery = false;
        webViewFlag = true;
        webCaller = null;
    }

    // ---- start step ------------------------------------------------------------------------------

    protected override void Start()
    {
        if (string.IsNullOrEmpty(data)) action = data = "main";
        shown = (action, data);

        var text = LoadPageText(language, data);
        if (text == null)
        {
            if (SettingsLoader.settings == null)
            {
                Log.Warn(string.IsNullOrEmpty(language)
                    ? $"No content language to show the page \"{data}\" in: there is no settings document \"{SettingsLoader.SettingsPath}\" naming a defaultLanguage, and no language was chosen (run with --lang to pick one)"
                    : $"Page document \"{DocumentPath(language, data)}\" is missing and there are no settings to fall back on");
                return;
            }
            var missing = DocumentPath(language, data);
            language = LanguagePreference.Fallback(SettingsLoader.settings);
            LanguagePreference.Store(language);
            text = LoadPageText(language, data);
            var fallback = DocumentPath(language, data);
            if (text == null)
            {
                Log.Warn(fallback == missing
                    ? $"Page document \"{missing}\" is missing"
                    : $"Page document \"{missing}\" is missing, and so is \"{fallback}\"");
                return;
            }
            Log.Warn($"Page document \"{missing}\" is missing; showing \"{fallback}\" instead");
        }

        Input.multiTouchEnabled = false;
        ShowIn(language);

        var pageClass = PageTypes.ClassFor(action);
        if (pageClass == null) Log.Info("Default hit in START()");
        else
        {
            var read = DocumentReader.Read(pageClass, text, "scene");
            if (!read.Ok)
            {
                Log.Warn($"Page document \"{DocumentPath(language, data)}\" is unreadable: {read.Error}");
                return;
            }
            var page = (Scene)read.Value;
            Page = page;
            try { page.CreateLayout(parent); }
            catch (Exception e)
            {
                Log.Error($"Building the page \"{data}\" as \"{action}\" failed: {e}");
                return;
            }
            if (!AfterBuild(page)) return;
        }

        CarryOverAudioBar();
        RestoreScroll();
        ShowPendingError();
    }

    /// <summary>The page-type specific step after the build; false ends the start step.</summary>
    bool AfterBuild(Scene page)
    {
        if (action == "list") imageIndex = 0;
        else if (action == "gallery") ((GalleryScene)page).SetImage(imageIndex);
        else if (PageTypes.IsMap(action))
        {
            var map = (MapScene)page;
            MarkerClick.mapData = map;
            var markers = Views.FindComponent<MarkerClick>();
            FindDirectionOnGoogleMapa.navigationData = map;
            if (markers == null)
            {
                Log.Warn($"The layout \"{Layouts.CurrentName}\" has no MarkerClick component; no markers are shown");
                return false;
            }
            markers.CreateMapMarkers();
        }
        return true;
    }

    static string DocumentPath(string lang, string name) => "data/" + (lang ?? "") + "/" + name;

    /// <summary>The text of a page document, or null. An empty language or name names no document.</summary>
    static string LoadPageText(string lang, string name)
    {
        if (string.IsNullOrEmpty(lang) || string.IsNullOrEmpty(name)) return null;
        return Resources.LoadText(DocumentPath(lang, name));
    }

    /// <summary>A clip playing on from the previous page gets a fresh audio bar under "body".</summary>
    static void CarryOverAudioBar()
    {
        var source = Views.FindComponent<AudioSource>();
        if (source == null || !source.isPlaying) return;
        audioControl = Views.Instantiate(AudioBarTemplate);
        if (audioControl == null)
        {
            Log.Warn($"No audio bar: the view template \"{AudioBarTemplate}\" is missing or broken");
            return;
        }
        var body = Views.Find("body");
        if (body != null) audioControl.SetParent(body, worldPositionStays: true);
    }

    public const string AudioBarTemplate = "Prefabs/AudioControl";

    static void RestoreScroll()
    {
        var slider = Views.Find("slider");
        if (slider == null) return;
        slider.anchoredPosition = new Vector2(slider.anchoredPosition.X, lastSliderPosition);
        lastSliderPosition = 0;
    }

    static void ShowPendingError()
    {
        if (string.IsNullOrEmpty(errorMessage)) return;
        Noty.Show(errorMessage, 10, "ui/Info", 0, 0, 0);
        errorMessage = "";
    }

    // ---- per-frame step --------------------------------------------------------------------------

    /// <summary>Degrees per second of the loading icon's spin.</summary>
    public const float LoadingSpinSpeed = 30f;

    protected override void Update()
    {
        // The start page's back key belongs to the exit component. After a non-page word tapped there
        // ("url", "none", ...) `action` holds that word, so the layout shown decides as well.
        bool onStartPage = action == "main" || Layouts.CurrentName == "main";
        if (!onStartPage && webViewFlag) EnablePhysicalBack();
        if (webViewFlag) return;
        webCaller?.Turn(LoadingSpinSpeed * Time.deltaTime);
    }

    /// <summary>Runs "back" when the device back key went down in this frame.</summary>
    public static void EnablePhysicalBack()
    {
        // A key a control took this frame (a panel's back) is not the page's back too.
        if (Input.GetKeyDown(Key.Escape) && !Input.ConsumedKeys.Contains(Key.Escape)) ChangeScene("back", "", null, 0);
    }
}
