using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Core;

/// <summary>The car-to-park level controller.</summary>
public class GameManagerCarToPark : Behaviour
{
    public static GameManagerCarToPark? instance;

    public int carNumParked;
}
