using System.Numerics;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// A place in a level: a position in metres and a heading in degrees (0 faces +z, 90 faces +x).
/// With <see cref="OnTruck"/> both are in the standing carrier's own frame (origin on the ground
/// under its middle, +z toward the cab), so decks and ramps keep their places wherever the truck
/// stands.
/// </summary>
public readonly record struct Spot(Vector3 Position, float Yaw = 0f, bool OnTruck = false)
{
    public static Spot World(float x, float y, float z, float yaw = 0f) => new(new Vector3(x, y, z), yaw);

    public static Spot Truck(float x, float y, float z, float yaw = 0f) => new(new Vector3(x, y, z), yaw, OnTruck: true);
}
