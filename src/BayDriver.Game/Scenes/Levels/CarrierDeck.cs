namespace BayDriver.Game.Scenes.Levels;

/// <summary>The carrier's two decks, each reached by its own rear ramp.</summary>
public enum CarrierDeck
{
    Lower,
    Upper,
}
