namespace BayDriver.Game.Scenes.Levels;

/// <summary>A car of the row, in turn order: its look (the vehicle package's car looks) and where it starts.</summary>
public sealed record CarEntry(int Look, Spot Start);
