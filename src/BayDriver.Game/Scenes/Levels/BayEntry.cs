using System.Numerics;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// A bay, in filling order: <see cref="Place"/> is where the parked vehicle's origin stands (so
/// the bay's distance test measures from there), <see cref="Size"/> the painted box (width across,
/// length along the heading), which is also the footprint of its trigger volume.
/// </summary>
public sealed record BayEntry(Spot Place, Vector2 Size);
