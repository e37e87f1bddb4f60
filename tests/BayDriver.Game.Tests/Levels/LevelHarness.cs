using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Storage;
using BayDriver.Game.Core;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Tests.Levels;

/// <summary>
/// The game's real build on a headless engine with a memory store, a log recorder and the
/// autopilot switch. Frames are 1/20 s: the physics still steps 0.02 s at a time (two or three
/// steps a frame), so a level plays exactly as at 60 frames a second, only cheaper to run.
/// </summary>
internal sealed class LevelHarness : IDisposable
{
    public const float Dt = 1f / 20f;

    public LevelHarness(bool autopilot = false, Action<PrefsStore>? prefs = null)
    {
        Engine = new GameEngine(Prefs, Log) { RethrowComponentErrors = true };
        Log.AddSink(Recorder);
        prefs?.Invoke(Prefs);
        Engine.Services.Set(Autopilot);
        Autopilot.Enabled = autopilot;
        GameBuild.Register(Engine);
    }

    public MemoryPrefsStore Prefs { get; } = new();
    public Log Log { get; } = new();
    public LogRecorder Recorder { get; } = new();
    public AutopilotOptions Autopilot { get; } = new();
    public GameEngine Engine { get; }

    public Scene Scene => Engine.ActiveScene ?? throw new InvalidOperationException("No scene loaded.");
    public string SceneName => Engine.Scenes.ActiveSceneName;

    /// <summary>Seconds of game time the engine has run, all scenes together.</summary>
    public double GameTime => Engine.Clock.Time;

    public void Load(string scene) => Engine.LoadImmediately(scene);

    public void Frame() => Engine.Update(Dt);

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Steps frames until the condition holds; fails after <paramref name="maxSeconds"/> of real time on the fixed clock.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        int frames = 0;
        while (!condition())
        {
            if (frames * Dt > maxSeconds) throw new Xunit.Sdk.XunitException($"{what}: not within {maxSeconds} s (scene \"{SceneName}\").");
            Frame();
            frames++;
        }
    }

    public void PressKey(Key key)
    {
        Engine.Input.SetKey(key, true);
        Frame();
        Engine.Input.SetKey(key, false);
        Frame();
    }

    public void Click(string name) =>
        Assert.True(Engine.Ui.ClickByName(name), $"No live, interactable button \"{name}\" in \"{SceneName}\".");

    public SceneObject Obj(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"No object \"{name}\" in \"{SceneName}\".");

    public T The<T>() where T : class => Scene.FindObjectsOfType<T>(includeInactive: true).Single();

    public LevelController Controller => The<LevelController>();

    public void Dispose() => Engine.Dispose();
}
