using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Rendering;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// Collects coloured triangles into a <see cref="ShapeMesh"/>: boxes, bevelled boxes, wheels and
/// "slabs" (a body swept along z between a top and a bottom line, with a chamfer along its top
/// edges). Every face is oriented by the outward direction it is given, so callers never think
/// about winding. Vehicle frame: x right, y up, z forward.
/// </summary>
public sealed class LowPolyBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Color> _colors = [];
    private readonly List<bool> _unlit = [];

    public int Triangles => _colors.Count;

    public ShapeMesh Build(string name) => new(name, [.. _positions], [.. _colors], [.. _unlit]);

    public void Tri(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 outward, bool unlit = false)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        _colors.Add(color);
        _unlit.Add(unlit);
    }

    /// <summary>A quad a-b-c-d (in order round its edge).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward, bool unlit = false)
    {
        Tri(a, b, c, color, outward, unlit);
        Tri(a, c, d, color, outward, unlit);
    }

    /// <summary>A convex polygon, as a fan from its first corner.</summary>
    public void Polygon(ReadOnlySpan<Vector3> ring, Color color, Vector3 outward, bool unlit = false)
    {
        for (int i = 1; i + 1 < ring.Length; i++) Tri(ring[0], ring[i], ring[i + 1], color, outward, unlit);
    }

    public void Box(Vector3 center, Vector3 size, Color color, bool unlit = false) => Box(center, size, Quaternion.Identity, color, unlit);

    public void Box(Vector3 center, Vector3 size, Quaternion rotation, Color color, bool unlit = false)
    {
        var h = size / 2;
        Vector3 P(float x, float y, float z) => center + QuaternionMath.Rotate(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        Vector3 N(float x, float y, float z) => QuaternionMath.Rotate(new Vector3(x, y, z), rotation);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color, N(0, 0, 1), unlit);
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), color, N(0, 0, -1), unlit);
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color, N(1, 0, 0), unlit);
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), color, N(-1, 0, 0), unlit);
        Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), color, N(0, 1, 0), unlit);
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color, N(0, -1, 0), unlit);
    }

    /// <summary>A box with its four vertical edges and its top edges chamfered by <paramref name="bevel"/>.</summary>
    public void BevelBox(Vector3 center, Vector3 size, float bevel, Color color, Color? top = null)
    {
        float hx = size.X / 2, hz = size.Z / 2, y0 = center.Y - size.Y / 2, y1 = center.Y + size.Y / 2;
        float b = MathF.Min(bevel, MathF.Min(hx, hz) * 0.9f);
        // The outline seen from above: an octagon.
        Span<Vector2> o = stackalloc Vector2[8];
        o[0] = new(-hx + b, -hz); o[1] = new(hx - b, -hz); o[2] = new(hx, -hz + b); o[3] = new(hx, hz - b);
        o[4] = new(hx - b, hz); o[5] = new(-hx + b, hz); o[6] = new(-hx, hz - b); o[7] = new(-hx, -hz + b);
        var c = new Vector3(center.X, 0, center.Z);
        Span<Vector3> topRing = stackalloc Vector3[8];
        Span<Vector3> bottomRing = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var p = o[i];
            // The top ring is drawn in by the bevel, so the upper edges are chamfered too.
            var inward = new Vector2(p.X == 0 ? 0 : MathF.Sign(p.X), p.Y == 0 ? 0 : MathF.Sign(p.Y));
            var q = p - new Vector2(MathF.Abs(p.X) >= hx - 1e-5f ? inward.X * b : 0, MathF.Abs(p.Y) >= hz - 1e-5f ? inward.Y * b : 0);
            topRing[i] = c + new Vector3(q.X, y1, q.Y);
            bottomRing[i] = c + new Vector3(p.X, y0, p.Y);
        }
        float yMid = y1 - b;
        for (int i = 0; i < 8; i++)
        {
            int j = (i + 1) % 8;
            var mi = new Vector3(bottomRing[i].X, yMid, bottomRing[i].Z);
            var mj = new Vector3(bottomRing[j].X, yMid, bottomRing[j].Z);
            var edge = (o[i] + o[j]) / 2;
            var outward = new Vector3(edge.X, 0, edge.Y);
            Quad(bottomRing[i], bottomRing[j], mj, mi, color, outward);
            Quad(mi, mj, topRing[j], topRing[i], color, outward + new Vector3(0, outward.Length(), 0));
        }
        Polygon(topRing, top ?? color, Vector3.UnitY);
        Polygon(bottomRing, color, -Vector3.UnitY);
    }

    /// <summary>A cylinder along x, centred on <paramref name="center"/>.</summary>
    public void CylinderX(Vector3 center, float radius, float width, int sides, Color side, Color? caps = null, float phase = 0f)
    {
        float hx = width / 2;
        Span<Vector3> left = stackalloc Vector3[sides];
        Span<Vector3> right = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = phase + MathF.Tau * i / sides;
            var r = new Vector3(0, MathF.Sin(a) * radius, MathF.Cos(a) * radius);
            left[i] = center + r - new Vector3(hx, 0, 0);
            right[i] = center + r + new Vector3(hx, 0, 0);
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            var mid = (left[i] + left[j]) / 2 - center;
            Quad(left[i], left[j], right[j], right[i], side, new Vector3(0, mid.Y, mid.Z));
        }
        Polygon(left, caps ?? side, -Vector3.UnitX);
        Polygon(right, caps ?? side, Vector3.UnitX);
    }

    /// <summary>
    /// A body swept along z through the samples (z, top, bottom): sides at x = ±halfWidth, a top
    /// chamfered by <paramref name="bevel"/> to the sides, a bottom (or, where it rises, an arch
    /// liner) and end faces. <paramref name="topColor"/> picks a colour per top segment (glass for
    /// a windscreen, body for a roof).
    /// </summary>
    public void Slab(ReadOnlySpan<Vector3> samples, float halfWidth, float bevel, Color side, Func<int, Color> topColor, Color bevelColor, Color under, bool ends = true, bool bottom = true)
    {
        float w = halfWidth, b = bevel;
        for (int k = 0; k + 1 < samples.Length; k++)
        {
            var s0 = samples[k];
            var s1 = samples[k + 1];
            float z0 = s0.X, z1 = s1.X;
            // Sides, up to the chamfer (never below the bottom where the body thins to nothing).
            float e0 = MathF.Max(s0.Y - b, s0.Z), e1 = MathF.Max(s1.Y - b, s1.Z);
            foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var outward = new Vector3(sx, 0, 0);
                Quad(new(sx * w, s0.Z, z0), new(sx * w, s1.Z, z1), new(sx * w, e1, z1), new(sx * w, e0, z0), side, outward);
                var rise = Vector3.Normalize(new Vector3(0, z1 - z0, -(s1.Y - s0.Y)));
                Quad(new(sx * w, e0, z0), new(sx * w, e1, z1), new(sx * (w - b), s1.Y, z1), new(sx * (w - b), s0.Y, z0), bevelColor, outward + rise);
            }
            var up = new Vector3(0, z1 - z0, -(s1.Y - s0.Y));
            Quad(new(-(w - b), s0.Y, z0), new(-(w - b), s1.Y, z1), new(w - b, s1.Y, z1), new(w - b, s0.Y, z0), topColor(k), up);
            if (bottom)
            {
                var down = new Vector3(0, -(z1 - z0), s1.Z - s0.Z);
                Quad(new(-w, s0.Z, z0), new(-w, s1.Z, z1), new(w, s1.Z, z1), new(w, s0.Z, z0), under, down);
            }
        }
        if (!ends) return;
        foreach (var (s, dir) in (ReadOnlySpan<(Vector3, float)>)[(samples[0], -1f), (samples[^1], 1f)])
        {
            if (s.Y - b <= s.Z) continue;
            var outward = new Vector3(0, 0, dir);
            Quad(new(-w, s.Z, s.X), new(w, s.Z, s.X), new(w, s.Y - b, s.X), new(-w, s.Y - b, s.X), side, outward);
            Quad(new(-w, s.Y - b, s.X), new(w, s.Y - b, s.X), new(w - b, s.Y, s.X), new(-(w - b), s.Y, s.X), bevelColor, outward + Vector3.UnitY);
        }
    }
}
