namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// The pointer that shows the way to the active bay (the one tagged "CP"): it floats
/// <see cref="CarHeight"/> metres above a car's origin, or <see cref="TruckHeight"/> above the
/// truck's, over the vehicle the player drives.
/// </summary>
public sealed record CheckpointEntry(float CarHeight = 2.6f, float TruckHeight = 5.2f);
