namespace BayDriver.Game.Scoring;

/// <summary>The last run's score as the results screen reads it.</summary>
public readonly record struct RunReport(StarFlags Stars, int StarTime, int Knocks, int Crooked, NewBest NewBest)
{
    public int Count => StarRules.Count(Stars);
}
