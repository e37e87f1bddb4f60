/*
 * Draws small pictograms from filled shapes, chosen by name, with no textures and no state kept
 * between calls. Draw picks the case and places each shape as a fraction of the icon's size from
 * its centre, y growing downwards, so one set of numbers serves every size. Shapes are painted
 * back to front, and inner details are a darker shade of the same colour laid on top, so the order
 * of calls within a case matters. The mode icons are put together from the car, bay and arrow
 * helpers, which take their own centre and size.
 */
using System.Numerics;
using BayDriver.Engine.UI;
using Raylib_cs;

namespace BayDriver.Desktop.Rendering;

/// <summary>
/// The named icons widgets can ask for, drawn from anti-aliased fills into a square box:
/// "lock", "arrow-left", "arrow-right", "arrow-up", "arrow-down", "pause", "play", "camera",
/// "coin", "restart", "home", "close", "check", "star", "settings", and the three level modes
/// "mode-park" (a car in its bay), "mode-load" (a car going up onto a carrier), "mode-truck" (a
/// carrier in its bay).
/// </summary>
internal static class Icons
{
    /// <summary>
    /// Answers without drawing, so it repeats the names of the switch in Draw; a new icon has to go
    /// into both, or this answer and Draw's result will disagree. Matching is case-sensitive.
    /// </summary>
    public static bool IsKnown(string name) => name switch
    {
        "lock" or "arrow-left" or "arrow-right" or "arrow-up" or "arrow-down" or "pause" or "play" or "camera"
            or "coin" or "restart" or "home" or "close" or "check" or "star" or "settings"
            or "mode-park" or "mode-load" or "mode-truck" => true,
        _ => false,
    };

