namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// The autopilot's road for one turn (one car, or the truck): the points passed on the way and
/// the pose parked in. With <see cref="Approach"/> above 0 the last leg runs straight along the
/// target's heading for that many metres, so the vehicle arrives aligned.
/// </summary>
public sealed record RouteEntry(Waypoint[] Via, Spot Target, float Approach = 0f, bool FinalReverse = false, float FinalSpeed = 0f);
