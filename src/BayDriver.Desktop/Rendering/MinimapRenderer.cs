using System.Numerics;
using BayDriver.Engine;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Aids;
using Raylib_cs;

namespace BayDriver.Desktop.Rendering;

/// <summary>
/// Draws the scene's minimaps over the widgets: a dark rounded card, the yard and what stands on
/// it, the bays (the one to fill in green, pulsing), the vehicles, the driven one as its orange
/// footprint and an arrow in the middle, and a north mark on the rim that turns with the map.
/// What stands still (the yard, what is solid on it, the bays but the one to fill) is drawn once,
/// north up, into a texture at the map's scale (<see cref="MinimapStills"/>), and each frame that
/// texture goes on the card as one quad, turned and moved with the vehicle and cut to the card's
/// inside as the shapes are; only what moves or pulses is drawn afresh. The card with its shadow,
/// and the rim, are kept as pixels too (a few thousand fringed vertices a frame otherwise).
/// </summary>
internal sealed class MinimapRenderer : IDisposable
{
    private static readonly Color Back = new(20, 28, 38, 215);
    private static readonly Color Rim = new(255, 255, 255, 40);
    private static readonly Color Yard = new(78, 88, 102, 255);
    private static readonly Color Solid = new(150, 160, 174, 255);
    private static readonly Color Bay = new(210, 218, 228, 110);
    private static readonly Color Active = new(45, 187, 107, 255);
    private static readonly Color Vehicle = new(236, 240, 245, 255);
    private static readonly Color Traffic = new(229, 72, 77, 255);
    private static readonly Color Driven = new(255, 140, 26, 255);

    private readonly List<Minimap> _maps = [];
    private readonly List<Minimap> _nextMaps = [];
    private readonly MinimapStills _stills = new();
    private Scene? _scene;
    private int _version = -1;
    private readonly TextRenderer _text;

    // Each map's card and rim as kept pixels, by its place in the scene's list of maps.
    private readonly List<(PanelCache Card, PanelCache Rim)> _kept = [];
    private readonly PanelPixels _pixels = new();
    private readonly Action _drawCard, _drawRim;
    private RectF _keptRect;
    private float _keptScale;

    public MinimapRenderer(TextRenderer text)
    {
        _text = text;
        _drawCard = () => DrawCard(_keptRect, _keptScale);
        _drawRim = () => DrawRim(_keptRect, _keptScale);
    }

    /// <summary>A scene's load: its maps found, and room made for its maps' bays and the next scene's.</summary>
    public void GetReady(Scene scene, Scene? next, float scale)
    {
        Refresh(scene);
        Keep(_maps.Count, scale);
        foreach (var map in _maps) _stills.Reserve(map.bays.Length);
        if (next is null || next == scene) return;
        next.FindObjectsOfType(_nextMaps, includeInactive: true);
        _maps.EnsureCapacity(2 * Math.Max(_maps.Count, _nextMaps.Count) + 4);
        foreach (var map in _nextMaps) _stills.Reserve(map.bays.Length);
        Keep(_nextMaps.Count, scale);
        _nextMaps.Clear();
    }

    /// <summary>What this many maps need made ahead: the north mark's face, the pixels' shader, a card and a rim to keep each.</summary>
    private void Keep(int maps, float scale)
    {
        if (maps == 0) return;
        NorthFace(scale);
        _pixels.Prepare();
        while (_kept.Count < maps) _kept.Add((new PanelCache(), new PanelCache()));
    }

    private void Refresh(Scene? scene)
    {
        if (scene == _scene && (scene is null || scene.StructureVersion == _version)) return;
        _scene = scene;
        _version = scene?.StructureVersion ?? -1;
        _maps.Clear();
        if (scene is not null) scene.FindObjectsOfType(_maps, includeInactive: true);
    }

    /// <summary>False draws the card and the rim as shapes every frame (benchmarks and tests compare the two).</summary>
    public bool Keeping { get; set; } = true;

    public void Draw(GameEngine engine)
    {
        Refresh(engine.ActiveScene);
        for (int i = 0; i < _maps.Count; i++)
            if (_maps[i].IsLive && _maps[i].Items.Count > 0) DrawMap(engine, _maps[i], i);
    }

