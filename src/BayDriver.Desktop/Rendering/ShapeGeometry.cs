/*
 * Builds one corner list per shape kind when the type is first used and hands out read-only views
 * of those shared arrays. Each builder names the faces of its solid together with a point inside
 * it. Quad splits a face into two triangles, and Triangle compares each normal with the direction
 * away from that point and swaps two corners if they disagree. Builders therefore need not care
 * about winding, only that the solid is convex and the inner point lies strictly inside.
 */
using System.Numerics;
using BayDriver.Engine.Rendering;

namespace BayDriver.Desktop.Rendering;

/// <summary>
/// Unit-sized triangle lists of every primitive, as <see cref="ShapeKind"/> describes them
/// (scale by <c>Shape.Size</c>). Triangles wind counter-clockwise seen from outside in raylib's
/// right-handed space; every primitive is symmetric in x, so the mirrored world matrix
/// (M·W·M) keeps them outward. No normals: the lit shader derives face normals on screen.
/// </summary>
internal static class ShapeGeometry
{
    /// <summary>Sides of cylinders and cones; enough to read as round while staying low-poly.</summary>
    public const int RoundSides = 18;
    /// <summary>
    /// With 10 stacks this gives 16 × 18 = 288 triangles, or 864 vertices, since the two pole rows
    /// have one triangle per slice instead of two.
    /// </summary>
    private const int SphereSlices = 16;
    private const int SphereStacks = 10;

    private static readonly Vector3[][] Unit = BuildAll();

    /// <summary>
    /// Returns a view of the shared array without copying; it is empty for ShapeKind.Mesh.
    /// </summary>
    public static ReadOnlySpan<Vector3> Triangles(ShapeKind kind) => Unit[(int)kind];

    private static Vector3[][] BuildAll()
    {
        // The enum value is the index, so the kinds must number upwards from 0 without gaps. A
        // kind given no entry below stays null, which reads as an empty span and draws nothing.
        var all = new Vector3[Enum.GetValues<ShapeKind>().Length][];
        all[(int)ShapeKind.Box] = Box();
        all[(int)ShapeKind.Cylinder] = Cylinder();
        all[(int)ShapeKind.Cone] = Cone();
        all[(int)ShapeKind.Sphere] = Sphere();
        all[(int)ShapeKind.Plane] = Plane();
        all[(int)ShapeKind.Wedge] = Wedge();
        all[(int)ShapeKind.Mesh] = []; // brings its own triangles

        return all;
    }

