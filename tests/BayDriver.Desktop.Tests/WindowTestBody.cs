using System.Numerics;
using BayDriver.Engine.Physics;

namespace BayDriver.Desktop.Tests;

/// <summary>A body that reports a drawn pose of its own, away from its object's pose (interpolation stand-in).</summary>
public sealed class WindowTestBody : Rigidbody
{
    public Vector3 DrawnPosition { get; set; }
    public Quaternion DrawnRotation { get; set; } = Quaternion.Identity;

    public override bool TryGetRenderPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        position = DrawnPosition;
        rotation = DrawnRotation;
        return true;
    }
}
