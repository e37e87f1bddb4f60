using System.Numerics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>Moves its object gently up and down about where the scene put it (the guidance arrows).</summary>
public sealed class Bob : Behaviour
{
    /// <summary>Metres above and below the rest height.</summary>
    public float amplitude = 0.18f;

    /// <summary>Radians per second of game time.</summary>
    public float speed = 3f;

    private Vector3 _rest;

    protected override void OnCreate() => _rest = Transform.LocalPosition;

    protected override void OnUpdate() =>
        Transform.LocalPosition = _rest + new Vector3(0, amplitude * MathF.Sin(speed * (float)Time.Time), 0);
}
