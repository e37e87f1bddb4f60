using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Rendering;

/// <summary>
/// Something the renderer draws: a lit primitive of a colour at its object's pose (plus an
/// offset). Static shapes never move after the scene loads and are baked into shared meshes.
/// </summary>
public sealed class Shape : Behaviour
{
    public ShapeKind Kind { get; set; } = ShapeKind.Box;
    public Vector3 Size { get; set; } = Vector3.One;
    public Color Color { get; set; } = Color.White;

    /// <summary>Pose of the primitive relative to its object.</summary>
    public Vector3 LocalOffset { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    /// <summary>Never moves or changes once the scene is live: the renderer bakes it.</summary>
    public bool IsStatic { get; set; }

    /// <summary>Drawn without lighting (markings, glowing signs).</summary>
    public bool Unlit { get; set; }

    /// <summary>Drawn last, over everything, and casting no shadow: markers that must never be hidden (the guidance arrow).</summary>
    public bool OnTop { get; set; }

    /// <summary>The triangles of a <see cref="ShapeKind.Mesh"/> shape; it brings its own colours (<see cref="Color"/> is not used).</summary>
    public ShapeMesh? Mesh { get; set; }

    /// <summary>A shape that shows <paramref name="mesh"/> at the object's pose plus an offset.</summary>
    public static Shape AddMesh(SceneObject obj, ShapeMesh mesh, Vector3 offset = default, bool isStatic = false)
        => obj.AddComponent(new Shape { Kind = ShapeKind.Mesh, Mesh = mesh, LocalOffset = offset, IsStatic = isStatic });

    public static Shape Add(SceneObject obj, ShapeKind kind, Vector3 size, Color color, Vector3 offset = default, bool isStatic = false)
        => obj.AddComponent(new Shape { Kind = kind, Size = size, Color = color, LocalOffset = offset, IsStatic = isStatic });

    /// <summary>World matrix of the primitive (row-vector convention).</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalOffset) * Transform.WorldMatrix;
}
