using System.Numerics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.Vehicles;

/// <summary>A camera post in the scene that aims itself at its current target while tracking.</summary>
public class FixedCameraMount : Behaviour
{
    public Transform? CurrentTarget { get; set; }

    public bool Tracking { get; set; }

    /// <summary>Height above the target's origin that the mount aims at, metres.</summary>
    public float AimHeight { get; set; } = 1f;

    /// <summary>The scene's first truck camera, looked up when the mount was created.</summary>
    public ITruckCamera? TruckCamera { get; private set; }

    /// <summary>Moves the mount to the scene root, keeping its world pose.</summary>
    public void DetachFromParent() => Transform.SetParent(null, true);

    /// <summary>Turns the mount toward its target now (also done after every frame while tracking).</summary>
    public void Aim()
    {
        if (CurrentTarget is not { } t || t.SceneObject.IsDestroyed) return;
        var to = t.Position + Vector3.UnitY * AimHeight - Transform.Position;
        if (to.LengthSquared() > 1e-6f) Transform.LookAt(t.Position + Vector3.UnitY * AimHeight);
    }

    protected override void OnCreate() => TruckCamera = Scene.FindObjectOfType<ITruckCamera>();

    protected override void OnLateUpdate()
    {
        if (Tracking) Aim();
    }
}
