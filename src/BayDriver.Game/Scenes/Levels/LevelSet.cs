using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// The static world of a level: grass, pavements, markings and the set pieces of the record's
/// scenery, plus a ring of trees far out. Solid pieces get static box colliders, so the vehicles
/// bump into them; everything here is baked by the renderer.
/// </summary>
internal static class LevelSet
{
    public static readonly Color Container1 = Color.FromHex("#c8553d");
    public static readonly Color Concrete = Color.FromHex("#c9cdd2");
    private static readonly Color Tyre = Color.FromHex("#1d1f23");
    private static readonly Color ConeOrange = Color.FromHex("#ff7a1a");
    private static readonly Color Stripe = Color.FromHex("#f4f4f0");

    /// <summary>Height of paint above the pavement it lies on, metres: its underside clears the highest pavement.</summary>
    public const float PaintLift = 0.02f;

    /// <summary>
    /// Pavements that overlap must not share a top face (the two would flicker through each
    /// other), so each one lies a little higher than the one before, in steps of this, over
    /// <see cref="PavementLayers"/> layers, and a hair narrower, so edges laid flush do not share
    /// a side face either.
    /// </summary>
    private const float PavementStep = 0.0025f;
    private const int PavementLayers = 6;

    /// <summary>Top of every pavement, metres: vehicles drive on the ground collider below, the slab is for the eye.</summary>
    public const float PavementTop = 0.01f;

    public static void Build(LevelScene level)
    {
        var scene = level.Scene;
        var ground = Scenery.Ground(scene, 600f);
        // One wide ground box under everything; the top face is y = 0.
        ground.AddComponent(new BoxCollider { Size = new Vector3(600f, 1f, 600f), Center = new Vector3(0, -0.5f, 0), Friction = 0.9f });
        var record = level.Record;
        Places.Build(level);
        int pavements = 0;
        for (int i = 0; i < record.Scenery.Length; i++)
        {
            int layer = record.Scenery[i].Kind == PropKind.Pavement ? pavements++ % PavementLayers : 0;
            Prop(level, record.Scenery[i], i, layer);
        }
        Scenery.TreeRing(scene, 150f, 40, seed: record.Name.Length * 31 + (int)record.Mode);
    }

