using System.Numerics;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// A loop that ambient cars drive round: its corners (x, z) in order, closed back to the first,
/// the number of cars on it and their speed (m/s). A loop keeps clear of the bays and the
/// carrier, so traffic never stands in a bay or on a ramp.
/// </summary>
public sealed record TrafficEntry(Vector2[] Corners, int Cars, float Speed = 4f);
