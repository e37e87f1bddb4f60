using System.Numerics;
using BayDriver.Engine.UI;
using Raylib_cs;

namespace BayDriver.Desktop.Rendering;

/// <summary>
/// Anti-aliased 2D fills in window pixels through the batch: every outline gets a one-pixel
/// fringe fading to transparent, so rounded buttons, dials and icons look smooth without MSAA
/// (which costs half the frame rate under software GL). Angles are degrees clockwise from 12
/// o'clock. Culling must be off while these draw (<see cref="Begin"/>/<see cref="End"/>); the
/// window opens one pass for all its widgets, so the pairs inside it cost nothing and the whole
/// UI goes out in one batch.
/// </summary>
internal static class Painter2D
{
    /// <summary>
    /// Bounds the stack memory in FillConvex: two spans of 256 eight-byte points take 4 KB. Points
    /// past the limit are left out of the outline.
    /// </summary>
    private const int MaxPoints = 256;

    // Unit directions of the corner arcs for 2 to 9 segments a corner, corners clockwise from the
    // top-right: a rounded rectangle is drawn every frame for every button, without trigonometry.
    private static readonly Vector2[][] CornerArcs = MakeCornerArcs();

    /// <summary>
    /// Indexed by segment count, then by corner * (seg + 1) + step. With 2 segments there are 12
    /// directions, and corner 1 starts at index 3 with 90°, 135° and 180°.
    /// </summary>
    private static Vector2[][] MakeCornerArcs()
    {
        var arcs = new Vector2[10][];
        // Entry 0 stays null; FillRoundedRect handles zero segments without the table.
        for (int seg = 1; seg < arcs.Length; seg++)
        {
            arcs[seg] = new Vector2[4 * (seg + 1)];
            for (int corner = 0; corner < 4; corner++)
                for (int i = 0; i <= seg; i++)
                    arcs[seg][corner * (seg + 1) + i] = OnCircle(Vector2.Zero, 1f, corner * 90f + 90f * i / seg);
        }
        return arcs;
    }

    private static int s_depth;
    private static bool s_shading;
    private static Color s_shade;
    private static bool s_touching;
    private static Vector2 s_touchedMin, s_touchedMax;