    /// <summary>Draws the icon centred in a square of <paramref name="size"/> pixels; false for an unknown name.</summary>
    public static bool Draw(string name, Vector2 centre, float size, Color color)
    {
        float s = size;
        var c = centre;
        switch (name)
        {
            case "lock":
                // The shackle's ring and the two legs share the same edges, 0.17 and 0.27 from the
                // middle. The legs start 0.02 above the ring's centre line and run 0.02 into the
                // body, so no seam shows at either joint.
                Painter2D.FillRing(c + new Vector2(0, -s * 0.12f), s * 0.17f, s * 0.27f, -90, 180, color);
                Painter2D.FillRect(new RectF(c.X - s * 0.27f, c.Y - s * 0.14f, s * 0.1f, s * 0.08f), color);
                Painter2D.FillRect(new RectF(c.X + s * 0.17f, c.Y - s * 0.14f, s * 0.1f, s * 0.08f), color);
                Painter2D.FillRoundedRect(new RectF(c.X - s * 0.36f, c.Y - s * 0.08f, s * 0.72f, s * 0.5f), s * 0.08f, color);
                // The keyhole, a disc and a slot, is painted over the body in a darker shade, so
                // it has to come after it.
                Painter2D.FillCircle(c + new Vector2(0, s * 0.12f), s * 0.07f, color.Shade(-0.55f));
                Painter2D.FillRect(new RectF(c.X - s * 0.03f, c.Y + s * 0.13f, s * 0.06f, s * 0.14f), color.Shade(-0.55f));
                return true;
            case "arrow-left":
            case "arrow-right":
            case "arrow-up":
            case "arrow-down":
                DrawArrow(name, c, s, color);
                return true;
            case "pause":
                // The bars mirror each other: -0.28 to -0.08 and 0.08 to 0.28, leaving a gap of
                // 0.16.
                Painter2D.FillRoundedRect(new RectF(c.X - s * 0.28f, c.Y - s * 0.34f, s * 0.2f, s * 0.68f), s * 0.05f, color);
                Painter2D.FillRoundedRect(new RectF(c.X + s * 0.08f, c.Y - s * 0.34f, s * 0.2f, s * 0.68f), s * 0.05f, color);
                return true;
            case "play":
                {
                    // Spans -0.24 to 0.36 across, not symmetrically: a triangle's weight lies
                    // towards its base, and this shift puts its centroid at -0.04, close to the
                    // centre.
                    Span<Vector2> tri = [c + new Vector2(-s * 0.24f, -s * 0.34f), c + new Vector2(s * 0.36f, 0), c + new Vector2(-s * 0.24f, s * 0.34f)];
                    Painter2D.FillPolygon(tri, color);
                    return true;
                }
            case "camera":
                // The viewfinder bump reaches 0.05 down into the body, which hides its lower
                // rounded corners.
                Painter2D.FillRoundedRect(new RectF(c.X - s * 0.16f, c.Y - s * 0.33f, s * 0.32f, s * 0.14f), s * 0.04f, color);
                Painter2D.FillRoundedRect(new RectF(c.X - s * 0.42f, c.Y - s * 0.24f, s * 0.84f, s * 0.56f), s * 0.1f, color);
                // The lens is centred on the body, whose middle lies at 0.04 (-0.24 plus half of
                // 0.56). The lighter disc on the darker one leaves a dark ring 0.08 wide.
                Painter2D.FillCircle(c + new Vector2(0, s * 0.04f), s * 0.2f, color.Shade(-0.6f));
                Painter2D.FillCircle(c + new Vector2(0, s * 0.04f), s * 0.12f, color);
                return true;
            case "coin":
                // Dark disc first, then the face: what stays visible of the first is a rim 0.08
                // wide.
                Painter2D.FillCircle(c, s * 0.42f, color.Shade(-0.2f));
                Painter2D.FillCircle(c, s * 0.34f, color);
                Painter2D.FillRing(c, s * 0.24f, s * 0.28f, 0, 360, color.Shade(-0.2f));
                Painter2D.FillRoundedRect(new RectF(c.X - s * 0.045f, c.Y - s * 0.16f, s * 0.09f, s * 0.32f), s * 0.03f, color.Shade(-0.2f));
                return true;
            case "restart":
                {
                    Painter2D.FillRing(c, s * 0.22f, s * 0.32f, 60, 300, color);
                    // The arrowhead sits at 60 degrees, the ring's first angle, and at radius
                    // 0.27, midway between its edges 0.22 and 0.32. Change the ring and this point
                    // has to follow.
                    var tip = Painter2D.OnCircle(c, s * 0.27f, 60);
                    Span<Vector2> head = [tip + new Vector2(-s * 0.16f, -s * 0.16f), tip + new Vector2(s * 0.16f, -s * 0.02f), tip + new Vector2(-s * 0.02f, s * 0.16f)];
                    Painter2D.FillPolygon(head, color);
                    return true;
                }
            case "home":
                {
                    Span<Vector2> roof = [c + new Vector2(0, -s * 0.4f), c + new Vector2(s * 0.42f, -s * 0.02f), c + new Vector2(-s * 0.42f, -s * 0.02f)];
                    Painter2D.FillPolygon(roof, color);
                    // The walls start 0.02 above the roof's base so the two join without a gap;
                    // the door ends level with the walls, at 0.34.
                    Painter2D.FillRect(new RectF(c.X - s * 0.28f, c.Y - s * 0.04f, s * 0.56f, s * 0.38f), color);
                    Painter2D.FillRect(new RectF(c.X - s * 0.08f, c.Y + s * 0.1f, s * 0.16f, s * 0.24f), color.Shade(-0.55f));
                    return true;
                }
            case "close":
                Painter2D.StrokeLine(c + new Vector2(-s * 0.3f, -s * 0.3f), c + new Vector2(s * 0.3f, s * 0.3f), s * 0.14f, color);
                Painter2D.StrokeLine(c + new Vector2(s * 0.3f, -s * 0.3f), c + new Vector2(-s * 0.3f, s * 0.3f), s * 0.14f, color);
                return true;
            case "check":
                Painter2D.StrokeLine(c + new Vector2(-s * 0.34f, s * 0.02f), c + new Vector2(-s * 0.1f, s * 0.27f), s * 0.14f, color);
                // Starts 0.04 left of where the short stroke ends, so the two thick lines overlap
                // at the corner instead of leaving a notch.
                Painter2D.StrokeLine(c + new Vector2(-s * 0.14f, s * 0.27f), c + new Vector2(s * 0.36f, -s * 0.28f), s * 0.14f, color);
                return true;
            case "star":
                {
                    // A star is not convex: one kite per point around a central pentagon.
                    Span<Vector2> kite = stackalloc Vector2[4];
                    float ro = s * 0.46f, ri = s * 0.19f;
                    for (int i = 0; i < 5; i++)
                    {
                        // Points are 72 degrees apart and each kite reaches 36 degrees to either
                        // side, so neighbours share an inner corner: the first ends at 36, where
                        // the second (72 - 36) begins. The buffer is refilled on each pass.
                        float a = i * 72f;
                        kite[0] = c;
                        kite[1] = Painter2D.OnCircle(c, ri, a - 36f);
                        kite[2] = Painter2D.OnCircle(c, ro, a);
                        kite[3] = Painter2D.OnCircle(c, ri, a + 36f);
                        Painter2D.FillPolygon(kite, color);
                    }
                    return true;
                }
            case "settings":
                // Eight teeth, 45 degrees apart. They start at 0.18, well inside the hub of radius
                // 0.32 drawn after them, so only the part from there out to 0.44 shows as a tooth.
                for (int i = 0; i < 8; i++)
                {
                    var a = Painter2D.OnCircle(c, s * 0.18f, i * 45f);
                    var b = Painter2D.OnCircle(c, s * 0.44f, i * 45f);
                    Painter2D.StrokeLine(a, b, s * 0.15f, color);
                }
                Painter2D.FillCircle(c, s * 0.32f, color);
                Painter2D.FillCircle(c, s * 0.13f, color.Shade(-0.55f));
                return true;
            case "mode-park":
                // Raised by 0.06 and narrowed to 0.78 so the wheels end near 0.13, above the bay's
                // end marks, which begin at 0.16.
                Car(c + new Vector2(0, -s * 0.06f), s * 0.78f, color);
                Bay(c, s, color);
                return true;
            case "mode-load":
                {
                    // The carrier's deck and ramp, a car on its way up.
                    Painter2D.FillRect(new RectF(c.X - s * 0.46f, c.Y + s * 0.14f, s * 0.62f, s * 0.09f), color);
                    // Begins where the deck ends, at 0.16 across and level with its top, and falls
                    // to 0.36; the darker shade sets it apart from the deck.
                    Span<Vector2> ramp = [c + new Vector2(s * 0.16f, s * 0.14f), c + new Vector2(s * 0.46f, s * 0.36f), c + new Vector2(s * 0.16f, s * 0.36f)];
                    Painter2D.FillPolygon(ramp, color.Shade(-0.25f));
                    Painter2D.FillCircle(c + new Vector2(-s * 0.34f, s * 0.32f), s * 0.08f, color);
                    Painter2D.FillCircle(c + new Vector2(-s * 0.12f, s * 0.32f), s * 0.08f, color);
                    Car(c + new Vector2(-s * 0.12f, -s * 0.14f), s * 0.56f, color);
                    // With size 0.34 the arrow's tip lands at about 0.17, just clear of the car's
                    // right end at 0.16.
                    DrawArrow("arrow-left", c + new Vector2(s * 0.3f, -s * 0.26f), s * 0.34f, color);
                    return true;
                }
            case "mode-truck":
                {
                    // A carrier side on: cab at the right, two decks, wheels; the bay under it.
                    Painter2D.FillRoundedRect(new RectF(c.X + s * 0.2f, c.Y - s * 0.2f, s * 0.24f, s * 0.3f), s * 0.05f, color);
                    Painter2D.FillRect(new RectF(c.X - s * 0.44f, c.Y - s * 0.24f, s * 0.6f, s * 0.06f), color);
                    Painter2D.FillRect(new RectF(c.X - s * 0.44f, c.Y + s * 0.02f, s * 0.6f, s * 0.07f), color);
                    Painter2D.FillRect(new RectF(c.X - s * 0.44f, c.Y - s * 0.24f, s * 0.05f, s * 0.3f), color);
                    Painter2D.FillRect(new RectF(c.X + s * 0.12f, c.Y - s * 0.24f, s * 0.05f, s * 0.3f), color);
                    // Two wheels under the decks and one under the middle of the cab (0.2 + 0.12 =
                    // 0.32).
                    foreach (float x in (ReadOnlySpan<float>)[-0.32f, -0.16f, 0.32f])
                        Painter2D.FillCircle(c + new Vector2(s * x, s * 0.14f), s * 0.075f, color);
                    Bay(c, s, color);
                    return true;
                }
            default:
                return false;
        }
    }

