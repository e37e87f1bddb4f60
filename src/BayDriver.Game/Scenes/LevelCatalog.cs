using BayDriver.Engine.Scenes;
using BayDriver.Game.Scenes.Levels;

namespace BayDriver.Game.Scenes;

/// <summary>
/// The builders of the level scenes "lvl 1" … "lvl 15". A level without a builder is not in the
/// build: choosing it logs that its scene does not exist and the menu stays.
/// </summary>
public static class LevelCatalog
{
    public const int LevelCount = 15;

    /// <summary>The record of level <paramref name="level"/> (1..15), or null while it is not made.</summary>
    public static LevelRecord? RecordFor(int level) => level switch
    {
        1 => LevelRecords.Level1,
        2 => LevelRecords.Level2,
        3 => LevelRecords.Level3,
        4 => LevelRecords.Level4,
        5 => LevelRecords.Level5,
        6 => LevelRecords.Level6,
        7 => LevelRecords.Level7,
        8 => LevelRecords.Level8,
        9 => LevelRecords.Level9,
        10 => LevelRecords.Level10,
        11 => LevelRecords.Level11,
        12 => LevelRecords.Level12,
        13 => LevelRecords.Level13,
        14 => LevelRecords.Level14,
        15 => LevelRecords.Level15,
        _ => null,
    };

    /// <summary>The builder of a record's mode.</summary>
    public static LevelBuilder BuilderOf(LevelRecord record) => record.Mode switch
    {
        LevelMode.CarToPark => new CarToParkBuilder(record),
        LevelMode.CarToTruck => new CarToTruckBuilder(record),
        LevelMode.TruckToPark => new TruckToParkBuilder(record),
        _ => throw new LevelRecordException(record.Name, "Mode", $"is not a mode ({(int)record.Mode})"),
    };

    /// <summary>The scene builder of level <paramref name="level"/> (1..15), or null while it is not made.</summary>
    public static Action<Scene>? BuilderFor(int level) => RecordFor(level) is { } record ? BuilderOf(record).Build : null;
}
