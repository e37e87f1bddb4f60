using System.Numerics;
using BayDriver.Engine.Mathematics;

namespace BayDriver.Engine.Rendering;

/// <summary>
/// A triangle list of its own colours, for a <see cref="Shape"/> of kind
/// <see cref="ShapeKind.Mesh"/>: positions in the shape's local frame (scaled by its size), three
/// a triangle, each wound so that (b − a) × (c − a) points out of the solid. Colours and the unlit
/// flag are per triangle. Immutable once built, so one mesh serves every shape that shows it.
/// </summary>
public sealed class ShapeMesh
{
    public ShapeMesh(string name, Vector3[] positions, Color[] colors, bool[] unlit)
    {
        if (positions.Length % 3 != 0) throw new ArgumentException("Positions come three to a triangle.", nameof(positions));
        if (colors.Length != positions.Length / 3 || unlit.Length != colors.Length)
            throw new ArgumentException("One colour and one unlit flag per triangle.", nameof(colors));
        Name = name;
        Positions = positions;
        Colors = colors;
        Unlit = unlit;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Min = positions.Length > 0 ? min : Vector3.Zero;
        Max = positions.Length > 0 ? max : Vector3.Zero;
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Color[] Colors { get; }
    public bool[] Unlit { get; }
    public int TriangleCount => Colors.Length;

    /// <summary>Corners of the box round every vertex, local frame.</summary>
    public Vector3 Min { get; }
    public Vector3 Max { get; }
}