    /// <summary>A car side on, nose to the right, about <paramref name="w"/> long, centred on <paramref name="c"/>.</summary>
    private static void Car(Vector2 c, float w, Color color)
    {
        // The body's lower edge is at 0.14 of w, the height of the wheel centres, so half of each
        // wheel hangs below it. From roof to tyre the car is 0.52 of w high, which matters when
        // placing it over a deck or bay.
        Painter2D.FillRoundedRect(new RectF(c.X - w * 0.5f, c.Y - w * 0.08f, w, w * 0.22f), w * 0.07f, color);
        Span<Vector2> cabin = [c + new Vector2(-w * 0.3f, -w * 0.08f), c + new Vector2(-w * 0.18f, -w * 0.28f), c + new Vector2(w * 0.12f, -w * 0.28f), c + new Vector2(w * 0.26f, -w * 0.08f)];
        Painter2D.FillPolygon(cabin, color);
        Painter2D.FillCircle(c + new Vector2(-w * 0.28f, w * 0.14f), w * 0.1f, color.Shade(-0.45f));
        Painter2D.FillCircle(c + new Vector2(w * 0.28f, w * 0.14f), w * 0.1f, color.Shade(-0.45f));
    }

    /// <summary>The painted bay under a vehicle: a base line with its two end marks.</summary>
    private static void Bay(Vector2 c, float s, Color color)
    {
        Painter2D.FillRect(new RectF(c.X - s * 0.48f, c.Y + s * 0.3f, s * 0.96f, s * 0.06f), color);
        // The end marks rise from 0.16 and finish at 0.36, flush with the underside of the base
        // line.
        Painter2D.FillRect(new RectF(c.X - s * 0.48f, c.Y + s * 0.16f, s * 0.06f, s * 0.2f), color);
        Painter2D.FillRect(new RectF(c.X + s * 0.42f, c.Y + s * 0.16f, s * 0.06f, s * 0.2f), color);
    }

    private static void DrawArrow(string name, Vector2 c, float s, Color color)
    {
        // Drawn pointing right, then turned.
        float angle = name switch { "arrow-left" => MathF.PI, "arrow-up" => -MathF.PI / 2, "arrow-down" => MathF.PI / 2, _ => 0 };
        var rot = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // Rotates a point given in icon fractions about the origin, then scales and moves it. For
        // "arrow-down" rot is about (0, 1), so the tip (0.38, 0) lands at (0, 0.38), below the
        // centre.
        Vector2 R(float x, float y) => c + new Vector2(x * rot.X - y * rot.Y, x * rot.Y + y * rot.X) * s;
        Span<Vector2> head = [R(0.38f, 0), R(-0.02f, -0.36f), R(-0.02f, 0.36f)];
        // Runs to 0.04, past the head's base at -0.02, so the two pieces overlap and no gap opens
        // at any angle.
        Span<Vector2> shaft = [R(-0.36f, -0.12f), R(0.04f, -0.12f), R(0.04f, 0.12f), R(-0.36f, 0.12f)];
        Painter2D.FillPolygon(shaft, color);
        Painter2D.FillPolygon(head, color);
    }
}
