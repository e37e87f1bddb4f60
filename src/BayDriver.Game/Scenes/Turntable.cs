using System.Numerics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Scenes;

/// <summary>Turns its object slowly about the vertical axis (the showroom pad).</summary>
public sealed class Turntable : Behaviour
{
    /// <summary>Degrees of yaw per second of game time.</summary>
    public float DegreesPerSecond = 10f;

    protected override void OnUpdate()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime * (MathF.PI / 180f));
        Transform.LocalRotation = turn * Transform.LocalRotation;
    }
}
