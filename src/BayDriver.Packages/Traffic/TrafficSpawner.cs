using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.Traffic;

/// <summary>The traffic package's spawner; levels keep its object on the vehicle the player drives. It spawns nothing yet.</summary>
public sealed class TrafficSpawner : Behaviour
{
}
