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
/// </summary>
internal sealed class MinimapRenderer(TextRenderer text)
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
    private Scene? _scene;
    private int _version = -1;

    public void Draw(GameEngine engine)
    {
        var scene = engine.ActiveScene;
        if (scene != _scene || (scene is not null && scene.StructureVersion != _version))
        {
            _scene = scene;
            _version = scene?.StructureVersion ?? -1;
            _maps.Clear();
            if (scene is not null) _maps.AddRange(scene.FindObjectsOfType<Minimap>(includeInactive: true));
        }
        foreach (var map in _maps)
            if (map.IsLive && map.Items.Count > 0) DrawMap(engine, map);
    }

    private void DrawMap(GameEngine engine, Minimap map)
    {
        var ui = engine.Ui;
        float scale = ui.Scale;
        var r = ui.ScreenRect(map);
        float radius = 16f * scale;
        var centre = r.Center;
        float half = r.Width / 2f - 6f * scale;
        Painter2D.Begin();
        Painter2D.FillRoundedRect(new RectF(r.X, r.Y + 3 * scale, r.Width, r.Height), radius, new Color(0, 0, 0, 60));
        Painter2D.FillRoundedRect(r, radius, Back);
        Painter2D.End();

        Raylib.BeginScissorMode((int)(r.X + 4 * scale), (int)(r.Y + 4 * scale), (int)(r.Width - 8 * scale), (int)(r.Height - 8 * scale));
        Painter2D.Begin();
        float pulse = 0.65f + 0.35f * MathF.Sin((float)engine.Clock.UnscaledTime * 5f);
        foreach (var item in map.Items)
        {
            switch (item.Kind)
            {
                case MinimapKind.Yard: Box(item, centre, half, Yard, 0f); break;
                case MinimapKind.Solid: Box(item, centre, half, Solid, 0f); break;
                case MinimapKind.Bay: Box(item, centre, half, Bay, 0f); break;
                case MinimapKind.ActiveBay:
                    Box(item, centre, half, Active.WithAlpha(0.35f + 0.4f * pulse), 2.5f * scale);
                    Box(item, centre, half, Active, 0f, 0.55f);
                    break;
                case MinimapKind.Vehicle: Box(item, centre, half, Vehicle, 1f * scale); break;
                case MinimapKind.Traffic: Box(item, centre, half, Traffic, 1f * scale); break;
                case MinimapKind.Driven:
                    // Its footprint under the arrow, so the player sees whether it fits the bay.
                    Box(item, centre, half, Driven.WithAlpha(0.45f), 0f);
                    Arrow(centre, 11f * scale);
                    break;
            }
        }
        Painter2D.End();
        Raylib.EndScissorMode();

        // North on the rim, turning against the vehicle's heading.
        Painter2D.Begin();
        Painter2D.FillRing(centre, half + 1f * scale, half + 2.5f * scale, 0, 360, Rim);
        var north = Painter2D.OnCircle(centre, half - 10f * scale, -map.Heading * (180f / MathF.PI));
        Painter2D.FillCircle(north, 9f * scale, new Color(255, 255, 255, 230));
        Painter2D.End();
        var face = text.Face(Math.Max(8, (int)MathF.Round(12f * scale)), bold: true);
        text.DrawInRect("N", new RectF(north.X - 9f * scale, north.Y - 9f * scale, 18f * scale, 18f * scale), face, new Color(20, 28, 38, 255), TextAlign.Center);
    }

    /// <summary>A turned rectangle; <paramref name="grow"/> pixels bigger each way, or <paramref name="shrink"/> of its size.</summary>
    private static void Box(MinimapItem item, Vector2 centre, float half, Color color, float grow, float shrink = 1f)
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
        Painter2D.FillPolygon(pts, color);

        // Across u, along v, turned clockwise by the item's angle; screen y points down.
        Vector2 Corner(float u, float v) => at + new Vector2(u * c + v * s, -(-u * s + v * c));
    }

    private static void Arrow(Vector2 centre, float size)
    {
        Span<Vector2> outline = stackalloc Vector2[3];
        outline[0] = centre + new Vector2(0, -size * 1.25f);
        outline[1] = centre + new Vector2(size * 0.95f, size);
        outline[2] = centre + new Vector2(-size * 0.95f, size);
        Painter2D.FillPolygon(outline, Color.White);
        Span<Vector2> body = stackalloc Vector2[3];
        body[0] = centre + new Vector2(0, -size * 0.85f);
        body[1] = centre + new Vector2(size * 0.6f, size * 0.7f);
        body[2] = centre + new Vector2(-size * 0.6f, size * 0.7f);
        Painter2D.FillPolygon(body, Driven);
    }
}
