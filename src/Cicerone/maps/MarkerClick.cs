using System.Numerics;
using Cicerone.Platform;
using UiButton = Cicerone.Platform.Button;

namespace Cicerone;

/// <summary>
/// The map layout's marker component: creates a point marker for every marker of the map page,
/// opens a marker's pop-up ("Prefabs/MapWindow") when it is tapped and closes it on the next
/// release of the pointer anywhere. Tapping the pop-up runs the marker's action pair, after putting
/// the map on the history so that "back" returns to it. From the keyboard the focus moves into the
/// pop-up as it opens, and Escape closes it and gives the focus back to its marker.
/// </summary>
public class MarkerClick : Component, IKeyHandler
{
    public const string PopupTemplate = "Prefabs/MapWindow";

    /// <summary>Page document of the map page shown most recently; replaced on every map page load, never cleared.</summary>
    public static MapScene mapData;

    /// <summary>The pop-up shown now, or null.</summary>
    public View markerWindow;
    /// <summary>True from showing a pop-up until the end of the next per-frame check.</summary>
    public bool justCreated;

    /// <summary>The layout's map view; the first one found when not set.</summary>
    public MapView mapView;

    MapView Map => mapView != null && mapView.IsAlive ? mapView : mapView = Views.FindComponent<MapView>();

    /// <summary>Sets the zoom range (5 to 20 within 1 to 20) and creates the markers of <see cref="mapData"/>.</summary>
    public void CreateMapMarkers()
    {
        var map = Map;
        if (map == null)
        {
            Log.Warn($"The layout \"{Layouts.CurrentName}\" has no map view; no markers are shown");
            return;
        }
        map.SetZoomRange(5, 20, 1, 20);
        // The map's own place names follow the page's language, falling back as the pages do.
        map.LabelLanguages = new[] { LoadData.language, LanguagePreference.Fallback(SettingsLoader.settings) };
        map.rightToLeft = SettingsLoader.ReadsRightToLeft(LoadData.language);
        foreach (var m in mapData?.body?.Markers?.Marker ?? new List<Marker>())
        {
            if (m == null) continue;
            var marker = map.Markers.Create(m.Longitude, m.Latitude, m.Name);
            marker.onClick.AddListener(OnClick);
        }
    }

    /// <summary>Shows the pop-up of the markers of the page named like the tapped one; the last in document order stays.</summary>
    public void OnClick(MapMarker marker)
    {
        var label = marker?.label;
        foreach (var m in mapData?.body?.Markers?.Marker ?? new List<Marker>())
            if (m != null && m.Name == label) ShowPopup(m.Icon, m.Title, m.Description, m.Action, m.Data);
        if (markerWindow != null) popupMarker = marker;
    }

    /// <summary>The marker whose pop-up is shown, kept clear of it once the pop-up has its place.</summary>
    MapMarker popupMarker;

    /// <summary>Pans the map when the pop-up covers its own marker (or the marker lies outside the map), so both are seen.</summary>
    void KeepMarkerClear()
    {
        var marker = popupMarker;
        popupMarker = null;
        var map = Map;
        if (marker == null || map?.view == null || markerWindow == null || !markerWindow.ActiveInHierarchy) return;
        var free = MapFraming.FreeArea(map.view.WorldRect, markerWindow.WorldRect);
        if (MapFraming.BringMarkerInto(map, marker.longitude, marker.latitude, marker.size.Y > 0 ? marker.size.Y : map.markerSize.Y, free))
            Redraw.Request();
    }

    public void ShowPopup(string image, string title, string description, string action, string data)
    {
        string popupAction = action, popupData = data;
        if (markerWindow != null) HidePopup();
        var canvas = Views.Find("Canvas");
        markerWindow = Views.Instantiate(PopupTemplate, canvas);
        if (markerWindow == null)
        {
            Log.Warn($"No marker pop-up: the view template \"{PopupTemplate}\" is missing or broken");
            return;
        }
        markerWindow.localScale = Vector3.One;
        markerWindow.AddComponent<FocusScope>();
        markerWindow.anchoredPosition = new Vector2(0, 250);
        PageViews.SetPicture(markerWindow.GetChild(0), image);
        PageViews.SetText(markerWindow.GetChild(1), title);
        PageViews.SetText(markerWindow.GetChild(2), description);
        markerWindow.GetComponent<UiButton>()?.onClick.AddListener(() =>
        {
            if (Undo.Peek().action != "map") Undo.Add("map", "map");
            LoadData.ChangeScene(popupAction, popupData, null, 0);
        });
        justCreated = true;
        placed = false;
    }

    /// <summary>False from showing a pop-up until it has been kept clear of the audio bar.</summary>
    bool placed;

    /// <summary>Gap between the pop-up and the audio bar under it, in the pop-up's own units.</summary>
    const float BarGap = 24;

    /// <summary>Lifts the pop-up above the audio guide's bar when the bar is up, so neither hides the other's buttons.</summary>
    void KeepClearOfAudioBar()
    {
        placed = true;
        var bar = LoadData.audioControl;
        if (markerWindow == null || bar == null || !bar.IsAlive || !bar.ActiveInHierarchy) return;
        var popup = markerWindow.WorldRect;
        var under = bar.WorldRect;
        float scale = markerWindow.rect.height > 0 ? popup.height / markerWindow.rect.height : 1;
        float lift = under.yMax + BarGap * scale - popup.y;
        if (lift <= 0 || popup.xMax <= under.x || popup.x >= under.xMax || !(scale > 0)) return;
        markerWindow.anchoredPosition += new Vector2(0, lift / scale);
        Redraw.Request();
    }

    public void HidePopup()
    {
        if (markerWindow != null) Views.Destroy(markerWindow);
        markerWindow = null;
        popupMarker = null;
    }

    public bool OnKey(Key key, KeyModifiers modifiers, FocusItem focused)
    {
        if (key != Key.Escape || markerWindow == null) return false;
        HidePopup();
        return true;
    }

    protected override void Update()
    {
        if (markerWindow != null && Input.GetMouseButtonUp(0) && markerWindow.ActiveInHierarchy && !justCreated)
        {
            HidePopup();
            return;
        }
        // The frame after the pop-up was made it has been laid out: its place is known now.
        if (!justCreated && markerWindow != null && !placed) KeepClearOfAudioBar();
        if (!justCreated && popupMarker != null) KeepMarkerClear();
        justCreated = false;
    }
}
