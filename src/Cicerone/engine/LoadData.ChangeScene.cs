using System.Globalization;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The action dispatcher: executes one action pair. It is the single place where the action
/// vocabulary is defined. Page actions push the page shown now onto the history and load the layout
/// named by the word; the non-page words act on the current page.
/// </summary>
public partial class LoadData
{
    public const string NoInternetMessage = "No Internet!";

    /// <summary>
    /// Executes the action pair (<paramref name="_action"/>, <paramref name="_data"/>) tapped on
    /// <paramref name="caller"/> (none for list entries, pop-ups, back keys and video controls).
    /// <paramref name="previousSliderPosition"/> is accepted and ignored: the history measures the
    /// scroll position itself. A page change takes effect after the current frame.
    /// </summary>
    public static void ChangeScene(string _action, string _data, View caller, float previousSliderPosition)
    {
        lastCaller = caller;
        if (string.IsNullOrEmpty(_action))
        {
            Log.Info("Action is empty!");
            return;
        }

        if (!string.IsNullOrEmpty(action) && !PageTypes.IsNonPageWord(_action) && !PageTypes.IsNonPageWord(action))
            Undo.Add(action, data);

        var kind = KindOf(_action);
        if (ActsOnMap(kind)) ApplyMapEntryRule(_action);

        MarkerDBHash.globalProps = null;

        string previousAction = action, previousData = data;
        data = _data;
        action = _action;

        switch (kind)
        {
            case ActionKind.Back: Back(); break;
            case ActionKind.None: Log.Debug("None!"); break;
            case ActionKind.Exit: break;
            case ActionKind.Audio:
                AudioGuide.Toggle(_data, caller);
                action = previousAction;
                data = previousData;
                break;
            case ActionKind.Video:
                Views.FindComponent<AudioSource>()?.Stop();
                AudioGuide.Ended();
                Layouts.Load("video");
                break;
            case ActionKind.Gallery: Gallery(caller); break;
            case ActionKind.WebView: OpenWebView(_data); break;
            case ActionKind.Url:
                if (Host.Network.LinksInWebView) OpenWebView(_data);
                else Host.Network.OpenUrl(_data);
                break;
            case ActionKind.Language:
                LanguagePreference.Store(_data);
                language = _data;
                ChangeScene("back", "", null, 0);
                break;
            case ActionKind.Display:
                DisplayPanel.Open();
                action = previousAction;
                data = previousData;
                break;
            case ActionKind.MoveToMarker: MoveToMarker(); break;
            case ActionKind.ToggleMapStyle: ToggleMapStyle(); break;
            case ActionKind.GoTo: GoTo(_data); break;
            case ActionKind.Navigation: ToggleRouteFinder(); break;
            default:
                // The start page is where a visit begins again: a narration of another page ends there.
                if (_action == AudioGuide.StartPage && AudioGuide.StopsOn(_action, Undo.stack.Count)) AudioGuide.Stop();
                Layouts.Load(_action);
                break;
        }
    }

    /// <summary>A map page that acts on itself first pushes a map entry, so that "back" can drop it again.</summary>
    static void ApplyMapEntryRule(string _action)
    {
        Log.Debug("_action=" + _action + "\n" + "action=" + action);
        var top = Undo.Peek();
        Log.Debug("Top of stack: " + top.action);
        if (top.action != "map" && Layouts.CurrentName == "map")
        {
            Log.Debug("Adding map,map to stack");
            Undo.Add("map", "map");
            Log.Debug("Added map,map to stack");
        }
    }

    static void Back()
    {
        lock (syncObj)
        {
            if (Layouts.CurrentName == "map" && Undo.Peek().action == "map") Undo.Back();
            Log.Debug("Back!");
            var entry = Undo.Back();
            data = entry.data;
            action = entry.action;
            lastSliderPosition = entry.lastSliderPosition;
            Layouts.Load(action);
            // Coming back from a page opened from the narration's page (its gallery, 3D model, map,
            // ...) keeps it playing; going back past that page, or to the start page, stops it.
            if (AudioGuide.StopsOn(action, Undo.stack.Count)) AudioGuide.Stop();
        }
    }

    static void Gallery(View caller)
    {
        var slider = Views.Find("Image Slider");
        if (slider != null && caller != null && caller.name != null
            && (caller.name.Contains("Dot") || caller.name.Contains("Slider Element")))
        {
            var pager = slider.GetComponent<SnapPager>();
            if (pager != null) imageIndex = pager.CurrentIndex;
        }
        Layouts.Load("gallery");
    }

