using System.Numerics;

namespace Cicerone.Platform;

public sealed partial class MapView
{
    /// <summary>Tiles of the last frame inside the view, and how many of them showed their own picture.</summary>
    public int VisibleTiles { get; private set; }
    public int TilesDrawn { get; private set; }
    /// <summary>
    /// Tiles counted in VisibleTiles but neither here nor in TilesDrawn show only the background.
    /// </summary>
    public int StandInsDrawn { get; private set; }

    /// <summary>Most levels up a missing tile looks for a stand-in.</summary>
    const int StandInLevels = 8;
    /// <summary>More tiles than this in one view means the zoom is far below the style's: only the background shows.</summary>
    const int MaxTilesPerFrame = 600;

    /// <summary>
    /// Keyed by marker object, so a label is built once; DrawLabel sets its text, size and colour
    /// again at each draw, so changes to the marker or settings show.
    /// </summary>
    readonly Dictionary<MapMarker, TextLabel> markerLabelCache = new();
    TextLabel attributionLabel;

    /// <summary>World position at the current fractional zoom in canvas units (x east, y south).</summary>
    Vector2d World(double lon, double lat)
    {
        var (x, y) = WebMercator.ToTile(lon, lat, zoom);
        return new Vector2d(x * tileSize, y * tileSize);
    }

    /// <summary>
    /// Double precision matters: at zoom 20 with 512-unit tiles the world is 2^29 units wide, where
    /// a float steps by dozens of units. Values become float only once they are relative to the
    /// view.
    /// </summary>
    readonly record struct Vector2d(double X, double Y);

    /// <summary>The local point (in the view's rect space) of a position.</summary>
    public Vector2 LocalOf(double lon, double lat)
    {
        var r = view.rect;
        var c = World(longitude, latitude);
        var p = World(lon, lat);
        // Example at zoom 0 with 512-unit tiles: centre at longitude 170, point at -170. dx is
        // about -484, past half the world (-256), so adding 512 gives 28, just east of the centre.
        double dx = p.X - c.X, worldWidth = tileSize * Math.Pow(2, zoom);
        // The nearer copy of a world that wraps east and west.
        if (dx > worldWidth / 2) dx -= worldWidth; else if (dx < -worldWidth / 2) dx += worldWidth;
        // World y grows south but local y grows up, hence the minus.
        return new Vector2((float)(r.center.X + dx), (float)(r.center.Y - (p.Y - c.Y)));
    }

    /// <summary>The position under a local point.</summary>
    public (double longitude, double latitude) LonLatOf(Vector2 local)
    {
        var r = view.rect;
        var c = World(longitude, latitude);
        double wx = c.X + (local.X - r.center.X), wy = c.Y - (local.Y - r.center.Y);
        var (lon, lat) = WebMercator.ToLonLat(wx / tileSize, wy / tileSize, zoom);
        // A point past the date line or beyond the map's north or south edge still gives a valid
        // position.
        return (WebMercator.WrapLongitude(lon), Math.Clamp(lat, -WebMercator.MaxLatitude, WebMercator.MaxLatitude));
    }

    public override void Draw(DrawContext ctx, Rect rect)
    {
        if (!(rect.width > 0 && rect.height > 0) || !(tileSize > 1)) return;
        var screenRect = ScreenRect(ctx, rect);
        ctx.List.PushClip(screenRect);
        DrawShapes.Quad(ctx, rect, background.WithAlpha(background.a * ctx.Alpha));
        var layer = CurrentLayer;
        VisibleTiles = TilesDrawn = StandInsDrawn = 0;
        if (layer != null) DrawTiles(ctx, rect, layer);
        PlaceIfChanged(rect, ctx.PixelScale);
        GatherCovers();
        PlaceRouteCaptions(rect);
        ShowFrame(rect);
        DrawLines(ctx);
        DrawPlacedItems(ctx, rect, screenRect);
        DrawDevice(ctx, rect, Color.White.WithAlpha(ctx.Alpha));
        DrawCaptions(ctx);
        if (layer != null) DrawAttribution(ctx, rect, layer.Attribution);
        ctx.List.PopClip();
    }

