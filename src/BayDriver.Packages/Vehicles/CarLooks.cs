using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Scenes;
using static BayDriver.Packages.Vehicles.VehicleParts;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// The drawn cars: a low-poly body per look (a bevelled lower body with wheel arches, a
/// glasshouse with pillars, bumpers, grille, plates, mirrors), one mesh per look and colour shared
/// by every car that shows it, plus head, tail, brake and reverse lights as separate shapes that
/// <see cref="VehicleLights"/> switches. All inside the 1.8 × 1.4 × 4.2 m envelope, origin on the
/// ground under the middle.
/// </summary>
internal static class CarLooks
{
    public const float HalfWidth = 0.89f;
    public const float HalfLength = 2.1f;
    public const float ArchRadius = 0.42f;
    private const float WheelZ = 1.3f;
    private const float Sill = 0.33f;
    private const float Bevel = 0.06f;

    public static readonly Color Plate = Color.FromHex("#e9ecef");
    public static readonly Color Grille = Color.FromHex("#16181b");
    public static readonly Color TailDim = Color.FromHex("#7a1410");
    public static readonly Color TailBright = Color.FromHex("#ff2a1a");
    public static readonly Color ReverseDim = Color.FromHex("#8d949c");
    public static readonly Color ReverseBright = Color.FromHex("#ffffff");

    private static readonly Dictionary<(int, Color), ShapeMesh> Bodies = [];

    /// <summary>The shape of each look: the lower body's top line (z, y) and the glasshouse (rear, roof rear, roof front, front, roof height).</summary>
    private readonly record struct Profile(Vector2[] Top, float CabRear, float RoofRear, float RoofFront, float CabFront, float Roof);

    private static readonly Profile[] Profiles =
    [
        // Sedan: bonnet, glasshouse in the middle, a boot.
        new([new(-2.1f, 0.72f), new(-1.95f, 0.86f), new(-1.25f, 0.9f), new(1.0f, 0.88f), new(1.9f, 0.8f), new(2.1f, 0.68f)], -1.25f, -0.62f, 0.3f, 1.02f, 1.4f),
        // Hatchback: short bonnet, the roof runs to a steep tailgate.
        new([new(-2.1f, 0.8f), new(-2.0f, 0.88f), new(0.9f, 0.88f), new(1.9f, 0.8f), new(2.1f, 0.68f)], -1.98f, -1.72f, 0.28f, 0.95f, 1.42f),
        // Estate: long roof to an upright back.
        new([new(-2.1f, 0.78f), new(-2.02f, 0.88f), new(1.05f, 0.88f), new(1.9f, 0.8f), new(2.1f, 0.68f)], -2.0f, -1.9f, 0.38f, 1.07f, 1.42f),
        // Coupe: low, long bonnet, fastback.
        new([new(-2.1f, 0.7f), new(-1.95f, 0.82f), new(-1.4f, 0.84f), new(0.95f, 0.8f), new(1.9f, 0.74f), new(2.1f, 0.66f)], -1.4f, -0.5f, 0.05f, 0.95f, 1.24f),
        // Pickup: cab forward of an open bed.
        new([new(-2.1f, 0.84f), new(1.2f, 0.88f), new(1.95f, 0.82f), new(2.1f, 0.7f)], -0.2f, -0.12f, 0.55f, 1.2f, 1.46f),
    ];

    public static int LookCount => Profiles.Length;

    /// <summary>Body of <paramref name="look"/> painted <paramref name="paint"/>, built once per pair.</summary>
    public static ShapeMesh Body(int look, Color paint, Color accent)
    {
        lock (Bodies)
        {
            if (Bodies.TryGetValue((look, paint), out var mesh)) return mesh;
            mesh = BuildBody(look, paint, accent);
            Bodies[(look, paint)] = mesh;
            return mesh;
        }
    }

