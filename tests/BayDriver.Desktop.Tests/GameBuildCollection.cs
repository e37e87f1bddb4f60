namespace BayDriver.Desktop.Tests;

/// <summary>
/// Runs of the game's own build that must not overlap another: the level controllers register
/// in static fields. A collection without parallelization runs alone, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameBuildCollection
{
    public const string Name = "game build";
}
