using System.Numerics;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// Where a level is played: the kind of place and the yard it closes in, a rectangle on the
/// ground from <see cref="Min"/> to <see cref="Max"/> (x, z). Vehicles cannot leave it: its edge is
/// a wall, fence or row of buildings with a collider. <see cref="Dusk"/> plays it in the evening,
/// the lamps lit.
/// </summary>
public sealed record PlaceEntry(PlaceKind Kind, Vector2 Min, Vector2 Max, bool Dusk = false)
{
    public bool Contains(Vector3 p, float margin = 0f) =>
        p.X >= Min.X + margin && p.X <= Max.X - margin && p.Z >= Min.Y + margin && p.Z <= Max.Y - margin;
}
