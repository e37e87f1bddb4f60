using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.Vehicles;

/// <summary>Where the wheel view sits on a vehicle.</summary>
public class WheelCameraMount : Behaviour
{
}
