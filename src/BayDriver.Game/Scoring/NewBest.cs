namespace BayDriver.Game.Scoring;

/// <summary>What a win bettered in the level's records (the first win betters both).</summary>
[Flags]
public enum NewBest
{
    None = 0,
    Stars = 1,
    Time = 2,
}
