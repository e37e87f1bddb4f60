namespace BayDriver.Game.Scenes.Levels;

/// <summary>Which of the carrier's rear ramps carries which ramp tag ("Up Ramp" or "Down Ramp").</summary>
public sealed record RampEntry(string Tag, CarrierDeck Deck);
