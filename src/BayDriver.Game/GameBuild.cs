using BayDriver.Engine;

namespace BayDriver.Game;

/// <summary>Registers the game's scenes, in build order, on an engine.</summary>
public static class GameBuild
{
    /// <summary>The scene the program opens when none is named.</summary>
    public static string FirstScene { get; private set; } = "";

    public static void Register(GameEngine engine)
    {
        _ = engine;
    }
}
