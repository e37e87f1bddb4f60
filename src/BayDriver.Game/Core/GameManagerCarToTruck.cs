using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Core;

/// <summary>The car-to-truck loading level controller.</summary>
public class GameManagerCarToTruck : Behaviour
{
    public static GameManagerCarToTruck? instance;

    public int carNumParked;
}