    private static void Prop(LevelScene level, PropEntry prop, int index, int layer)
    {
        var (position, rotation) = level.World(prop.Place);
        var scene = level.Scene;
        var size = prop.Size;
        switch (prop.Kind)
        {
            case PropKind.Tree:
                {
                    float height = size.Y > 0 ? size.Y : 6f;
                    var tree = Scenery.Tree(scene, position, height);
                    Solid(tree, new Vector3(0.5f, height, 0.5f), new Vector3(0, height / 2, 0));
                    return;
                }
            case PropKind.Lamp:
                LampPost(scene, position, level.WorldYaw(prop.Place), level.Record.Place.Dusk);
                return;
            case PropKind.Shed:
                var shed = Scenery.Shed(scene, position, size, prop.Color, Color.FromHex("#c0453a"));
                shed.Transform.Rotation = rotation;
                ShedWalls(shed, size);
                return;
        }
        var obj = scene.CreateObject(prop.Kind + " " + RecordCheck.Number(index));
        obj.Transform.SetPositionAndRotation(position, rotation);
        switch (prop.Kind)
        {
            case PropKind.Pavement:
                {
                    // Layer 0 is the yard's own surface, under every pavement of the record.
                    float top = PavementTop + (layer + 1) * PavementStep, inset = layer * 2 * PavementStep;
                    Part(obj, ShapeKind.Box, new Vector3(size.X - inset, top, size.Z - inset), prop.Color, new Vector3(0, top / 2, 0));
                    break;
                }
            case PropKind.Bollard:
                Part(obj, ShapeKind.Cylinder, new Vector3(0.26f, 0.95f, 0.26f), prop.Color, new Vector3(0, 0.475f, 0));
                Part(obj, ShapeKind.Cylinder, new Vector3(0.28f, 0.1f, 0.28f), Stripe, new Vector3(0, 0.78f, 0));
                Solid(obj, new Vector3(0.3f, 1f, 0.3f), new Vector3(0, 0.5f, 0));
                break;
            case PropKind.Planter:
                Part(obj, ShapeKind.Box, size, prop.Color, new Vector3(0, size.Y / 2, 0));
                Part(obj, ShapeKind.Box, new Vector3(size.X - 0.2f, 0.08f, size.Z - 0.2f), Color.FromHex("#5b4636"), new Vector3(0, size.Y + 0.02f, 0));
                Part(obj, ShapeKind.Sphere, new Vector3(size.X * 0.85f, 1.1f, size.Z * 0.85f), Scenery.Leaves.Scaled(1.1f), new Vector3(0, size.Y + 0.45f, 0));
                Solid(obj, size, new Vector3(0, size.Y / 2, 0));
                break;
            case PropKind.Kerb:
                Part(obj, ShapeKind.Box, size, prop.Color, new Vector3(0, size.Y / 2, 0));
                Solid(obj, size, new Vector3(0, size.Y / 2, 0));
                break;
            case PropKind.Building:
                Places.ShopFront(obj, new Vector3(0, 0, -size.Z / 2), size, index, level.Record.Place.Dusk);
                Solid(obj, size, new Vector3(0, size.Y / 2, 0));
                break;
            case PropKind.Wall:
                Part(obj, ShapeKind.Box, size, prop.Color, new Vector3(0, size.Y / 2, 0));
                Part(obj, ShapeKind.Box, new Vector3(size.X + 0.1f, 0.08f, size.Z + 0.1f), Color.FromHex("#d9d4cc"), new Vector3(0, size.Y + 0.04f, 0));
                Solid(obj, size, new Vector3(0, size.Y / 2, 0));
                break;
            case PropKind.Stripe:
                Paint(obj, Vector3.Zero, new Vector2(size.X, size.Z), prop.Color);
                break;
            case PropKind.ParkingSpace:
                Outline(obj, new Vector2(size.X, size.Z), 0.14f, prop.Color, openBack: true);
                break;
            case PropKind.ParkedCar:
                ShowCar(obj, prop.Color);
                Solid(obj, new Vector3(1.8f, 1.4f, 4.2f), new Vector3(0, 0.7f, 0));
                break;
            case PropKind.Container:
                Container(obj, size, prop.Color);
                Solid(obj, size, new Vector3(0, size.Y / 2, 0));
                break;
            case PropKind.Crate:
                Part(obj, ShapeKind.Box, size, prop.Color, new Vector3(0, size.Y / 2, 0));
                Part(obj, ShapeKind.Box, new Vector3(size.X + 0.04f, 0.08f, size.Z + 0.04f), prop.Color.Scaled(0.75f), new Vector3(0, size.Y * 0.5f, 0));
                Solid(obj, size, new Vector3(0, size.Y / 2, 0));
                break;
            case PropKind.Barrier:
                Part(obj, ShapeKind.Box, size, prop.Color, new Vector3(0, size.Y / 2, 0));
                Part(obj, ShapeKind.Box, new Vector3(size.X * 1.1f, size.Y * 0.25f, size.Z + 0.02f), Color.FromHex("#e5484d"), new Vector3(0, size.Y * 0.7f, 0));
                Solid(obj, size, new Vector3(0, size.Y / 2, 0));
                break;
            case PropKind.Cone:
                Part(obj, ShapeKind.Box, new Vector3(0.5f, 0.05f, 0.5f), Tyre, new Vector3(0, 0.025f, 0));
                Part(obj, ShapeKind.Cone, new Vector3(0.4f, 0.75f, 0.4f), ConeOrange, new Vector3(0, 0.42f, 0));
                Part(obj, ShapeKind.Cylinder, new Vector3(0.27f, 0.1f, 0.27f), Stripe, new Vector3(0, 0.45f, 0));
                // Loose, and heavy enough (a weighted base) that a wheel cannot wedge it and fire it
                // through the ground: a vehicle knocks it over and shoves it along.
                obj.AddComponent(new Rigidbody { Mass = 30f, CenterOfMass = new Vector3(0, 0.15f, 0), Friction = 0.8f, LinearDamping = 0.02f, AngularDamping = 0.05f });
                obj.AddComponent(new BoxCollider { Size = new Vector3(0.45f, 0.8f, 0.45f), Center = new Vector3(0, 0.4f, 0) });
                break;
        }
    }

