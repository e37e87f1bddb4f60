using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.Vehicles;

/// <summary>A camera post in the scene that aims itself at its current target while tracking.</summary>
public class FixedCameraMount : Behaviour
{
    public Transform? CurrentTarget { get; set; }
    public bool Tracking { get; set; }

    /// <summary>Moves the mount to the scene root, keeping its world pose.</summary>
    public void DetachFromParent() => Transform.SetParent(null, true);
}
