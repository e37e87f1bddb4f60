using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// The on-screen driving controls (gas, brake, left, right, change camera). While its object is
/// hidden no driving input reaches any vehicle.
/// </summary>
public class DrivingControls : Behaviour
{
}
