using System.Numerics;

namespace Cicerone.Platform;

/// <summary>A point marker of a map view: a position, a label and a click event raised when a tap on it is released.</summary>
public sealed class MapMarker
{
    public double longitude, latitude;
    public string label;
    /// <summary>The marker's picture; null draws the map view's default marker picture.</summary>
    public Picture picture;
    /// <summary>Size in canvas units; zero uses the map view's marker size.</summary>
    public Vector2 size;
    /// <summary>Where the picture sits on the point: (0.5, 0) puts its bottom centre there (a pin).</summary>
    public Vector2 pivot = new(0.5f, 0f);
    public bool visible = true;
    /// <summary>Markers that take no taps (the device position).</summary>
    public bool clickable = true;
    public readonly UiEvent<MapMarker> onClick = new();

    public MapMarker(double longitude, double latitude, string label)
    {
        this.longitude = longitude; this.latitude = latitude; this.label = label;
    }
}

/// <summary>The markers of a map view, drawn in creation order (later ones over earlier ones).</summary>
public sealed class MarkerManager
{
    readonly List<MapMarker> markers = new();

    public IReadOnlyList<MapMarker> All => markers;
    public int IndexOf(MapMarker marker) => markers.IndexOf(marker);

    /// <summary>Creates a marker at (longitude, latitude) with the default picture and a label; one at no place is logged and hidden.</summary>
    public MapMarker Create(double longitude, double latitude, string label)
    {
        var m = new MapMarker(longitude, latitude, label);
        if (WebMercator.PlaceProblem(longitude, latitude) is string problem)
        {
            Log.Warn($"Map: the marker \"{label}\" is not shown, {problem}");
            m.visible = false;
        }
        markers.Add(m);
        Redraw.Request();
        return m;
    }

    public bool Remove(MapMarker marker) { Redraw.Request(); return markers.Remove(marker); }
    public void Clear() { markers.Clear(); Redraw.Request(); }
}

/// <summary>
/// A line of the drawing layer: points as (longitude, latitude), a colour and a width in screen
/// pixels (in canvas units with <see cref="canvasUnits"/>, so it keeps its look at any window size).
/// A route also has a casing (a wider line of another colour under it), round markers at its start
/// and end, and a caption (its distance and time) shown in a bubble beside its middle.
/// </summary>
public sealed class MapLine
{
    public readonly List<(double longitude, double latitude)> points;
    public Color color;
    public float width;
    /// <summary>Width (and casing width) in canvas units instead of screen pixels.</summary>
    public bool canvasUnits;
    /// <summary>A wider line drawn under it; none while its alpha is 0.</summary>
    public Color casingColor;
    public float casingWidth;
    /// <summary>Draw a start marker at the first point and an end marker at the last.</summary>
    public bool ends;
    /// <summary>Text of a bubble beside the line's middle; none when empty.</summary>
    public string caption;

    public MapLine(IEnumerable<(double longitude, double latitude)> points, Color color, float width)
    {
        this.points = points?.ToList() ?? new();
        this.color = color;
        this.width = width;
    }
}

/// <summary>Lines drawn above the tiles and below the markers.</summary>
public sealed class DrawingLayer
{
    readonly List<MapLine> lines = new();

    public IReadOnlyList<MapLine> All => lines;
    public void Add(MapLine line) { if (line != null && !lines.Contains(line)) lines.Add(line); Redraw.Request(); }
    public bool Remove(MapLine line) { Redraw.Request(); return lines.Remove(line); }
    public void Clear() { lines.Clear(); Redraw.Request(); }
}
