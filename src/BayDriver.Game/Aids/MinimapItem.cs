using System.Numerics;

namespace BayDriver.Game.Aids;

public enum MinimapKind : byte
{
    /// <summary>Pavement: the yard's outline.</summary>
    Yard,
    /// <summary>Something solid: a container, a shed, a parked car, a barrier.</summary>
    Solid,
    Bay,
    ActiveBay,
    /// <summary>A vehicle of the level that is not being driven (a car to park, the carrier).</summary>
    Vehicle,
    /// <summary>A computer-driven vehicle.</summary>
    Traffic,
    /// <summary>The vehicle the player drives (the map's centre).</summary>
    Driven,
}

/// <summary>
/// A rectangle on the minimap, in map units: <see cref="Centre"/> from the map's centre (x to the
/// right, y up, 1 = the map's edge), <see cref="HalfSize"/> across and along, <see cref="Angle"/>
/// radians clockwise from up.
/// </summary>
public readonly record struct MinimapItem(MinimapKind Kind, Vector2 Centre, Vector2 HalfSize, float Angle);
