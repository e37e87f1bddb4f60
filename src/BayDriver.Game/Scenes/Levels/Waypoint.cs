using System.Numerics;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// A point an autopilot route passes (the vehicle's origin). <see cref="Reverse"/> drives the leg
/// that ends here backward; <see cref="SpeedLimit"/> (m/s, 0 = the route's cruise speed) caps it.
/// </summary>
public readonly record struct Waypoint(Vector3 Position, bool Reverse = false, float SpeedLimit = 0f, bool OnTruck = false)
{
    public static Waypoint World(float x, float z, bool reverse = false, float speedLimit = 0f) =>
        new(new Vector3(x, 0f, z), reverse, speedLimit);

    public static Waypoint Truck(float x, float y, float z, bool reverse = false, float speedLimit = 0f) =>
        new(new Vector3(x, y, z), reverse, speedLimit, OnTruck: true);
}
