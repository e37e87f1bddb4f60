namespace BayDriver.Game.Scenes.Levels;

/// <summary>The three ways a level is played; each has its own controller, bays, camera and builder.</summary>
public enum LevelMode
{
    /// <summary>Cars start on the carrier's decks and are driven down its ramp into bays on the ground.</summary>
    CarToPark,

    /// <summary>Cars are driven one after the other up the carrier's ramp into bays on its decks.</summary>
    CarToTruck,

    /// <summary>The chosen truck itself is driven into its bay.</summary>
    TruckToPark,
}