    static Rect ScreenRect(DrawContext ctx, Rect r)
    {
        // Min and Max put the corners in order, since the transform may reverse an axis.
        var a = ctx.ToScreen(r.x, r.y); var b = ctx.ToScreen(r.xMax, r.yMax);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    void DrawTiles(DrawContext ctx, Rect rect, TileLayer layer)
    {
        layer.BeginFrame();
        int z = Math.Clamp((int)MathF.Round(zoom), layer.MinZoom, Math.Min(layer.MaxZoom, TileId.MaxZoom));
        double span = tileSize * Math.Pow(2, zoom - z); // canvas units per tile of zoom z
        var c = World(longitude, latitude);
        var centre = rect.center;
        // Tile edges on whole screen pixels, so tiles shown at their own size stay sharp.
        float ps = ctx.PixelScale;
        double originX = centre.X - c.X, originY = centre.Y + c.Y;
        if (DrawShapes.AxisAligned(ctx.Matrix) && ps > 0)
        {
            double sx = ctx.Matrix.M41 + originX * ps, sy = ctx.Matrix.M42 + originY * ps;
            originX = (Math.Round(sx) - ctx.Matrix.M41) / ps;
            originY = (Math.Round(sy) - ctx.Matrix.M42) / ps;
        }
        // The tile range in doubles first: numbers far out of range (a centre set to 1e308) would
        // saturate as integers and the loops below would never end.
        double fx0 = Math.Floor((rect.x - originX) / span), fx1 = Math.Floor((rect.xMax - originX) / span);
        double fy0 = Math.Floor((originY - rect.yMax) / span), fy1 = Math.Floor((originY - rect.y) / span);
        double count = (fx1 - fx0 + 1) * (fy1 - fy0 + 1);
        if (!(count > 0 && count <= MaxTilesPerFrame) || !(Math.Abs(fx0) < int.MaxValue / 2 && Math.Abs(fy0) < int.MaxValue / 2)) return;
        int x0 = (int)fx0, x1 = (int)fx1, y0 = (int)fy0, y1 = (int)fy1;
        int n = 1 << z;
        var tint = Color.White.WithAlpha(ctx.Alpha);
        for (int ty = Math.Max(0, y0); ty <= Math.Min(n - 1, y1); ty++)
        {
            float top = (float)(originY - ty * span), bottom = (float)(originY - (ty + 1) * span);
            for (int tx = x0; tx <= x1; tx++)
            {
                float left = (float)(originX + tx * span), right = (float)(originX + (tx + 1) * span);
                var id = new TileId(z, ((tx % n) + n) % n, ty);
                VisibleTiles++;
                var local = new Rect(left, bottom, right - left, top - bottom);
                var pic = layer.Get(id, request: true);
                if (pic != null)
                {
                    DrawTile(ctx, local, pic, 0, 0, 1, tint);
                    TilesDrawn++;
                    continue;
                }
                for (int up = z - 1; up >= Math.Max(layer.MinZoom, z - StandInLevels); up--)
                {
                    var (ancestor, u, v, size) = id.AncestorAt(up);
                    var stand = layer.Get(ancestor, request: false);
                    if (stand == null) continue;
                    DrawTile(ctx, local, stand, u, v, size, tint);
                    StandInsDrawn++;
                    break;
                }
            }
        }
    }

    /// <summary>Draws part (u, v, size) of a tile picture, inset half a texel so no neighbouring edge bleeds in.</summary>
    static void DrawTile(DrawContext ctx, Rect local, Picture pic, float u, float v, float size, Color tint)
    {
        // The inset shrinks with size: on a 256-pixel picture it is 1/512 for the whole tile and
        // 1/1024 for a half-size part.
        float hx = 0.5f / Math.Max(1, pic.Width), hy = 0.5f / Math.Max(1, pic.Height);
        var uv0 = new Vector2(u + hx * size, v + hy * size);
        var uv1 = new Vector2(u + size - hx * size, v + size - hy * size);
        DrawShapes.Quad(ctx, local, tint, pic, uv0, uv1);
    }

    /// <summary>The rect a marker's picture covers, in the view's local space.</summary>
    public Rect MarkerRect(MapMarker m)
    {
        var p = LocalOf(m.longitude, m.latitude);
        var size = m.size == Vector2.Zero ? markerSize : m.size;
        // Drawing and MarkerAt share this rect, so taps match the picture. A 72 x 96 pin with
        // pivot (0.5, 0) at (100, 50) covers x 64 to 136 and y 50 to 146.
        return new Rect(p.X - size.X * m.pivot.X, p.Y - size.Y * m.pivot.Y, size.X, size.Y);
    }

    void DrawAttribution(DrawContext ctx, Rect rect, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        attributionLabel ??= new TextLabel { alignment = TextAlign.MiddleRight, wrap = false, color = new Color(0.2f, 0.22f, 0.25f, 1) };
        attributionLabel.text = text;
        attributionLabel.fontSize = attributionFontSize;
        float pad = attributionFontSize * 0.4f;
        float w = Math.Min(rect.width, attributionLabel.PreferredWidth + 2 * pad), h = attributionFontSize * 1.4f;
        // rect.y is the bottom edge, so the box sits in the bottom right corner, never wider than
        // the view.
        var box = new Rect(rect.xMax - w, rect.y, w, h);
        DrawShapes.Quad(ctx, box, new Color(1, 1, 1, 0.72f * ctx.Alpha));
        attributionLabel.Draw(ctx, new Rect(box.x, box.y, box.width - pad, box.height));
    }
}
