/*
 * Advances an angle by frame time on each update and sets the object's position and heading from
 * it.
 */
using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Desktop.Tests;

/// <summary>Drives its object round a circle (moving shapes for the demo scene).</summary>
public sealed class WindowTestSpinner : Behaviour
{
    public Vector3 Centre { get; set; }
    public float Radius { get; set; } = 8f;
    public float DegreesPerSecond { get; set; } = 20f;
    public float Angle { get; set; }

    protected override void OnUpdate()
    {
        Angle += DegreesPerSecond * Time.DeltaTime;
        float a = Angle * Rotations.Deg2Rad;
        // Angle 0 lies on the +z side of Centre, and growing angles turn towards +x.
        Transform.Position = Centre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * Radius;
        // The extra 90 degrees point the object along the circle's tangent.
        Transform.Rotation = Rotations.FromEuler(0, Angle + 90f, 0);
    }
}
