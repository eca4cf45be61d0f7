using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// The tile-map view: a centre (longitude, latitude), a fractional zoom within a zoom range, a map
/// type identifier that selects one of the styles set up by <see cref="TileSource"/> children (or
/// <see cref="AddStyle"/>), markers, a drawing layer of lines and an optional device marker.
/// Tiles are spherical Web Mercator tiles drawn <see cref="tileSize"/> canvas units wide at whole
/// zooms. Drag pans (with inertia), the wheel zooms about the pointer, a double tap zooms in, two
/// fingers pinch; the map takes every drag that starts on it. Tile drawing is in MapView.Draw.cs,
/// the gestures in MapView.Gestures.cs.
/// </summary>
public sealed partial class MapView : Graphic
{
    // ---- layout settings ---------------------------------------------------------------------------

    public double longitude;
    public double latitude;
    public float zoom = 15;
    public string mapType = "";
    /// <summary>The zoom range: the visitor cannot zoom beyond minZoom..maxZoom.</summary>
    public float minZoom = 0, maxZoom = 20;
    /// <summary>Outer bounds for the zoom range itself.</summary>
    public float lowerZoomLimit = 0, upperZoomLimit = 20;
    /// <summary>Width of a tile at a whole zoom, in canvas units.</summary>
    public float tileSize = 512;
    public Color background = new(0.91f, 0.89f, 0.85f, 1);
    /// <summary>Picture of markers that have none of their own; a built-in pin when not set.</summary>
    public Picture markerPicture;
    public Vector2 markerSize = new(72, 96);
    public bool markerLabels = true;
    /// <summary>Marker labels show from this zoom on (they would crowd a far view).</summary>
    public float labelMinZoom = 15;
    public float labelFontSize = 28;
    public Color labelColor = new(0.12f, 0.14f, 0.17f, 1);
    public float attributionFontSize = 22;
    public bool inertia = true;

    // ---- run-time API ------------------------------------------------------------------------------

    public MarkerManager Markers { get; } = new();
    public DrawingLayer Lines { get; } = new();
    /// <summary>A marker for the device position, drawn over every other and taking no taps; null shows none.</summary>
    public MapMarker DeviceMarker { get; set; }
    /// <summary>Radius of the accuracy circle drawn about the device marker, in metres; NaN draws none.</summary>
    public double DeviceAccuracyMeters { get; set; } = double.NaN;
    /// <summary>The device-location service of this view (a <see cref="DeviceLocation"/> beside it), or null when it has none.</summary>
    public DeviceLocationService LocationService => view?.GetComponent<DeviceLocation>()?.Service;

    /// <summary>Raised after the centre or zoom changed (by code or gesture).</summary>
    public event Action Moved;

    readonly Dictionary<string, TileLayer> styles = new(StringComparer.Ordinal);
    bool stylesGathered;

    public MapView() { raycastTarget = true; color = Color.White; }

    public (double longitude, double latitude) Center => (longitude, latitude);
    public float Zoom { get => zoom; set => SetZoom(value); }
    /// <summary>The whole zoom the view is at (its fractional zoom rounded down).</summary>
    public int IntZoom => (int)MathF.Floor(zoom + 1e-4f);

    /// <summary>Moves the centre to a place; numbers that are no place are logged and leave the map where it is.</summary>
    public void SetCenter(double lon, double lat)
    {
        if (WebMercator.PlaceProblem(lon, lat) is string problem)
        {
            Log.RepeatedError(this, $"Map: the centre is not moved, {problem}");
            return;
        }
        longitude = lon;
        latitude = Math.Clamp(lat, -WebMercator.MaxLatitude, WebMercator.MaxLatitude);
        Changed();
    }

    public void SetZoom(float z)
    {
        if (!float.IsFinite(z))
        {
            Log.RepeatedError(this, $"Map: the zoom is not changed, {z.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a number");
            return;
        }
        zoom = Math.Clamp(z, minZoom, maxZoom);
        Changed();
    }

    /// <summary>
    /// Sets the zoom range from four numbers: the minimum and maximum are first held within the
    /// lower and upper limits (which themselves lie within 0..24), then the current zoom is clamped
    /// into minimum..maximum.
    /// </summary>
    public void SetZoomRange(float min, float max, float lowerLimit, float upperLimit)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max) || !float.IsFinite(lowerLimit) || !float.IsFinite(upperLimit))
        {
            Log.RepeatedError(this, "Map: the zoom range is not changed, one of its numbers is not a number");
            return;
        }
        lowerZoomLimit = Math.Clamp(Math.Min(lowerLimit, upperLimit), 0, TileId.MaxZoom);
        upperZoomLimit = Math.Clamp(Math.Max(lowerLimit, upperLimit), 0, TileId.MaxZoom);
        minZoom = Math.Clamp(min, lowerZoomLimit, upperZoomLimit);
        maxZoom = Math.Clamp(max, lowerZoomLimit, upperZoomLimit);
        if (maxZoom < minZoom) maxZoom = minZoom;
        SetZoom(zoom);
    }

    /// <summary>Fractional tile coordinates of a position at a whole zoom.</summary>
    public (double x, double y) ToTile(double lon, double lat, int z) => WebMercator.ToTile(lon, lat, z);
    public (double longitude, double latitude) FromTile(double x, double y, int z) => WebMercator.ToLonLat(x, y, z);

    /// <summary>Adds or replaces a style (the layer takes the provider and disposes it with the view).</summary>
    public void AddStyle(string type, ITileProvider provider, string attribution = null)
    {
        if (type == null) return;
        if (styles.Remove(type, out var old)) old.Dispose();
        if (provider != null) styles[type] = new TileLayer(provider, string.IsNullOrEmpty(attribution) ? null : attribution);
        Redraw.Request();
    }

    public IReadOnlyCollection<string> StyleNames { get { GatherStyles(); return styles.Keys; } }

    /// <summary>The layer of the current map type, or null when no style has that identifier.</summary>
    public TileLayer CurrentLayer
    {
        get
        {
            GatherStyles();
            return mapType != null && styles.TryGetValue(mapType, out var l) ? l : null;
        }
    }

    public string MapType
    {
        get => mapType;
        set { mapType = value; Redraw.Request(); }
    }

    void GatherStyles()
    {
        if (stylesGathered || view == null) return;
        stylesGathered = true;
        foreach (var v in view.SelfAndDescendants())
            foreach (var src in v.GetComponents<TileSource>())
            {
                if (string.IsNullOrEmpty(src.mapType) || styles.ContainsKey(src.mapType)) continue;
                var provider = src.CreateProvider();
                if (provider != null) styles[src.mapType] = new TileLayer(provider, string.IsNullOrEmpty(src.attribution) ? null : src.attribution);
            }
    }

    protected internal override void Start()
    {
        ValidateLayoutNumbers();
        GatherStyles();
        zoom = Math.Clamp(zoom, minZoom, maxZoom);
        if (styles.Count > 0 && CurrentLayer == null)
            Log.Warn($"The map has no style \"{mapType}\" (it has {string.Join(", ", styles.Keys.Select(k => "\"" + k + "\""))}); it shows its background");
    }

    protected internal override void OnDestroy()
    {
        foreach (var l in styles.Values) l.Dispose();
        styles.Clear();
    }

    void Changed()
    {
        Redraw.Request();
        Moved?.Invoke();
    }
}
