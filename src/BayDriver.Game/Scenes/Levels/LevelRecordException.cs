namespace BayDriver.Game.Scenes.Levels;

/// <summary>A level record that cannot be built: names the level, the field at fault and what is wrong with it.</summary>
public sealed class LevelRecordException : Exception
{
    public LevelRecordException(string level, string field, string problem)
        : base($"Level \"{level}\": {field} {problem}")
    {
        Level = level;
        Field = field;
        Problem = problem;
    }

    public string Level { get; }

    /// <summary>The field as written in the record, with its index where it is a list entry ("Bays[1].Size").</summary>
    public string Field { get; }

    public string Problem { get; }
}
