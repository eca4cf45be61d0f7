using System.Numerics;

namespace Cicerone.Platform;

/// <summary>Drawing the markers, their clusters and labels, and the place names, where the placement put them.</summary>
public sealed partial class MapView
{
    /// <summary>Colour of a cluster badge (the pins' red by default) and of its ring.</summary>
    public Color clusterColor = new(0.80f, 0.18f, 0.15f, 1);
    public Color clusterRingColor = Color.White;
    /// <summary>Place names: size in canvas units, ink of places, water and streets, and the halo round them.</summary>
    public float placeLabelFontSize = 26;
    public Color placeLabelColor = new(0.23f, 0.21f, 0.19f, 1);
    public Color waterLabelColor = new(0.20f, 0.45f, 0.56f, 1);
    public Color streetLabelColor = new(0.29f, 0.27f, 0.25f, 1);
    public Color haloColor = new(1, 1, 1, 0.9f);

    /// <summary>The place names drawn over the tiles (see <see cref="MapLabels"/>); null draws none.</summary>
    public IReadOnlyList<MapLabel> PlaceLabels
    {
        get => placeLabels;
        set { placeLabels = value; placeNames = null; namesVersion++; Redraw.Request(); }
    }

    /// <summary>Languages to name places in, the first that a label has wins (the visitor's, then the guide's default).</summary>
    public IReadOnlyList<string> LabelLanguages
    {
        get => labelLanguages;
        set { labelLanguages = value; placeNames = null; namesVersion++; Redraw.Request(); }
    }

    IReadOnlyList<MapLabel> placeLabels;
    IReadOnlyList<string> labelLanguages = Array.Empty<string>();
    string[] placeNames;
    TextLabel[] placeLabelText = Array.Empty<TextLabel>();
    TextLabel[] countText = Array.Empty<TextLabel>();
    static readonly string[] Counts = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    TextLabel MarkerLabel(MapMarker m)
    {
        if (!markerLabelCache.TryGetValue(m, out var label))
        {
            label = new TextLabel { fontStyle = FontStyle.Bold, alignment = TextAlign.MiddleCenter, wrap = false };
            markerLabelCache[m] = label;
        }
        label.text = m.label;
        label.fontSize = labelFontSize;
        label.color = labelColor;
        return label;
    }

    /// <summary>A cluster badge: its shadow, white ring, coloured disc and count.</summary>
    void DrawBadge(DrawContext ctx, int leader, Rect r)
    {
        float ring = r.width * 0.09f;
        DrawShapes.RoundedRect(ctx, new Rect(r.x - 1, r.y - 3, r.width + 2, r.height + 2), r.width / 2 + 1, new Color(0, 0, 0, 0.18f * ctx.Alpha));
        DrawShapes.RoundedRect(ctx, r, r.width / 2, clusterRingColor.WithAlpha(clusterRingColor.a * ctx.Alpha));
        var inner = new Rect(r.x + ring, r.y + ring, r.width - 2 * ring, r.height - 2 * ring);
        DrawShapes.RoundedRect(ctx, inner, inner.width / 2, clusterColor.WithAlpha(clusterColor.a * ctx.Alpha));
        Grow(ref countText, leader + 1);
        var label = countText[leader] ??= new TextLabel { fontStyle = FontStyle.Bold, alignment = TextAlign.MiddleCenter, wrap = false, color = Color.White };
        int count = clusterSize[leader];
        label.text = count < Counts.Length ? Counts[count] : "99+";
        label.fontSize = r.height * 0.46f;
        label.color = Color.White;
        label.Draw(ctx, r);
    }

    /// <summary>A marker's name on its white rounded box.</summary>
    void DrawMarkerName(DrawContext ctx, int i, Rect box)
    {
        DrawShapes.RoundedRect(ctx, box, box.height / 2, new Color(1, 1, 1, 0.92f * ctx.Alpha));
        MarkerLabel(Markers.All[i]).Draw(ctx, box);
    }

    void DrawDevice(DrawContext ctx, Rect rect, Color tint)
    {
        if (DeviceMarker is not { visible: true } dev) return;
        var p = LocalOf(dev.longitude, dev.latitude);
        if (DeviceAccuracyMeters is > 0 and < 100_000)
        {
            // Metres to canvas units at this latitude: a tile spans the equator's circumference / 2^zoom times cos(latitude).
            double metersPerUnit = 40_075_016.686 * Math.Cos(dev.latitude * Math.PI / 180) / Math.Pow(2, zoom) / tileSize;
            float radius = (float)(DeviceAccuracyMeters / metersPerUnit);
            if (radius > 40 && radius < 4 * Math.Max(rect.width, rect.height))
                DrawShapes.RoundedRect(ctx, new Rect(p.X - radius, p.Y - radius, 2 * radius, 2 * radius), radius, new Color(0.12f, 0.45f, 0.85f, 0.16f * ctx.Alpha));
        }
        var size = dev.size == Vector2.Zero ? new Vector2(64, 64) : dev.size;
        var r = new Rect(p.X - size.X * dev.pivot.X, p.Y - size.Y * dev.pivot.Y, size.X, size.Y);
        DrawShapes.Quad(ctx, r, tint, dev.picture ?? MapPictures.Device, Vector2.Zero, Vector2.One);
    }

    // ---- place names -------------------------------------------------------------------------------

    TextLabel PlaceLabelText(int i, MapLabel l, string name)
    {
        var t = placeLabelText[i] ??= new TextLabel { alignment = TextAlign.MiddleCenter, wrap = false };
        t.text = name;
        t.fontSize = placeLabelFontSize * l.Size * (l.Kind == "street" ? 0.95f : 1f);
        t.fontStyle = l.Kind switch { "water" => FontStyle.Italic, "street" => FontStyle.Normal, _ => FontStyle.Bold };
        return t;
    }

    /// <summary>A place name in its ink over a white halo (the name a little off in four directions), turned along its street.</summary>
    void DrawPlaceLabel(DrawContext ctx, int i, Rect box)
    {
        var l = placeLabels[i];
        var text = placeLabelText[i];
        var saved = ctx.Matrix;
        if (l.Angle != 0)
        {
            var c = box.center;
            ctx.Matrix = Matrix4x4.CreateRotationZ(l.Angle * MathF.PI / 180, new Vector3(c.X, c.Y, 0)) * saved;
        }
        var ink = l.Kind switch { "water" => waterLabelColor, "street" => streetLabelColor, _ => placeLabelColor };
        float o = MathF.Max(1.2f, text.fontSize * 0.07f);
        text.color = haloColor;
        text.Draw(ctx, new Rect(box.x - o, box.y - o, box.width, box.height));
        text.Draw(ctx, new Rect(box.x + o, box.y - o, box.width, box.height));
        text.Draw(ctx, new Rect(box.x - o, box.y + o, box.width, box.height));
        text.Draw(ctx, new Rect(box.x + o, box.y + o, box.width, box.height));
        text.color = ink;
        text.Draw(ctx, box);
        ctx.Matrix = saved;
    }
}
