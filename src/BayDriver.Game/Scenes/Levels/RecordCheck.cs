/*
 * Validates one level record and stops at the first broken rule: a check either returns quietly or
 * throws the LevelRecordException that Fault builds from the level's name, the field and the
 * problem. Spot builds on the Finite checks for its position and yaw. The Show and Number helpers
 * format values with the invariant culture, so messages read the same on any machine.
 */
using System.Globalization;
using System.Numerics;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>The checks a builder runs over its record; the first fault throws, naming the level and the field.</summary>
internal sealed class RecordCheck
{
    public RecordCheck(LevelRecord record) => Record = record;

    public LevelRecord Record { get; }

    private string Level => string.IsNullOrWhiteSpace(Record.Name) ? "(unnamed)" : Record.Name;

    public LevelRecordException Fault(string field, string problem) => new(Level, field, problem);

    public void That(bool ok, string field, string problem)
    {
        if (!ok) throw Fault(field, problem);
    }

    public void Finite(float value, string field)
    {
        if (!float.IsFinite(value)) throw Fault(field, "must be a finite number, not " + Show(value));
    }

    public void Finite(Vector3 value, string field)
    {
        if (!(float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)))
            throw Fault(field, "must be finite, not " + Show(value));
    }

    public void Positive(float value, string field)
    {
        // Written as a negated "above 0" because a comparison with NaN is false: NaN fails here,
        // while a plain "value <= 0" test would let it through.
        if (!(value > 0f && float.IsFinite(value))) throw Fault(field, "must be above 0, not " + Show(value));
    }

    public void NotNegative(float value, string field)
    {
        if (!(value >= 0f && float.IsFinite(value))) throw Fault(field, "must be 0 or more, not " + Show(value));
    }

    public void Positive(Vector2 value, string field)
    {
        if (!(value.X > 0f && value.Y > 0f && float.IsFinite(value.X) && float.IsFinite(value.Y)))
            throw Fault(field, "must be above 0 both ways, not " + Show(value));
    }

    public void Positive(Vector3 value, string field)
    {
        // Once all three parts are above 0, a finite sum proves each part finite. Sizes so huge
        // that the sum overflows are refused too.
        if (!(value.X > 0f && value.Y > 0f && value.Z > 0f) || !float.IsFinite(value.X + value.Y + value.Z))
            throw Fault(field, "must be above 0 every way, not " + Show(value));
    }

    /// <summary>A spot with finite numbers; <paramref name="onTruck"/> says whether the carrier's frame is allowed here.</summary>
    public void Spot(Spot spot, string field, bool onTruck)
    {
        Finite(spot.Position, field + ".Position");
        Finite(spot.Yaw, field + ".Yaw");
        if (spot.OnTruck && !onTruck) throw Fault(field, "cannot be on the truck here" + (Record.Mode == LevelMode.TruckToPark ? ": the truck moves in this mode" : ""));
    }

    public void Count(int count, int expected, string field, string why)
    {
        // With two bays in a truck-to-park record the problem reads "has 2 entries; the truck's
        // one bay needs 1", so the reason text must fit before "needs".
        if (count != expected)
            throw Fault(field, $"has {Number(count)} entr{(count == 1 ? "y" : "ies")}; {why} needs {Number(expected)}");
    }

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Show(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    public static string Show(Vector2 v) => $"({Show(v.X)}, {Show(v.Y)})";

    public static string Show(Vector3 v) => $"({Show(v.X)}, {Show(v.Y)}, {Show(v.Z)})";
}
