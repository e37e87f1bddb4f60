using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Storage;
using BayDriver.Engine.UI;

namespace BayDriver.Game.Tests.Screens;

/// <summary>
/// The game's real scenes on a headless engine with a fixed 1/60 s clock, a memory store and a
/// log recorder. Scenes that are not built yet can be stood in for by empty ones (a built one is kept).
/// </summary>
internal sealed class ScreensHarness : IDisposable
{
    public const float Dt = 1f / 60f;

    public ScreensHarness(params string[] stubScenes) : this(null, stubScenes) { }

    /// <param name="hasLevel">Which levels the build carries (all when null).</param>
    public ScreensHarness(Func<int, bool>? hasLevel, params string[] stubScenes)
    {
        Engine = new GameEngine(Prefs, Log) { RethrowComponentErrors = true };
        Log.AddSink(Recorder);
        GameBuild.Register(Engine, hasLevel);
        foreach (var name in stubScenes)
            if (!Engine.Scenes.Exists(name)) Engine.Scenes.Register(name, _ => { });
    }

    public MemoryPrefsStore Prefs { get; } = new();
    public Log Log { get; } = new();
    public LogRecorder Recorder { get; } = new();
    public GameEngine Engine { get; }

    public Scene Scene => Engine.ActiveScene ?? throw new InvalidOperationException("No scene loaded.");
    public string SceneName => Engine.Scenes.ActiveSceneName;

    public void Load(string scene) => Engine.LoadImmediately(scene);

    public void Frame() => Engine.Update(Dt);

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Steps frames until the condition holds; returns the unscaled seconds it took.</summary>
    public float RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        int frames = 0;
        while (!condition())
        {
            if (frames * Dt > maxSeconds) throw new Xunit.Sdk.XunitException($"Condition not met within {maxSeconds} s (scene \"{SceneName}\").");
            Frame();
            frames++;
        }
        return frames * Dt;
    }

    public float RunUntilScene(string name, float maxSeconds = 10f) => RunUntil(() => SceneName == name, maxSeconds);

    /// <summary>A wait of game time seen from outside: it can end a frame early or late (frame rounding) and a scene load lands one frame after it.</summary>
    public static void AssertLasted(float expected, float actual) =>
        Assert.InRange(actual, expected - Dt - 1e-3f, expected + 2 * Dt + 1e-3f);

    public void Click(string name)
    {
        bool clicked = Engine.Ui.ClickByName(name);
        Assert.True(clicked, $"No live, interactable button \"{name}\" in \"{SceneName}\"; live: {string.Join(", ", Engine.Ui.LiveButtons().Select(b => b.Name))}");
    }

    public void PressKey(Key key)
    {
        Engine.Input.SetKey(key, true);
        Frame();
        Engine.Input.SetKey(key, false);
        Frame();
    }

    public SceneObject Obj(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"No object \"{name}\" in \"{SceneName}\".");

    public bool Shown(string name) => Obj(name).ActiveInHierarchy;

    public T The<T>() where T : class => Scene.FindObjectsOfType<T>(includeInactive: true).Single();

    /// <summary>The live button of that name (several panels may carry one).</summary>
    public Button LiveButton(string name) => Engine.Ui.LiveButtons().First(b => b.Name == name);

    public Button AnyButton(string name) => Obj(name).GetComponent<Button>() ?? throw new InvalidOperationException($"\"{name}\" is no button.");

    /// <summary>Loads "MainMenu" and presses Play; returns once the garage is up and has had a frame.</summary>
    public void OpenGarage()
    {
        Load("MainMenu");
        Frame();
        Click("Play");
        RunUntil(() => Shown("Vehicle"));
        Frame();
    }

    /// <summary>The garage's Next on vehicle 0; returns once the level selection is up and has had a frame.</summary>
    public void OpenLevelSelection()
    {
        OpenGarage();
        Click("Next");
        RunUntil(() => Shown("Level"));
        Frame();
    }

    public CountingAds InstallAds()
    {
        BayDriver.Game.Ads.AdManager.BeginRun(Engine);
        var obj = Scene.CreateObject("Ads");
        var ads = obj.AddComponent(new CountingAds());
        obj.DontDestroyOnLoad();
        return ads;
    }

    public void Dispose() => Engine.Dispose();
}