    // ---- web view --------------------------------------------------------------------------------

    /// <summary>The services of the host running the guide (the dispatcher runs outside any one component).</summary>
    static HostServices Host => SceneGraph.Current?.Services ?? new HostServices();

    static void OpenWebView(string url)
    {
        var address = WebAddress.Parse(url, out var problem);
        if (address == null)
        {
            Log.Info($"Refused to open \"{WebAddress.Shown(url)}\" in the web view: only http and https addresses are opened ({problem})");
            return;
        }
        url = address;
        if (!Host.Network.IsReachable)
        {
            errorMessage = NoInternetMessage;
            return;
        }
        // The caller shows that something is on its way: a slot's icon turns, a tile gets a spinner.
        webCaller?.Restore();
        webCaller = CallerSpinner.Start(lastCaller);
        webViewFlag = false;

        var holder = Views.Create("WebView");
        var web = holder.AddComponent<WebView>();
        web.frame = new Rect(0, 0, Device.ScreenWidth, Device.ScreenHeight);
        ApplyTheme(web);
        WebViewWords.Apply(web, language);
        web.offerSystemBrowser = !Host.Network.LinksInWebView;
        web.Load(url);
        web.pageFinished.AddListener(_ => web?.Show(false, false, 0.4f));
        var spinner = webCaller;
        web.shouldClose = () =>
        {
            webViewFlag = true;
            spinner?.Restore();
            web = null;
            return true;
        };
        // Every other way the view ends (destroyed with a layout that changed under it) must give
        // the back key and the caller's look back as well, or they stay with a view that is gone.
        web.closed.AddListener(() =>
        {
            spinner?.Restore();
            if (webViewFlag) return;
            webViewFlag = true;
        });
    }

    /// <summary>The web view's bar and message in the guide's colours.</summary>
    static void ApplyTheme(WebView web)
    {
        var theme = SettingsLoader.CurrentTheme;
        if (theme == null) return;
        if (theme.foreground is { } fg) web.barColor = fg;
        if (theme.icon is { } icon) web.barTextColor = icon;
        if (theme.background is { } bg) web.panelColor = bg;
        if (theme.text is { } text) web.panelTextColor = text;
    }

    // ---- map and route-finder actions ------------------------------------------------------------

    public const string SatelliteStyle = "google.satellite";
    public const string TerrainStyle = "google.terrain";

    static void MoveToMarker()
    {
        lock (syncObj)
        {
            var (longitude, latitude) = MapViewAccess.LastKnownPosition();
            // Before the first fix the position reads (0, 0): nothing to move to.
            if (longitude * longitude + latitude * latitude < 1e-10) return;
            Views.FindComponent<GPSOnClickOvra>()?.CreateMarkerOnGPS();
        }
    }

    static void ToggleMapStyle()
    {
        lock (syncObj)
        {
            var map = MapViewAccess.Find();
            if (map == null) return;
            var next = map.MapType == SatelliteStyle ? TerrainStyle : SatelliteStyle;
            Log.Debug(next);
            map.MapType = next;
        }
    }

    /// <summary>"latitude,longitude,zoom": all three are read before the map is touched; anything unreadable changes nothing.</summary>
    static void GoTo(string text)
    {
        lock (syncObj)
        {
            if (!TryParseGoto(text, out var latitude, out var longitude, out var zoom)) return;
            try
            {
                var map = MapViewAccess.Find();
                if (map == null) return;
                map.SetPosition((float)longitude, (float)latitude);
                map.SetZoom(zoom);
            }
            catch (Exception e) { Log.Warn($"goto \"{text}\" ignored: {e.Message}"); }
        }
    }

    /// <summary>Latitude and longitude as decimal numbers and a whole zoom, comma separated; parts after the third are ignored.</summary>
    internal static bool TryParseGoto(string text, out double latitude, out double longitude, out int zoom)
    {
        latitude = longitude = 0;
        zoom = 0;
        var parts = (text ?? "").Split(',');
        return parts.Length >= 3
            && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out latitude)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out longitude)
            && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out zoom);
    }

    static void ToggleRouteFinder()
    {
        var panel = Views.Find("Canvas")?.GetChild(0);
        panel?.SetActive(!panel.ActiveSelf);
    }
}