    /// <summary>Starts 2D drawing (culling off); inside another pair it does nothing, so nothing is flushed.</summary>
    public static void Begin()
    {
        if (s_depth++ > 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Ends what the outermost <see cref="Begin"/> started: the batch is drawn and culling is back on.</summary>
    public static void End()
    {
        if (s_depth == 0 || --s_depth > 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws everything after this as if under a flat shade of this colour laid over it
    /// (what is under a full-screen shade, when the shade itself is laid over the 3D by another
    /// pass); null stops. Colours keep their own coverage.
    /// </summary>
    public static void Shade(Color? shade)
    {
        s_shading = shade is not null;
        s_shade = shade ?? default;
    }

    /// <summary>A colour as it shows under the current shade.</summary>
    public static Color Shaded(Color c)
    {
        if (!s_shading) return c;
        int a = s_shade.A, keep = 255 - a;
        return new Color((byte)((c.R * keep + s_shade.R * a + 127) / 255), (byte)((c.G * keep + s_shade.G * a + 127) / 255), (byte)((c.B * keep + s_shade.B * a + 127) / 255), c.A);
    }

    /// <summary>Starts noting the pixels drawn on (in the coordinates drawn in), until <see cref="EndTouched"/>.</summary>
    public static void BeginTouched()
    {
        s_touching = true;
        s_touchedMin = new Vector2(float.MaxValue);
        s_touchedMax = new Vector2(float.MinValue);
    }

    /// <summary>The rectangle round everything drawn since <see cref="BeginTouched"/> (empty when nothing was).</summary>
    public static Rectangle EndTouched()
    {
        s_touching = false;
        if (s_touchedMax.X < s_touchedMin.X) return default;
        return new Rectangle(s_touchedMin.X, s_touchedMin.Y, s_touchedMax.X - s_touchedMin.X, s_touchedMax.Y - s_touchedMin.Y);
    }

    public static bool Touching => s_touching;

    /// <summary>Notes a rectangle drawn on by something other than these fills (text).</summary>
    public static void Touch(float x, float y, float width, float height)
    {
        if (!s_touching) return;
        s_touchedMin = Vector2.Min(s_touchedMin, new Vector2(x, y));
        s_touchedMax = Vector2.Max(s_touchedMax, new Vector2(x + width, y + height));
    }

    public static Vector2 OnCircle(Vector2 centre, float radius, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        // Sine goes to x and negated cosine to y, so 0° points up and 90° right: radius 10 around
        // (50, 50) at 90° gives (60, 50).
        return centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
    }

    public static void FillRect(RectF r, Color c) => FillRoundedRect(r, 0, c, c);

    public static void FillRoundedRect(RectF r, float radius, Color color) => FillRoundedRect(r, radius, color, color);

    /// <summary>A rounded rectangle with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static void FillRoundedRect(RectF r, float radius, Color top, Color bottom)
    {
        // A clear fill (a panel that only holds others) would still cost a blend of every pixel it spans.
        if (r.Width <= 0 || r.Height <= 0 || (top.A == 0 && bottom.A == 0)) return;
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        Span<Vector2> pts = stackalloc Vector2[4 * 10];
        int n = 0;
        int seg = radius < 1f ? 0 : Math.Clamp((int)(radius / 4f), 2, 9);
        for (int corner = 0; corner < 4; corner++)
        {
            // Corners clockwise from the top-right; each arc sweeps 90°.
            Vector2 c = corner switch
            {
                0 => new(r.Right - radius, r.Y + radius),
                1 => new(r.Right - radius, r.Bottom - radius),
                2 => new(r.X + radius, r.Bottom - radius),
                _ => new(r.X + radius, r.Y + radius),
            };
            if (seg == 0) pts[n++] = OnCircle(c, radius * 1.4142f, corner * 90f + 45f);
            else
            {
                var arc = CornerArcs[seg].AsSpan(corner * (seg + 1), seg + 1);
                foreach (var d in arc) pts[n++] = c + d * radius;
            }
        }
        FillConvex(pts[..n], top, bottom, r.Y, r.Bottom);
    }

    public static void FillCircle(Vector2 centre, float radius, Color c) => FillPie(centre, radius, 0, 360, c);

    /// <summary>A convex polygon (either winding) of one colour.</summary>
    public static void FillPolygon(ReadOnlySpan<Vector2> pts, Color c) => FillConvex(pts, c, c, 0, 1);

    /// <summary>A straight stroke of a width, square ends.</summary>
    public static void StrokeLine(Vector2 a, Vector2 b, float width, Color c)
    {
        var d = b - a;
        // A stroke shorter than a thousandth of a pixel has no usable direction; normalizing a
        // zero vector would give NaN.
        if (d.LengthSquared() < 1e-6f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width / 2);
        Span<Vector2> q = [a + n, b + n, b - n, a - n];
        FillConvex(q, c, c, 0, 1);
    }

    /// <summary>A pie slice (a full disc at 360°) sweeping clockwise from <paramref name="startDeg"/>.</summary>
    public static void FillPie(Vector2 centre, float radius, float startDeg, float sweepDeg, Color c)
    {
        if (radius <= 0 || sweepDeg <= 0 || c.A == 0) return;
        sweepDeg = MathF.Min(sweepDeg, 360f);
        int seg = Segments(radius, sweepDeg);
        var clear = c.WithAlpha(0);
        Rlgl.CheckRenderBatchLimit(seg * 9 + 12);
        BeginTriangles();
        float rin = MathF.Max(0, radius - 0.5f), rout = radius + 0.5f;
        for (int i = 0; i < seg; i++)
        {
            float a0 = startDeg + sweepDeg * i / seg, a1 = startDeg + sweepDeg * (i + 1) / seg;
            Vector2 i0 = OnCircle(centre, rin, a0), i1 = OnCircle(centre, rin, a1);
            Vector2 o0 = OnCircle(centre, rout, a0), o1 = OnCircle(centre, rout, a1);
            V(centre, c); V(i0, c); V(i1, c);
            V(i0, c); V(o0, clear); V(o1, clear);
            V(i0, c); V(o1, clear); V(i1, c);
        }
        if (sweepDeg < 360f)
        {
            RadialFringe(centre, radius, startDeg, -1, c, clear);
            RadialFringe(centre, radius, startDeg + sweepDeg, 1, c, clear);
        }
        Rlgl.End();
    }

    /// <summary>A ring band between two radii, sweeping clockwise from <paramref name="startDeg"/>.</summary>
    public static void FillRing(Vector2 centre, float innerRadius, float outerRadius, float startDeg, float sweepDeg, Color c)
    {
        if (outerRadius <= innerRadius || sweepDeg <= 0 || c.A == 0) return;
        sweepDeg = MathF.Min(sweepDeg, 360f);
        int seg = Segments(outerRadius, sweepDeg);
        var clear = c.WithAlpha(0);
        Rlgl.CheckRenderBatchLimit(seg * 18);
        BeginTriangles();
        float ri = innerRadius + 0.5f, ro = outerRadius - 0.5f;
        if (ro < ri) ri = ro = (innerRadius + outerRadius) / 2;
        for (int i = 0; i < seg; i++)
        {
            float a0 = startDeg + sweepDeg * i / seg, a1 = startDeg + sweepDeg * (i + 1) / seg;
            Vector2 p0 = OnCircle(centre, ri, a0), p1 = OnCircle(centre, ri, a1);
            Vector2 q0 = OnCircle(centre, ro, a0), q1 = OnCircle(centre, ro, a1);
            Vector2 pi0 = OnCircle(centre, innerRadius - 0.5f, a0), pi1 = OnCircle(centre, innerRadius - 0.5f, a1);
            Vector2 qo0 = OnCircle(centre, outerRadius + 0.5f, a0), qo1 = OnCircle(centre, outerRadius + 0.5f, a1);
            V(p0, c); V(q0, c); V(q1, c);
            V(p0, c); V(q1, c); V(p1, c);
            V(q0, c); V(qo0, clear); V(qo1, clear);
            V(q0, c); V(qo1, clear); V(q1, c);
            V(p0, c); V(pi0, clear); V(pi1, clear);
            V(p0, c); V(pi1, clear); V(p1, c);
        }
        Rlgl.End();
    }

    /// <summary>Fills a convex outline with a one-pixel fringe; colour runs from top to bottom over yTop..yBottom.</summary>
    private static void FillConvex(ReadOnlySpan<Vector2> pts, Color top, Color bottom, float yTop, float yBottom)
    {
        int n = Math.Min(pts.Length, MaxPoints);
        if (n < 3 || (top.A == 0 && bottom.A == 0)) return;
        Vector2 centre = Vector2.Zero;
        for (int i = 0; i < n; i++) centre += pts[i];
        centre /= n;
        Span<Vector2> inner = stackalloc Vector2[n];
        Span<Vector2> outer = stackalloc Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = pts[(i + n - 1) % n];
            var p = pts[i];
            var next = pts[(i + 1) % n];
            var n1 = EdgeNormal(prev, p, centre);
            var n2 = EdgeNormal(p, next, centre);
            var nv = n1 + n2;
            nv = nv.LengthSquared() < 1e-8f ? n1 : Vector2.Normalize(nv);
            float miter = 0.5f / MathF.Max(0.35f, Vector2.Dot(nv, n1));
            inner[i] = p - nv * miter;
            outer[i] = p + nv * miter;
        }
        float span = MathF.Max(1e-3f, yBottom - yTop);
        Rlgl.CheckRenderBatchLimit(n * 9);
        BeginTriangles();
        var cc = ColorConversion.Mix(top, bottom, Math.Clamp((centre.Y - yTop) / span, 0, 1));
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var ci = ColorConversion.Mix(top, bottom, Math.Clamp((pts[i].Y - yTop) / span, 0, 1));
            var cj = ColorConversion.Mix(top, bottom, Math.Clamp((pts[j].Y - yTop) / span, 0, 1));
            V(centre, cc); V(inner[i], ci); V(inner[j], cj);
            V(inner[i], ci); V(outer[i], ci.WithAlpha(0)); V(outer[j], cj.WithAlpha(0));
            V(inner[i], ci); V(outer[j], cj.WithAlpha(0)); V(inner[j], cj);
        }
        Rlgl.End();
    }

    /// <summary>
    /// Flips the perpendicular to face away from the centre, which is why outlines of either
    /// winding work.
    /// </summary>
    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, Vector2 centre)
    {
        var d = b - a;
        // Neighbouring points can coincide, as where two arcs meet on a half-circle end. The
        // direction from the centre then replaces the missing edge normal, and the tiny offset
        // covers a point lying on the centre itself.
        if (d.LengthSquared() < 1e-10f) return Vector2.Normalize(a - centre + new Vector2(1e-6f, 0));
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
        return Vector2.Dot(n, (a + b) / 2 - centre) < 0 ? -n : n;
    }

    private static void RadialFringe(Vector2 centre, float radius, float deg, float side, Color c, Color clear)
    {
        float a = deg * MathF.PI / 180f;
        // The clockwise direction at this angle; side -1 turns it round for the slice's starting
        // edge.
        var tangent = new Vector2(MathF.Cos(a), MathF.Sin(a)) * side;
        var rim = OnCircle(centre, radius, deg);
        V(centre, c); V(rim, c); V(rim + tangent, clear);
        V(centre, c); V(rim + tangent, clear); V(centre + tangent, clear);
    }

    /// <summary>
    /// One segment per 5 pixels of arc, kept between 6 and 72: a full disc of radius 22 is about
    /// 138 pixels round and gets 27.
    /// </summary>
    private static int Segments(float radius, float sweepDeg) =>
        Math.Clamp((int)(radius * sweepDeg * MathF.PI / 180f / 5f), 6, 72);

    /// <summary>
    /// Callers must have reserved batch space already and must finish with Rlgl.End. The texture
    /// coordinate set here stays in force for the vertices that follow, since V sets just colour
    /// and position.
    /// </summary>
    private static void BeginTriangles()
    {
        // Text leaves its atlas bound to the batch; fills must sample the white default texture.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.TexCoord2f(0, 0);
    }

    private static void V(Vector2 p, Color c)
    {
        if (s_touching)
        {
            s_touchedMin = Vector2.Min(s_touchedMin, p);
            s_touchedMax = Vector2.Max(s_touchedMax, p);
        }
        if (s_shading) c = Shaded(c);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
