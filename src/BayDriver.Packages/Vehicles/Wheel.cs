using System.Numerics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// A ray-cast wheel: a suspension that hangs from <see cref="Mount"/> (vehicle-local, the top of
/// its travel) straight down the vehicle's up axis, and a tyre of <see cref="Radius"/>. Forces in
/// newtons, stiffness in N/m, damping in N·s/m.
/// </summary>
public sealed class Wheel
{
    public Wheel(string name, Vector3 mount, float radius)
    {
        Name = name;
        Mount = mount;
        Radius = radius;
    }

    public string Name { get; }

    public Vector3 Mount { get; set; }

    public float Radius { get; set; }

    /// <summary>Suspension travel below the mount, metres.</summary>
    public float Travel { get; set; } = 0.25f;

    public float Stiffness { get; set; } = 38000f;

    public float Damping { get; set; } = 3400f;

    public bool Steers { get; set; }

    public bool Driven { get; set; }

    /// <summary>Rear wheels lock and lose grip with the handbrake.</summary>
    public bool Handbrake { get; set; }

    /// <summary>The object drawn as this wheel; the controller moves, steers and spins it.</summary>
    public SceneObject? Visual { get; set; }

    // State of the last step.
    public bool Grounded { get; internal set; }

    /// <summary>Suspension compression, 0 (fully extended) to <see cref="Travel"/>.</summary>
    public float Compression { get; internal set; }

    /// <summary>Load on the tyre, newtons.</summary>
    public float Load { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }

    public Vector3 ContactNormal { get; internal set; }

    /// <summary>What the tyre stands on; null when static scenery or in the air.</summary>
    public Engine.Physics.Rigidbody? Ground { get; internal set; }

    /// <summary>Spin angle of the visual, radians.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>Steering angle of this wheel, degrees.</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Length of suspension and tyre a ray covers from the mount.</summary>
    public float RayLength => Travel + Radius;
}
