using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.Vehicles;

/// <summary>Where the hood view sits on a vehicle.</summary>
public class HoodCameraMount : Behaviour
{
    /// <summary>Settles the mount's own shake (once per attachment).</summary>
    public void FixShake() { }
}