    private static Vector3[] Box()
    {
        var b = new List<Vector3>();
        var inside = Vector3.Zero;
        float h = 0.5f;
        // Turns corner signs into half-unit coordinates, so P(-1, 1, 1) is (-0.5, 0.5, 0.5).
        Vector3 P(float x, float y, float z) => new(x * h, y * h, z * h);
        Quad(b, inside, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
        Quad(b, inside, P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1));
        Quad(b, inside, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));
        Quad(b, inside, P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1));
        Quad(b, inside, P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));
        Quad(b, inside, P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1));
        return [.. b];
    }

    /// <summary>
    /// Point i of n on a circle of radius 0.5 at height y. With n = 18, i = 0 gives (0.5, y, 0) and
    /// i = 9 the opposite side; i = n comes back to the start, so the last side closes the ring
    /// without a wrap-around.
    /// </summary>
    private static Vector3 Ring(int i, int n, float y)
    {
        float a = MathF.Tau * i / n;
        return new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f);
    }

    private static Vector3[] Cylinder()
    {
        var b = new List<Vector3>();
        var inside = Vector3.Zero;
        var top = new Vector3(0, 0.5f, 0);
        var bottom = new Vector3(0, -0.5f, 0);
        for (int i = 0; i < RoundSides; i++)
        {
            var a0 = Ring(i, RoundSides, -0.5f);
            var a1 = Ring(i + 1, RoundSides, -0.5f);
            var b0 = Ring(i, RoundSides, 0.5f);
            var b1 = Ring(i + 1, RoundSides, 0.5f);
            // Each side adds a wall quad and one slice of each cap: 12 vertices, 216 for the whole
            // cylinder.
            Quad(b, inside, a0, a1, b1, b0);
            Triangle(b, inside, top, b0, b1);
            Triangle(b, inside, bottom, a0, a1);
        }
        return [.. b];
    }

    private static Vector3[] Cone()
    {
        var b = new List<Vector3>();
        // Halfway between the base and the solid's middle, clear of the base and the slanted
        // sides.
        var inside = new Vector3(0, -0.25f, 0);
        var tip = new Vector3(0, 0.5f, 0);
        var bottom = new Vector3(0, -0.5f, 0);
        for (int i = 0; i < RoundSides; i++)
        {
            var a0 = Ring(i, RoundSides, -0.5f);
            var a1 = Ring(i + 1, RoundSides, -0.5f);
            Triangle(b, inside, a0, a1, tip);
            Triangle(b, inside, bottom, a0, a1);
        }
        return [.. b];
    }

    private static Vector3[] Sphere()
    {
        var b = new List<Vector3>();
        var inside = Vector3.Zero;
        Vector3 P(int slice, int stack)
        {
            // Latitude runs from -90 degrees at stack 0, the bottom pole, to +90 degrees at the
            // last stack.
            float lat = MathF.PI * stack / SphereStacks - MathF.PI / 2;
            float lon = MathF.Tau * slice / SphereSlices;
            return new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon)) * 0.5f;
        }
        for (int st = 0; st < SphereStacks; st++)
        {
            for (int sl = 0; sl < SphereSlices; sl++)
            {
                var a = P(sl, st);
                var c = P(sl + 1, st);
                var d = P(sl + 1, st + 1);
                var e = P(sl, st + 1);
                // In the bottom row a and c both sit on the pole, and in the top row d and e do,
                // so the triangle that would have no area is left out.
                if (st > 0) Triangle(b, inside, a, c, d);
                if (st < SphereStacks - 1) Triangle(b, inside, a, d, e);
            }
        }
        return [.. b];
    }

    private static Vector3[] Plane()
    {
        // Flat: "outward" is up, so orient from a point below it.
        var b = new List<Vector3>();
        var inside = new Vector3(0, -1, 0);
        Quad(b, inside, new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f));
        return [.. b];
    }

    /// <summary>
    /// A ramp rising towards +z, from an edge at z = -0.5 to full height at z = 0.5.
    /// </summary>
    private static Vector3[] Wedge()
    {
        var b = new List<Vector3>();
        // The slope is the plane y = z, which passes through the origin, so the origin could not
        // orient it: the dot product would be about zero. This point has y below z and is properly
        // inside.
        var inside = new Vector3(0, -0.25f, 0.2f);
        Vector3 lowL = new(-0.5f, -0.5f, -0.5f), lowR = new(0.5f, -0.5f, -0.5f);
        Vector3 backL = new(-0.5f, -0.5f, 0.5f), backR = new(0.5f, -0.5f, 0.5f);
        Vector3 topL = new(-0.5f, 0.5f, 0.5f), topR = new(0.5f, 0.5f, 0.5f);
        Quad(b, inside, lowL, lowR, backR, backL);
        Quad(b, inside, backL, backR, topR, topL);
        Quad(b, inside, lowL, lowR, topR, topL);
        Triangle(b, inside, lowL, backL, topL);
        Triangle(b, inside, lowR, backR, topR);
        return [.. b];
    }

    /// <summary>Adds a triangle of a convex solid, turned to face away from an interior point.</summary>
    private static void Triangle(List<Vector3> v, Vector3 interior, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var outward = (a + b + c) / 3f - interior;
        // For the plane's first triangle the normal comes out as (0, -1, 0) while outward has y =
        // 1; the dot product is -1, so b and c swap and it faces up.
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        v.Add(a);
        v.Add(b);
        v.Add(c);
    }

    /// <summary>
    /// The corners must run round the edge in order, either way, because the split follows the
    /// diagonal from a to c.
    /// </summary>
    private static void Quad(List<Vector3> v, Vector3 interior, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(v, interior, a, b, c);
        Triangle(v, interior, a, c, d);
    }
}
