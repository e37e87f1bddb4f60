using BayDriver.Engine;
using BayDriver.Game.Ads;
using BayDriver.Game.Core;
using BayDriver.Game.Scenes;
using BayDriver.Game.Settings;

namespace BayDriver.Game;

/// <summary>Registers the game's scenes, in build order, on an engine.</summary>
public static class GameBuild
{
    /// <summary>The scene the program opens when none is named.</summary>
    public static string FirstScene { get; private set; } = "";

    /// <summary>
    /// "Boot" (build position 0: the ad manager and the consent dialog), "Splash" (position 1,
    /// where the consent choice goes on), "MainMenu", the levels that exist ("lvl 1" … "lvl 15"
    /// in order) and "GameOver"; then the vehicle proving ground and "Ad Test", outside the
    /// game's flow (reached only with --scene). A run starts the ad manager's statics afresh.
    /// </summary>
    /// <param name="hasLevel">Which levels this build carries (all that are made when null): a
    /// build without some is how the flow's handling of a missing level is tried out.</param>
    public static void Register(GameEngine engine, Func<int, bool>? hasLevel = null)
    {
        AdManager.BeginRun(engine);
        engine.Scenes.Register(BootScene.Name, BootScene.Build);
        engine.Scenes.Register(SplashScene.Name, SplashScene.Build);
        engine.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        for (int level = 1; level <= LevelCatalog.LevelCount; level++)
        {
            var build = LevelCatalog.BuilderFor(level);
            if (build is not null && (hasLevel?.Invoke(level) ?? true)) engine.Scenes.Register(SceneFlow.LevelScene(level), build);
        }
        engine.Scenes.Register(GameOverScene.Name, GameOverScene.Build);
        BayDriver.Packages.ProvingGround.ProvingGround.Register(engine);
        engine.Scenes.Register(AdTestScene.Name, AdTestScene.Build);
        FirstScene = BootScene.Name;
        // The player's settings reach the engine before the first scene starts.
        GameSettings.For(engine);
    }

    /// <summary>
    /// Before the program opens <paramref name="scene"/> directly (the command line's --scene): a
    /// level scene stores its number as "Level" first, as the level selection would, so that its
    /// results screen's Restart and Next know where they are.
    /// </summary>
    public static void PrepareStart(GameEngine engine, string scene)
    {
        if (SceneFlow.TryParseLevel(scene, out int level)) Progress.SetLevel(engine.Prefs, level);
    }
}
