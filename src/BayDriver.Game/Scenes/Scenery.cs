/*
 * Builds fixed scenery out of coloured primitive shapes, every one of them added as static.
 * Ground, Slab, Tree, Lamp and Shed each create one scene object, hang their shapes on it at local
 * offsets and return it, so the object's origin is the piece's foot. Line creates no object of its
 * own: it adds a stripe to a slab that must already exist. TreeRing calls Tree repeatedly with
 * seeded positions and heights. The only shared state is the read-only palette.
 */
using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Scenes;

/// <summary>Static low-poly set pieces shared by the scenes: ground, asphalt, trees, lamps, sheds.</summary>
public static class Scenery
{
    public static readonly Color Grass = Color.FromHex("#7cc45a");
    public static readonly Color Asphalt = Color.FromHex("#4a4f57");
    public static readonly Color Concrete = Color.FromHex("#b9bec6");
    public static readonly Color Marking = Color.FromHex("#f4f4f0");
    public static readonly Color Leaves = Color.FromHex("#3f7d4a");
    public static readonly Color Trunk = Color.FromHex("#7a5635");

    public static SceneObject Ground(Scene scene, float size = 400f)
    {
        var obj = scene.CreateObject("Ground");
        Shape.Add(obj, ShapeKind.Plane, new Vector3(size, 0f, size), Grass, isStatic: true);
        return obj;
    }

    /// <summary>A flat slab of asphalt (or concrete) lying on the ground, its top at y = height.</summary>
    public static SceneObject Slab(Scene scene, string name, Vector3 center, Vector2 size, Color color, float height = 0.02f)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = center;
        // Raising the box by half its height puts its underside at center.Y, so the top is at
        // center.Y + height and equals height only when center.Y is 0.
        Shape.Add(obj, ShapeKind.Box, new Vector3(size.X, height, size.Y), color, new Vector3(0, height / 2f, 0), isStatic: true);
        return obj;
    }

    /// <summary>A painted line on a slab whose top is at y = top.</summary>
    public static void Line(SceneObject slab, Vector3 localCenter, Vector2 size, Color? color = null)
    {
        // localCenter is the middle of a stripe 0.01 thick, so with its y at the slab's top, 0.005
        // shows above the surface. The default colour is null because Marking is not a
        // compile-time constant.
        var s = Shape.Add(slab, ShapeKind.Box, new Vector3(size.X, 0.01f, size.Y), color ?? Marking, localCenter, isStatic: true);
        s.Unlit = true;
    }

    /// <summary>
    /// Proportions scale with height, and the parts overlap so no gap shows. At height 6 the trunk
    /// spans 0 to 1.8, the lower cone 1.47 to 4.77 and the upper cone 3.6 to 6, so the tip lands
    /// exactly at height.
    /// </summary>
    public static SceneObject Tree(Scene scene, Vector3 position, float height = 6f)
    {
        var obj = scene.CreateObject("Tree");
        obj.Transform.Position = position;
        Shape.Add(obj, ShapeKind.Cylinder, new Vector3(0.35f, height * 0.3f, 0.35f), Trunk, new Vector3(0, height * 0.15f, 0), isStatic: true);
        Shape.Add(obj, ShapeKind.Cone, new Vector3(height * 0.42f, height * 0.55f, height * 0.42f), Leaves, new Vector3(0, height * 0.52f, 0), isStatic: true);
        Shape.Add(obj, ShapeKind.Cone, new Vector3(height * 0.3f, height * 0.4f, height * 0.3f), Leaves.Scaled(1.12f), new Vector3(0, height * 0.8f, 0), isStatic: true);
        return obj;
    }

    public static SceneObject Lamp(Scene scene, Vector3 position, float yawDegrees = 0f)
    {
        var obj = scene.CreateObject("Lamp");
        obj.Transform.Position = position;
        obj.Transform.Rotation = Rotations.FromEuler(0, yawDegrees, 0);
        var pole = Color.FromHex("#3b4048");
        Shape.Add(obj, ShapeKind.Cylinder, new Vector3(0.18f, 7f, 0.18f), pole, new Vector3(0, 3.5f, 0), isStatic: true);
        // The arm reaches from z = -0.1 to 1.3, so at zero yaw the lamp overhangs toward +z.
        Shape.Add(obj, ShapeKind.Box, new Vector3(0.2f, 0.15f, 1.4f), pole, new Vector3(0, 7f, 0.6f), isStatic: true);
        var head = Shape.Add(obj, ShapeKind.Box, new Vector3(0.45f, 0.12f, 0.7f), Color.FromHex("#fff3c4"), new Vector3(0, 6.9f, 1.2f), isStatic: true);
        head.Unlit = true;
        return obj;
    }

    /// <summary>A workshop with an open door facing −z, its floor centred on <paramref name="position"/>.</summary>
    public static SceneObject Shed(Scene scene, Vector3 position, Vector3 size, Color walls, Color roof)
    {
        var obj = scene.CreateObject("Shed");
        obj.Transform.Position = position;
        float w = size.X, h = size.Y, d = size.Z, t = 0.4f;
        Shape.Add(obj, ShapeKind.Box, new Vector3(w, h, t), walls, new Vector3(0, h / 2, d / 2), isStatic: true);
        Shape.Add(obj, ShapeKind.Box, new Vector3(t, h, d), walls, new Vector3(-w / 2, h / 2, 0), isStatic: true);
        Shape.Add(obj, ShapeKind.Box, new Vector3(t, h, d), walls, new Vector3(w / 2, h / 2, 0), isStatic: true);
        // The lintel takes the top quarter of the front: with h = 4 it spans 3 to 4 and leaves an
        // opening 3 high.
        float lintel = h * 0.25f;
        Shape.Add(obj, ShapeKind.Box, new Vector3(w, lintel, t), walls, new Vector3(0, h - lintel / 2, -d / 2), isStatic: true);
        // Side walls are centred on the edges and stick out 0.2, so the 0.4 overhang leaves eaves
        // of 0.2.
        Shape.Add(obj, ShapeKind.Box, new Vector3(w + 0.8f, 0.35f, d + 0.8f), roof, new Vector3(0, h + 0.17f, 0), isStatic: true);
        Shape.Add(obj, ShapeKind.Box, new Vector3(w - 0.6f, 0.03f, d - 0.6f), Concrete, new Vector3(0, 0.03f, 0), isStatic: true);
        return obj;
    }

    /// <summary>A loose ring of trees round the origin, seeded so every build looks the same.</summary>
    public static void TreeRing(Scene scene, float radius, int count, int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            // Even spacing plus a jitter of up to 0.15 radians either way. The draws run angle,
            // radius, height for each tree; reordering or adding one changes the layout for every
            // seed.
            float angle = i * MathF.Tau / count + (float)(random.NextDouble() - 0.5) * 0.3f;
            float r = radius + (float)random.NextDouble() * 14f;
            Tree(scene, new Vector3(MathF.Sin(angle) * r, 0, MathF.Cos(angle) * r), 5f + (float)random.NextDouble() * 3f);
        }
    }
}
