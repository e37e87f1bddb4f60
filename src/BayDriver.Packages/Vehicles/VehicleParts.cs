using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.Vehicles;

/// <summary>Small helpers the vehicle builders share: low-poly parts, wheels, suspension set-up.</summary>
internal static class VehicleParts
{
    public static readonly Color Tyre = Color.FromHex("#1d1f22");
    public static readonly Color Hub = Color.FromHex("#b9bec6");
    public static readonly Color Glass = Color.FromHex("#26384a");
    public static readonly Color Trim = Color.FromHex("#2b2e33");
    public static readonly Color HeadLight = Color.FromHex("#fff6c8");
    public static readonly Color TailLight = Color.FromHex("#d8241c");

    public static Shape Part(SceneObject owner, ShapeKind kind, Vector3 size, Color color, Vector3 offset, Quaternion? rotation = null, bool unlit = false)
    {
        var s = Shape.Add(owner, kind, size, color, offset);
        if (rotation is { } r) s.LocalRotation = r;
        s.Unlit = unlit;
        return s;
    }

    public static Shape Box(SceneObject owner, Vector3 size, Color color, Vector3 offset, bool unlit = false) =>
        Part(owner, ShapeKind.Box, size, color, offset, null, unlit);

    /// <summary>A ray-cast wheel with its drawn tyre and hub; the mount height is set by <see cref="Suspend"/>.</summary>
    public static Wheel Wheel(VehicleController controller, string name, float x, float z, float radius, float width, bool steers, bool driven, bool handbrake)
    {
        var root = controller.SceneObject;
        var visual = root.Scene.CreateObject(name, root);
        Shape.AddMesh(visual, WheelLooks.Mesh(radius, width));
        var wheel = new Wheel(name, new Vector3(x, radius, z), radius)
        {
            Steers = steers,
            Driven = driven,
            Handbrake = handbrake,
            Visual = visual,
        };
        controller.AddWheel(wheel);
        return wheel;
    }

    /// <summary>
    /// Sets each wheel's spring, damper and mount height so that, standing on level ground, every
    /// spring is compressed by <paramref name="compression"/> and the vehicle's origin sits on the
    /// ground. Loads come from the lever rule between the steering axle and the other axles.
    /// </summary>
    public static void Suspend(IReadOnlyList<Wheel> wheels, float mass, float comZ, float travel, float compression, float dampingRatio)
    {
        const float g = 9.81f;
        float front = 0, rear = 0;
        int nf = 0, nr = 0;
        foreach (var w in wheels)
        {
            if (w.Steers) { front += w.Mount.Z; nf++; }
            else { rear += w.Mount.Z; nr++; }
        }
        front /= Math.Max(1, nf);
        rear /= Math.Max(1, nr);
        float frontShare = nf > 0 && nr > 0 ? Math.Clamp((comZ - rear) / (front - rear), 0.05f, 0.95f) : 0.5f;
        foreach (var w in wheels)
        {
            float share = nf > 0 && nr > 0 ? (w.Steers ? frontShare / nf : (1f - frontShare) / nr) : 1f / wheels.Count;
            float load = mass * g * share;
            w.Travel = travel;
            w.Stiffness = load / compression;
            w.Damping = 2f * dampingRatio * MathF.Sqrt(w.Stiffness * load / g);
            w.Mount = new Vector3(w.Mount.X, w.Radius + travel - compression, w.Mount.Z);
            if (w.Visual is { } v) v.Transform.LocalPosition = w.Mount - new Vector3(0, travel - compression, 0);
        }
    }

    /// <summary>Principal moments of a solid box of the given mass and size.</summary>
    public static Vector3 BoxInertia(float mass, Vector3 size) => new(
        mass / 12f * (size.Y * size.Y + size.Z * size.Z),
        mass / 12f * (size.X * size.X + size.Z * size.Z),
        mass / 12f * (size.X * size.X + size.Y * size.Y));

    /// <summary>Parks the rig at the given pose (position on the ground, heading in degrees).</summary>
    public static void Place(SceneObject root, Vector3 position, float yawDegrees)
    {
        root.Transform.Position = position;
        root.Transform.Rotation = Rotations.FromEuler(0, yawDegrees, 0);
    }
}
