using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Rendering;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// A drawn wheel: a tyre with a raised tread edge, a steel rim standing a little proud of the
/// sidewall and five dark spoke slots, so the spin reads from any side. Axle along x; one mesh per
/// size, shared.
/// </summary>
internal static class WheelLooks
{
    private const int Sides = 14;
    private static readonly Color Sidewall = Color.FromHex("#26282c");
    private static readonly Dictionary<(float, float), ShapeMesh> Meshes = [];

    public static ShapeMesh Mesh(float radius, float width)
    {
        lock (Meshes)
        {
            if (Meshes.TryGetValue((radius, width), out var mesh)) return mesh;
            var b = new LowPolyBuilder();
            b.CylinderX(Vector3.Zero, radius, width, Sides, VehicleParts.Tyre, Sidewall);
            float rim = radius * 0.62f;
            b.CylinderX(Vector3.Zero, rim, width + 0.014f, Sides, VehicleParts.Hub, VehicleParts.Hub, MathF.PI / Sides);
            b.CylinderX(Vector3.Zero, radius * 0.18f, width + 0.04f, 8, VehicleParts.Trim);
            for (int i = 0; i < 5; i++)
            {
                var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Tau * i / 5);
                var at = QuaternionMath.Rotate(new Vector3(0, rim * 0.6f, 0), spin);
                b.Box(at, new Vector3(width + 0.024f, rim * 0.5f, rim * 0.2f), spin, VehicleParts.Trim);
            }
            mesh = b.Build($"wheel {radius:0.00}×{width:0.00}");
            Meshes[(radius, width)] = mesh;
            return mesh;
        }
    }
}