    public void Dispose()
    {
        _stills.Dispose();
        foreach (var (card, rim) in _kept)
        {
            card.Dispose();
            rim.Dispose();
        }
        _kept.Clear();
        _pixels.Dispose();
    }

    private void DrawMap(GameEngine engine, Minimap map, int index)
    {
        var ui = engine.Ui;
        float scale = ui.Scale;
        var r = ui.ScreenRect(map);
        var centre = r.Center;
        float half = r.Width / 2f - 6f * scale;
        Painter2D.Begin();
        bool keep = Keeping && index < _kept.Count;
        if (!keep || !Kept(_kept[index].Card, r, scale, _drawCard, 3f * scale)) DrawCard(r, scale);

        // What lies on the map is cut to the card's inside here, on the CPU, rather than by a
        // scissor, which would flush the batch on the way in and out.
        var clip = new RectF(r.X + 4 * scale, r.Y + 4 * scale, r.Width - 8 * scale, r.Height - 8 * scale);
        // Still shapes from their kept pixels, when the map's still picture fits a texture.
        float pixelsPerMetre = half / map.radius;
        bool kept = _stills.Prepare(map, pixelsPerMetre);
        if (kept) _stills.Draw(map, centre, pixelsPerMetre, clip);
        float pulse = 0.65f + 0.35f * MathF.Sin((float)engine.Clock.UnscaledTime * 5f);
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var items = map.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.Kind)
            {
                case MinimapKind.Yard: if (!kept) Box(item, centre, half, Yard, 0f, clip); break;
                case MinimapKind.Solid: if (!kept) Box(item, centre, half, Solid, 0f, clip); break;
                case MinimapKind.Bay: if (!kept) Box(item, centre, half, Bay, 0f, clip); break;
                case MinimapKind.ActiveBay:
                    Box(item, centre, half, Active.WithAlpha(0.35f + 0.4f * pulse), 2.5f * scale, clip);
                    Box(item, centre, half, Active, 0f, clip, 0.55f);
                    break;
                case MinimapKind.Vehicle: Box(item, centre, half, Vehicle, 1f * scale, clip); break;
                case MinimapKind.Traffic: Box(item, centre, half, Traffic, 1f * scale, clip); break;
                case MinimapKind.Driven:
                    // Its footprint under the arrow, so the player sees whether it fits the bay.
                    Box(item, centre, half, Driven.WithAlpha(0.45f), 0f, clip);
                    Arrow(centre, 11f * scale, clip);
                    break;
            }
        }

        // North on the rim, turning against the vehicle's heading.
        if (!keep || !Kept(_kept[index].Rim, r, scale, _drawRim, 0f)) DrawRim(r, scale);
        var north = Painter2D.OnCircle(centre, half - 10f * scale, -map.Heading * (180f / MathF.PI));
        Painter2D.FillCircle(north, 9f * scale, new Color(255, 255, 255, 230));
        var face = NorthFace(scale);
        _text.DrawInRect("N", new RectF(north.X - 9f * scale, north.Y - 9f * scale, 18f * scale, 18f * scale), face, new Color(20, 28, 38, 255), TextAlign.Center);
        Painter2D.End();
    }

    /// <summary>
    /// Puts a kept layer of the card at <paramref name="r"/> on the frame, drawn into its pixels
    /// first when the card moved or the scale changed; false when it has to be drawn as shapes.
    /// </summary>
    private bool Kept(PanelCache cache, RectF r, float scale, Action draw, float below)
    {
        int signature = HashCode.Combine(r.X, r.Y, r.Width, r.Height, scale);
        if (!cache.Filled || cache.Signature != signature)
        {
            (_keptRect, _keptScale) = (r, scale);
            // Whole pixels round the card, its fringe and its shadow.
            float x0 = MathF.Floor(r.X - 2), y0 = MathF.Floor(r.Y - 2);
            var area = new Rectangle(x0, y0, MathF.Ceiling(r.Right + 2) - x0, MathF.Ceiling(r.Bottom + below + 2) - y0);
            cache.Fill(signature, area, draw, _pixels);
        }
        if (cache.Spilled) return false;
        cache.Draw();
        return true;
    }

    private static void DrawCard(RectF r, float scale)
    {
        float radius = 16f * scale;
        Painter2D.FillRoundedRect(new RectF(r.X, r.Y + 3 * scale, r.Width, r.Height), radius, new Color(0, 0, 0, 60));
        Painter2D.FillRoundedRect(r, radius, Back);
    }

    private static void DrawRim(RectF r, float scale)
    {
        float half = r.Width / 2f - 6f * scale;
        Painter2D.FillRing(r.Center, half + 1f * scale, half + 2.5f * scale, 0, 360, Rim);
    }

    private FontFace NorthFace(float scale) => _text.Face(Math.Max(8, (int)MathF.Round(12f * scale)), bold: true);

    /// <summary>A turned rectangle; <paramref name="grow"/> pixels bigger each way, or <paramref name="shrink"/> of its size.</summary>
    internal static void DrawStill(MinimapItem item, Vector2 centre, float half, RectF clip)
    {
        var color = item.Kind switch { MinimapKind.Yard => Yard, MinimapKind.Solid => Solid, _ => Bay };
        Box(item, centre, half, color, 0f, clip);
    }

    private static void Box(MinimapItem item, Vector2 centre, float half, Color color, float grow, RectF clip, float shrink = 1f)
    {
        float s = MathF.Sin(item.Angle), c = MathF.Cos(item.Angle);
        var at = centre + new Vector2(item.Centre.X, -item.Centre.Y) * half;
        float hx = item.HalfSize.X * half * shrink + grow, hy = item.HalfSize.Y * half * shrink + grow;
        hx = MathF.Max(hx, 1.5f);
        hy = MathF.Max(hy, 1.5f);
        Span<Vector2> pts = stackalloc Vector2[4];
        pts[0] = Corner(-hx, hy);
        pts[1] = Corner(hx, hy);
        pts[2] = Corner(hx, -hy);
        pts[3] = Corner(-hx, -hy);
        FillClipped(pts, clip, color);

        // Across u, along v, turned clockwise by the item's angle; screen y points down.
        Vector2 Corner(float u, float v) => at + new Vector2(u * c + v * s, -(-u * s + v * c));
    }

    private static void Arrow(Vector2 centre, float size, RectF clip)
    {
        Span<Vector2> outline = stackalloc Vector2[3];
        outline[0] = centre + new Vector2(0, -size * 1.25f);
        outline[1] = centre + new Vector2(size * 0.95f, size);
        outline[2] = centre + new Vector2(-size * 0.95f, size);
        FillClipped(outline, clip, Color.White);
        Span<Vector2> body = stackalloc Vector2[3];
        body[0] = centre + new Vector2(0, -size * 0.85f);
        body[1] = centre + new Vector2(size * 0.6f, size * 0.7f);
        body[2] = centre + new Vector2(-size * 0.6f, size * 0.7f);
        FillClipped(body, clip, Driven);
    }

    /// <summary>A convex polygon cut to a rectangle (edge by edge), then filled; nothing when it lies outside.</summary>
    private static void FillClipped(ReadOnlySpan<Vector2> pts, RectF clip, Color color)
    {
        Span<Vector2> a = stackalloc Vector2[pts.Length + 4];
        Span<Vector2> b = stackalloc Vector2[pts.Length + 4];
        pts.CopyTo(a);
        int n = pts.Length;
        n = ClipEdge(a[..n], b, 0, clip.X, 1f);
        n = ClipEdge(b[..n], a, 0, clip.Right, -1f);
        n = ClipEdge(a[..n], b, 1, clip.Y, 1f);
        n = ClipEdge(b[..n], a, 1, clip.Bottom, -1f);
        if (n >= 3) Painter2D.FillPolygon(a[..n], color);
    }

    /// <summary>Keeps the part of a polygon where (axis · side) ≥ (limit · side); returns its count of corners in <paramref name="dst"/>.</summary>
    private static int ClipEdge(ReadOnlySpan<Vector2> src, Span<Vector2> dst, int axis, float limit, float side)
    {
        int n = 0;
        for (int i = 0; i < src.Length; i++)
        {
            var p = src[i];
            var q = src[(i + 1) % src.Length];
            float dp = ((axis == 0 ? p.X : p.Y) - limit) * side, dq = ((axis == 0 ? q.X : q.Y) - limit) * side;
            if (dp >= 0) dst[n++] = p;
            if ((dp >= 0) != (dq >= 0)) dst[n++] = p + (q - p) * (dp / (dp - dq));
        }
        return n;
    }
}
