using System.Collections;
using System.Globalization;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Timing;

namespace BayDriver.Game.Core;

/// <summary>
/// Scene names, the global time scales of the flow, and the delayed scene change every screen
/// and level controller uses: show the loading panel at once, wait in game time (so the time
/// scale in force stretches the wait), then load. Scene names are composed when the load happens.
/// </summary>
public static class SceneFlow
{
    public const string MainMenu = "MainMenu";

    /// <summary>The results scene; the same string as the outcome key.</summary>
    public const string Results = "GameOver";

    public const string LevelScenePrefix = "lvl ";

    /// <summary>Time scale while a level runs, and in the splash and the main menu.</summary>
    public const float NormalTimeScale = 1f;

    /// <summary>A paused level slows almost to a standstill rather than stopping: countdown, gauges and waits creep on.</summary>
    public const float PausedTimeScale = 0.0003f;

    /// <summary>Set when a level ends; the results screen runs at it, so its waits last twice as long.</summary>
    public const float LevelEndTimeScale = 0.5f;

    /// <summary>"lvl " followed by the level number without leading zeros.</summary>
    public static string LevelScene(int level) =>
        level >= 0 && level < LevelSceneNames.Length ? LevelSceneNames[level] : LevelScenePrefix + level.ToString(CultureInfo.InvariantCulture);

    // The names of the build's levels and the one past the last, made once: the results screen
    // asks whether the next level exists in its first frame.
    private static readonly string[] LevelSceneNames =
        [.. Enumerable.Range(0, 17).Select(i => LevelScenePrefix + i.ToString(CultureInfo.InvariantCulture))];

    /// <summary>The level number of a level scene's name ("lvl 7" gives 7); false for any other name.</summary>
    public static bool TryParseLevel(string scene, out int level)
    {
        level = 0;
        return scene.StartsWith(LevelScenePrefix, StringComparison.Ordinal)
            && int.TryParse(scene.AsSpan(LevelScenePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out level)
            && level >= 1 && LevelScene(level) == scene;
    }

    /// <summary>A delayed action: waits <paramref name="seconds"/> of game time, then loads <paramref name="scene"/>.</summary>
    public static IEnumerator LoadAfter(SceneLoader scenes, float seconds, string scene)
    {
        yield return Wait.ForSeconds(seconds);
        scenes.Load(scene);
    }

    /// <summary>As <see cref="LoadAfter(SceneLoader, float, string)"/>, with a wait made ahead (a level's end builds none).</summary>
    public static IEnumerator LoadAfter(SceneLoader scenes, Wait wait, string scene)
    {
        yield return wait;
        scenes.Load(scene);
    }

    /// <summary>As <see cref="LoadAfter(SceneLoader, float, string)"/>, with the name composed when the wait ends.</summary>
    public static IEnumerator LoadAfter(SceneLoader scenes, float seconds, Func<string> scene)
    {
        yield return Wait.ForSeconds(seconds);
        scenes.Load(scene());
    }

    /// <summary>A delayed action: waits <paramref name="seconds"/> of game time, then runs <paramref name="then"/> (a panel swap).</summary>
    public static IEnumerator After(float seconds, Action then)
    {
        yield return Wait.ForSeconds(seconds);
        then();
    }

    /// <summary>
    /// Starts a delayed scene change on <paramref name="owner"/>: shows <paramref name="loading"/>
    /// now and runs <paramref name="delayed"/> (one of the iterators above). The caller does any
    /// interstitial request and time-scale change first, as its transition demands.
    /// </summary>
    public static Routine Begin(Behaviour owner, SceneObject? loading, IEnumerator delayed)
    {
        loading?.SetActive(true);
        return owner.StartRoutine(delayed);
    }
}
