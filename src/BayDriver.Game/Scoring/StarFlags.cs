namespace BayDriver.Game.Scoring;

/// <summary>The stars a run earned, as stored.</summary>
[Flags]
public enum StarFlags
{
    None = 0,
    Win = 1,
    Time = 2,
    Clean = 4,
}