    /// <summary>The body mesh and the lights of a car on <paramref name="root"/>; the lights are returned for <see cref="VehicleLights"/>.</summary>
    public static VehicleLights Dress(SceneObject root, int look, Color paint, Color accent, bool isStatic = false)
    {
        Shape.AddMesh(root, Body(look, paint, accent), isStatic: isStatic);
        var p = Profiles[look];
        float front = HalfLength + 0.012f, rear = -HalfLength - 0.012f;
        float headY = MathF.Min(p.Top[^1].Y - Bevel - 0.08f, 0.56f);
        float tailY = MathF.Min(p.Top[0].Y - Bevel - 0.08f, 0.62f);
        var lights = new VehicleLights();
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Light(root, new Vector3(0.34f, 0.11f, 0.02f), HeadLight, new Vector3(sx * 0.6f, headY, front), isStatic);
            lights.Brake.Add(Light(root, new Vector3(0.3f, 0.12f, 0.02f), TailDim, new Vector3(sx * 0.62f, tailY, rear), isStatic));
            lights.Reverse.Add(Light(root, new Vector3(0.12f, 0.12f, 0.02f), ReverseDim, new Vector3(sx * 0.38f, tailY, rear), isStatic));
        }
        if (isStatic) return lights;
        lights.BrakeOn = TailBright;
        lights.BrakeOff = TailDim;
        lights.ReverseOn = ReverseBright;
        lights.ReverseOff = ReverseDim;
        return root.AddComponent(lights);
    }

    /// <summary>A car for show (parked, or cargo on a deck): body, lights and wheels, no physics.</summary>
    public static void ShowCar(SceneObject obj, int look, Color paint, bool isStatic)
    {
        Dress(obj, look, paint, VehicleParts.Trim, isStatic);
        var wheel = WheelLooks.Mesh(CarBuilder.WheelRadius, 0.24f);
        foreach (float x in (ReadOnlySpan<float>)[-0.78f, 0.78f])
            foreach (float z in (ReadOnlySpan<float>)[-WheelZ, WheelZ])
                Shape.AddMesh(obj, wheel, new Vector3(x, CarBuilder.WheelRadius, z), isStatic);
    }

    private static Shape Light(SceneObject root, Vector3 size, Color color, Vector3 at, bool isStatic)
    {
        var s = Shape.Add(root, ShapeKind.Box, size, color, at, isStatic);
        s.Unlit = true;
        return s;
    }

    private static ShapeMesh BuildBody(int look, Color paint, Color accent)
    {
        var p = Profiles[look];
        var b = new LowPolyBuilder();
        var highlight = paint.Scaled(1.12f);
        var under = Color.FromHex("#141517");

        // Lower body: sampled along z through the profile's corners and round both arches.
        var z = new List<float>();
        foreach (var t in p.Top) z.Add(t.X);
        foreach (float wz in (ReadOnlySpan<float>)[-WheelZ, WheelZ])
            for (int i = 0; i <= 8; i++) z.Add(wz - ArchRadius + 2 * ArchRadius * i / 8f);
        z.Sort();
        var samples = new List<Vector3>();
        foreach (float zi in z)
        {
            if (samples.Count > 0 && zi - samples[^1].X < 0.005f) continue;
            samples.Add(new Vector3(zi, TopAt(p.Top, zi), BottomAt(zi)));
        }
        var bedFrom = look == 4 ? p.CabRear : float.NegativeInfinity;
        var s = samples.ToArray();
        b.Slab(s, HalfWidth, Bevel, paint, k => look == 4 && s[k + 1].X <= bedFrom + 1e-3f ? Trim : paint, highlight, under);

        // Glasshouse: glass sides, front and back; the chamfer round it is the pillars and roof rails.
        float belt = TopAt(p.Top, (p.CabRear + p.CabFront) / 2) - 0.03f;
        var cab = new[]
        {
            new Vector3(p.CabRear, belt + 0.001f, belt),
            new Vector3(p.RoofRear, p.Roof, belt),
            new Vector3(p.RoofFront, p.Roof, belt),
            new Vector3(p.CabFront, belt + 0.001f, belt),
        };
        float cabHalf = HalfWidth - 0.1f;
        b.Slab(cab, cabHalf, 0.1f, Glass, k => k == 1 ? paint : Glass, paint, under, ends: false);
        // B-pillars on the side glass.
        float pillarZ = (p.RoofRear + p.RoofFront) / 2 - 0.05f;
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
            b.Box(new Vector3(sx * (cabHalf + 0.008f), (belt + p.Roof - 0.1f) / 2, pillarZ), new Vector3(0.016f, p.Roof - 0.1f - belt - 0.02f, 0.09f), paint);

        // Bumpers, grille, plates, sills, door seams, mirrors.
        b.BevelBox(new Vector3(0, 0.42f, HalfLength - 0.02f), new Vector3(1.84f, 0.2f, 0.2f), 0.05f, Trim);
        b.BevelBox(new Vector3(0, 0.42f, -HalfLength + 0.02f), new Vector3(1.84f, 0.2f, 0.2f), 0.05f, Trim);
        float noseTop = p.Top[^1].Y - Bevel;
        b.Box(new Vector3(0, (0.52f + noseTop) / 2, HalfLength + 0.006f), new Vector3(0.7f, noseTop - 0.54f, 0.012f), Grille);
        b.Box(new Vector3(0, 0.42f, HalfLength + 0.125f), new Vector3(0.5f, 0.11f, 0.012f), Plate);
        b.Box(new Vector3(0, 0.42f, -HalfLength - 0.125f), new Vector3(0.5f, 0.11f, 0.012f), Plate);
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Box(new Vector3(sx * (HalfWidth + 0.008f), 0.4f, 0), new Vector3(0.016f, 0.1f, 2 * (WheelZ - ArchRadius) - 0.06f), Trim);
            foreach (float seam in look == 4 ? (ReadOnlySpan<float>)[0.55f] : (ReadOnlySpan<float>)[-0.35f, 0.55f])
                b.Box(new Vector3(sx * (HalfWidth + 0.004f), (0.47f + belt) / 2, seam), new Vector3(0.008f, belt - 0.5f, 0.02f), paint.Scaled(0.7f));
            b.Box(new Vector3(sx * (HalfWidth + 0.006f), belt - 0.1f, 0.45f), new Vector3(0.012f, 0.04f, 0.16f), Trim);
            b.Box(new Vector3(sx * (HalfWidth + 0.06f), belt + 0.1f, p.CabFront - 0.22f), new Vector3(0.1f, 0.11f, 0.16f), paint);
            b.Box(new Vector3(sx * (HalfWidth + 0.118f), belt + 0.1f, p.CabFront - 0.22f), new Vector3(0.004f, 0.08f, 0.12f), Glass);
        }

        switch (look)
        {
            case 1: // hatchback: roof spoiler
                b.BevelBox(new Vector3(0, p.Roof + 0.03f, p.RoofRear + 0.12f), new Vector3(1.4f, 0.05f, 0.26f), 0.03f, accent);
                break;
            case 2: // estate: roof rails
                foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
                    b.Box(new Vector3(sx * 0.55f, p.Roof + 0.035f, (p.RoofRear + p.RoofFront) / 2), new Vector3(0.05f, 0.07f, p.RoofFront - p.RoofRear - 0.1f), accent);
                break;
            case 3: // coupe: a rear wing on two struts, stripes over the bonnet
                b.BevelBox(new Vector3(0, 1.0f, -1.92f), new Vector3(1.6f, 0.05f, 0.28f), 0.03f, accent);
                foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
                    b.Box(new Vector3(sx * 0.55f, 0.89f, -1.92f), new Vector3(0.05f, 0.16f, 0.1f), Trim);
                break;
            case 4: // pickup: bed walls and tailgate, a roll bar behind the cab
                foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
                    b.Box(new Vector3(sx * (HalfWidth - 0.05f), 1.0f, (-HalfLength + p.CabRear) / 2), new Vector3(0.1f, 0.28f, p.CabRear + HalfLength - 0.04f), paint);
                b.Box(new Vector3(0, 1.0f, -HalfLength + 0.06f), new Vector3(2 * HalfWidth - 0.2f, 0.28f, 0.08f), accent);
                b.Box(new Vector3(0, 1.3f, p.CabRear - 0.12f), new Vector3(1.5f, 0.06f, 0.06f), Trim);
                foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
                    b.Box(new Vector3(sx * 0.72f, 1.07f, p.CabRear - 0.12f), new Vector3(0.06f, 0.42f, 0.06f), Trim);
                break;
        }
        return b.Build($"car {look}");
    }

    /// <summary>Height of the lower body's top at <paramref name="z"/>: straight lines between the profile's corners.</summary>
    private static float TopAt(Vector2[] top, float z)
    {
        if (z <= top[0].X) return top[0].Y;
        for (int i = 0; i + 1 < top.Length; i++)
        {
            if (z <= top[i + 1].X)
            {
                float t = (z - top[i].X) / (top[i + 1].X - top[i].X);
                return top[i].Y + (top[i + 1].Y - top[i].Y) * t;
            }
        }
        return top[^1].Y;
    }

    /// <summary>Height of the underside: the sill, rising round each wheel as an arch.</summary>
    private static float BottomAt(float z)
    {
        foreach (float wz in (ReadOnlySpan<float>)[-WheelZ, WheelZ])
        {
            float d = z - wz;
            if (MathF.Abs(d) < ArchRadius) return MathF.Max(Sill, 0.33f + MathF.Sqrt(ArchRadius * ArchRadius - d * d));
        }
        return Sill;
    }
}
