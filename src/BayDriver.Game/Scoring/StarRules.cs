namespace BayDriver.Game.Scoring;

/// <summary>
/// How a finished run is scored: one star for the win, one for finishing within the level's
/// star time, one for a clean run (no hard knock, and every vehicle parked square in its bay).
/// The time and clean stars are only given with a win.
/// </summary>
public static class StarRules
{
    /// <summary>
    /// Speed along the contact normal (m/s) from which a knock against a wall, a vehicle or the
    /// carrier counts against a clean run. A careful nudge stays under it; a bump a player notices
    /// does not.
    /// </summary>
    public const float HardKnockSpeed = 1.2f;

    /// <summary>A loose body lighter than this (kg: a cone, a crate) is a prop, not a wall or a vehicle: knocking it is no knock.</summary>
    public const float LightPropMass = 300f;

    /// <summary>A contact whose normal is steeper than this (|y| of the unit normal) is the ground, a deck or a ramp under the wheels, not a knock.</summary>
    public const float FloorNormalY = 0.7f;

    /// <summary>How far (m) a car's origin may stand from its bay's centre for a square park.</summary>
    public const float CarParkDistance = 0.5f;

    /// <summary>The same for the truck in its wider bay.</summary>
    public const float TruckParkDistance = 1.2f;

    /// <summary>How far (degrees) a vehicle may point off its bay's line, either way round, for a square park.</summary>
    public const float ParkAngle = 8f;

    /// <summary>Share of the time allowance used as star time where a level names none (its autopilot's time × 1.3 against × 1.8).</summary>
    public const float DefaultStarShare = 1.3f / 1.8f;

    public const int MaxStars = 3;

    /// <summary>The stars of one run.</summary>
    public static StarFlags Score(bool won, int secondsUsed, int starTime, int knocks, int crookedParks)
    {
        if (!won) return StarFlags.None;
        var stars = StarFlags.Win;
        if (secondsUsed <= starTime) stars |= StarFlags.Time;
        if (knocks == 0 && crookedParks == 0) stars |= StarFlags.Clean;
        return stars;
    }

    /// <summary>The star time of a level: the one it names, else the default share of its allowance, in whole seconds.</summary>
    public static int StarTime(float named, float allowance) =>
        named > 0f ? (int)named : Math.Max(1, (int)MathF.Ceiling(allowance * DefaultStarShare));

    /// <summary>Whether a park is square: near enough the bay's centre and in line with it, facing either way.</summary>
    public static bool IsSquare(float distance, float yawOff, float maxDistance)
    {
        float off = MathF.Abs(yawOff % 180f);
        if (off > 90f) off = 180f - off;
        return distance <= maxDistance && off <= ParkAngle;
    }

    public static int Count(StarFlags stars) =>
        ((stars & StarFlags.Win) != 0 ? 1 : 0) + ((stars & StarFlags.Time) != 0 ? 1 : 0) + ((stars & StarFlags.Clean) != 0 ? 1 : 0);
}
