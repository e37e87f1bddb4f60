using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Scenes;

/// <summary>
/// A car-carrier truck made of shapes, for display only (no body, no wheels that drive): cab at
/// +z, two decks with a car on each, the ramp folded at the back. About 2.5 × 4 × 12 m.
/// </summary>
public static class PlaceholderTruck
{
    private static readonly Color Chassis = Color.FromHex("#2b2f36");
    private static readonly Color Deck = Color.FromHex("#a9b2bd");
    private static readonly Color Tyre = Color.FromHex("#1d1f23");
    private static readonly Color Hub = Color.FromHex("#c9ced6");
    private static readonly Color Glass = Color.FromHex("#2e4257");
    private static readonly Color Light = Color.FromHex("#fff6d8");

    public static SceneObject Build(Scene scene, string name, GarageTruck look, SceneObject? parent = null)
    {
        var root = scene.CreateObject(name, parent);
        void Box(Vector3 size, Color color, Vector3 at) => Shape.Add(root, ShapeKind.Box, size, color, at);

        // Chassis and cab.
        Box(new Vector3(2.2f, 0.4f, 11.6f), Chassis, new Vector3(0, 1.0f, -0.4f));
        Box(new Vector3(2.5f, 2.3f, 2.3f), look.Cab, new Vector3(0, 2.35f, 4.3f));
        Box(new Vector3(2.5f, 0.6f, 0.5f), look.Cab.Scaled(0.8f), new Vector3(0, 1.35f, 5.5f));
        Box(new Vector3(2.3f, 0.95f, 0.06f), Glass, new Vector3(0, 2.85f, 5.46f));
        Box(new Vector3(0.06f, 0.8f, 1.2f), Glass, new Vector3(-1.26f, 2.85f, 4.6f));
        Box(new Vector3(0.06f, 0.8f, 1.2f), Glass, new Vector3(1.26f, 2.85f, 4.6f));
        Box(new Vector3(2.4f, 0.5f, 1.6f), look.Trim, new Vector3(0, 3.75f, 4.0f));
        Box(new Vector3(2.6f, 0.25f, 0.3f), Chassis, new Vector3(0, 1.0f, 5.7f));
        var left = Shape.Add(root, ShapeKind.Box, new Vector3(0.45f, 0.25f, 0.05f), Light, new Vector3(-0.85f, 1.6f, 5.76f));
        var right = Shape.Add(root, ShapeKind.Box, new Vector3(0.45f, 0.25f, 0.05f), Light, new Vector3(0.85f, 1.6f, 5.76f));
        left.Unlit = right.Unlit = true;

        // Decks with their rails and posts.
        Box(new Vector3(2.5f, 0.15f, 8.6f), Deck, new Vector3(0, 1.45f, -1.4f));
        Box(new Vector3(2.5f, 0.15f, 8.6f), Deck, new Vector3(0, 3.35f, -1.4f));
        foreach (float x in (float[])[-1.22f, 1.22f])
        {
            Box(new Vector3(0.08f, 0.18f, 8.6f), look.Trim, new Vector3(x, 1.6f, -1.4f));
            Box(new Vector3(0.08f, 0.18f, 8.6f), look.Trim, new Vector3(x, 3.5f, -1.4f));
            foreach (float z in (float[])[2.7f, -1.4f, -5.5f])
                Box(new Vector3(0.12f, 1.9f, 0.12f), Chassis, new Vector3(x, 2.4f, z));
        }

        // Ramp folded up at the back.
        var ramp = Shape.Add(root, ShapeKind.Box, new Vector3(2.3f, 0.1f, 1.8f), Deck.Scaled(0.9f), new Vector3(0, 2.2f, -6.0f));
        ramp.LocalRotation = Rotations.FromEuler(-70f, 0, 0);

        // Wheels: one front axle under the cab, the rear axles under the decks.
        Wheels(root, 4.0f);
        for (int i = 0; i < look.RearAxles; i++) Wheels(root, -3.0f - i * 1.15f);

        // Cars on the decks, in the trim and a contrasting colour.
        Car(root, new Vector3(0, 1.52f, -1.0f), look.Trim.Scaled(0.95f));
        Car(root, new Vector3(0, 3.42f, -1.8f), Color.FromHex("#3fb8c9"));
        return root;
    }

    private static void Wheels(SceneObject root, float z)
    {
        var side = Rotations.FromEuler(0, 0, 90f);
        foreach (float x in (float[])[-1.1f, 1.1f])
        {
            var tyre = Shape.Add(root, ShapeKind.Cylinder, new Vector3(1.05f, 0.5f, 1.05f), Tyre, new Vector3(x, 0.52f, z));
            tyre.LocalRotation = side;
            var hub = Shape.Add(root, ShapeKind.Cylinder, new Vector3(0.5f, 0.52f, 0.5f), Hub, new Vector3(x, 0.52f, z));
            hub.LocalRotation = side;
        }
    }

    /// <summary>A small car standing on <paramref name="floor"/> (its wheels touch it), facing +z.</summary>
    private static void Car(SceneObject root, Vector3 floor, Color body)
    {
        Shape.Add(root, ShapeKind.Box, new Vector3(1.7f, 0.55f, 3.9f), body, floor + new Vector3(0, 0.55f, 0));
        Shape.Add(root, ShapeKind.Box, new Vector3(1.5f, 0.45f, 2.0f), Glass, floor + new Vector3(0, 1.05f, -0.2f));
        Shape.Add(root, ShapeKind.Box, new Vector3(1.52f, 0.08f, 2.02f), body, floor + new Vector3(0, 1.3f, -0.2f));
        var side = Rotations.FromEuler(0, 0, 90f);
        foreach (float x in (float[])[-0.8f, 0.8f])
            foreach (float z in (float[])[1.25f, -1.25f])
            {
                var w = Shape.Add(root, ShapeKind.Cylinder, new Vector3(0.6f, 0.25f, 0.6f), Tyre, floor + new Vector3(x, 0.3f, z));
                w.LocalRotation = side;
            }
    }
}