    /// <summary>A lamp post with a collider round its pole; at dusk its head glows and it throws a pool of light.</summary>
    public static void LampPost(Scene scene, Vector3 position, float yaw, bool lit)
    {
        var lamp = Scenery.Lamp(scene, position, yaw);
        Solid(lamp, new Vector3(0.3f, 7f, 0.3f), new Vector3(0, 3.5f, 0));
        if (!lit) return;
        var glow = Part(lamp, ShapeKind.Box, new Vector3(0.5f, 0.1f, 0.75f), Places.LampGlow, new Vector3(0, 6.82f, 1.2f));
        glow.Unlit = true;
        var pool = Part(lamp, ShapeKind.Cylinder, new Vector3(7f, 0.01f, 7f), Places.LampGlow.WithAlpha(0.16f), new Vector3(0, PavementTop + 0.045f, 1.2f));
        pool.Unlit = true;
    }

    /// <summary>The four painted edges of a box, or three with the back (−z) open, lying on the pavement.</summary>
    public static void Outline(SceneObject obj, Vector2 size, float width, Color color, bool openBack = false)
    {
        float hx = size.X / 2, hz = size.Y / 2;
        Paint(obj, new Vector3(-hx, 0, 0), new Vector2(width, size.Y), color);
        Paint(obj, new Vector3(hx, 0, 0), new Vector2(width, size.Y), color);
        Paint(obj, new Vector3(0, 0, hz), new Vector2(size.X + width, width), color);
        if (!openBack) Paint(obj, new Vector3(0, 0, -hz), new Vector2(size.X + width, width), color);
    }

    /// <summary>A flat, unlit strip of paint at <paramref name="at"/> (local; y 0 is the pavement).</summary>
    public static void Paint(SceneObject obj, Vector3 at, Vector2 size, Color color, bool isStatic = true)
    {
        var s = Part(obj, ShapeKind.Box, new Vector3(size.X, 0.01f, size.Y), color, at + new Vector3(0, PavementTop + PaintLift, 0), isStatic);
        s.Unlit = true;
    }

    public static Shape Part(SceneObject obj, ShapeKind kind, Vector3 size, Color color, Vector3 at, bool isStatic = true) =>
        Shape.Add(obj, kind, size, color, at, isStatic);

    /// <summary>A static box collider (no rigid body: scenery).</summary>
    public static void Solid(SceneObject obj, Vector3 size, Vector3 center) =>
        obj.AddComponent(new BoxCollider { Size = size, Center = center });

    private static void Container(SceneObject obj, Vector3 size, Color color)
    {
        Part(obj, ShapeKind.Box, size, color, new Vector3(0, size.Y / 2, 0));
        // Ribs along the sides and a darker frame round the top, each standing a little proud of
        // what it covers, so no two faces share a plane.
        int ribs = Math.Max(2, (int)(size.Z / 1.2f));
        for (int i = 0; i <= ribs; i++)
        {
            float z = -size.Z / 2 + i * size.Z / ribs;
            Part(obj, ShapeKind.Box, new Vector3(size.X + 0.06f, size.Y - 0.2f, 0.08f), color.Scaled(0.82f), new Vector3(0, size.Y / 2, z));
        }
        Part(obj, ShapeKind.Box, new Vector3(size.X + 0.1f, 0.14f, size.Z + 0.1f), color.Scaled(0.7f), new Vector3(0, size.Y - 0.06f, 0));
    }

    /// <summary>A car for show, standing on its object's origin and facing +z; <paramref name="isStatic"/> false where it rides on something.</summary>
    public static void ShowCar(SceneObject obj, Color body, bool isStatic = true)
    {
        // The look follows the paint, so a row of parked cars mixes the five shapes.
        int look = (int)(body.R * 31 + body.G * 17 + body.B * 11) % VehicleFactory.CarLookCount;
        VehicleFactory.ShowCar(obj, look, body, isStatic);
    }

    private static void ShedWalls(SceneObject shed, Vector3 size)
    {
        float w = size.X, h = size.Y, d = size.Z, t = 0.4f;
        Solid(shed, new Vector3(w, h, t), new Vector3(0, h / 2, d / 2));
        Solid(shed, new Vector3(t, h, d), new Vector3(-w / 2, h / 2, 0));
        Solid(shed, new Vector3(t, h, d), new Vector3(w / 2, h / 2, 0));
    }
}
