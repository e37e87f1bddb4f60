using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// Drives a vehicle body. Only a controller whose <see cref="CanControl"/> flag is set and which is
/// enabled reads the player's driving input.
/// </summary>
public class VehicleController : Behaviour
{
    /// <summary>The player-control flag: the player drives this vehicle.</summary>
    public bool CanControl { get; set; }

    /// <summary>Driven by the computer (traffic); such vehicles report no collisions to the truck camera.</summary>
    public bool IsComputerDriven { get; set; }

    /// <summary>Forward speed in km/h (negative when reversing).</summary>
    public float SpeedKmh { get; protected set; }
}
