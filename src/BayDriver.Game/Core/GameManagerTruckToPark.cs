using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Core;

/// <summary>The truck-to-park level controller.</summary>
public class GameManagerTruckToPark : Behaviour
{
    public static GameManagerTruckToPark? instance;

    public bool GameOver;
}
