using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// The guidance arrow's look: two flat gold chevrons, one behind the other, lying level and
/// pointing along +z (the tip lifted a little), drawn over everything so a deck above never hides them. The pointer it rides
/// on turns toward the target (and tips down toward it); the chevrons keep only its heading.
/// </summary>
public sealed class GuidanceChevron : Behaviour
{
    private static readonly Quaternion Tilt = Rotations.FromEuler(-18f, 0, 0);
    private static ShapeMesh? s_mesh;

    public static ShapeMesh Mesh => s_mesh ??= Build();

    /// <summary>Adds the chevrons under <paramref name="pointer"/>.</summary>
    public static SceneObject Attach(SceneObject pointer)
    {
        var obj = pointer.Scene.CreateObject("Chevron", pointer);
        var shape = Shape.AddMesh(obj, Mesh);
        shape.OnTop = true;
        obj.AddComponent(new GuidanceChevron());
        return obj;
    }

    // The pose versions of the chevrons and their pointer right after the last turn: while
    // neither has moved since, the turn would give the very rotation they have, so it is skipped.
    private Transform? _turnedWith;
    private int _ownVersion = -1, _parentVersion = -1;

    protected override void OnLateUpdate()
    {
        var parent = Transform.Parent;
        if (parent is null) return;
        if (ReferenceEquals(parent, _turnedWith) && Transform.Version == _ownVersion && parent.Version == _parentVersion) return;
        var forward = QuaternionMath.Rotate(Vector3.UnitZ, parent.Rotation);
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 1e-8f) return; // straight down: keep the last heading
        // Level, but for a slight lift of the tip, so a chase camera behind and above sees its face.
        Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(flat), Vector3.UnitY) * Tilt;
        _turnedWith = parent;
        _ownVersion = Transform.Version;
        _parentVersion = parent.Version;
    }

    private static ShapeMesh Build()
    {
        var b = new LowPolyBuilder();
        var top = Color.FromHex("#ffc83d");
        var side = Color.FromHex("#b8860b");
        var under = Color.FromHex("#6b4e08");
        Chevron(b, 0.36f, 0.85f, top, side, under);
        Chevron(b, -0.42f, 0.62f, top.Scaled(0.92f), side, under);
        return b.Build("guidance chevron");
    }

    /// <summary>One chevron, its tip at <paramref name="tipZ"/>, scaled by <paramref name="scale"/>, 0.14 m thick.</summary>
    private static void Chevron(LowPolyBuilder b, float tipZ, float scale, Color top, Color side, Color under)
    {
        // The outline seen from above, round the V: tip, right arm, notch, left arm.
        Vector3 P(float x, float z, float y) => new(x * scale, y, tipZ + z * scale);
        var outline = new (float X, float Z)[] { (0, 0), (0.72f, -0.7f), (0.72f, -1.12f), (0, -0.42f), (-0.72f, -1.12f), (-0.72f, -0.7f) };
        const float h = 0.07f;
        // Top and bottom: the two arms are convex quads meeting on the centre line.
        foreach (var (y, color, n) in new[] { (h, top, Vector3.UnitY), (-h, under, -Vector3.UnitY) })
        {
            b.Quad(P(0, 0, y), P(0.72f, -0.7f, y), P(0.72f, -1.12f, y), P(0, -0.42f, y), color, n, unlit: color == top);
            b.Quad(P(0, 0, y), P(0, -0.42f, y), P(-0.72f, -1.12f, y), P(-0.72f, -0.7f, y), color, n, unlit: color == top);
        }
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var c = outline[(i + 1) % outline.Length];
            var edge = new Vector2(c.X - a.X, c.Z - a.Z);
            // The outline runs clockwise seen from above, so outward is to the left of each edge.
            var outward = new Vector3(-edge.Y, 0, edge.X);
            b.Quad(P(a.X, a.Z, h), P(c.X, c.Z, h), P(c.X, c.Z, -h), P(a.X, a.Z, -h), side, outward);
        }
    }
}
