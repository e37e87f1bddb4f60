using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Storage;

namespace BayDriver.Game.Tests.Core;

/// <summary>
/// One headless engine on a fixed 1/60 s clock with a level scene under test plus empty
/// "GameOver" and "MainMenu" scenes, recording every scene load with the real time it happened.
/// </summary>
internal sealed class CoreHarness : IDisposable
{
    public const float Dt = 1f / 60f;

    public CoreHarness(string levelName, Action<Scene> buildLevel, Action<PrefsStore>? prefs = null)
    {
        Engine = new GameEngine { RethrowComponentErrors = true };
        Engine.Log.AddSink(Log);
        prefs?.Invoke(Engine.Prefs);
        Engine.Scenes.Register(levelName, buildLevel);
        Engine.Scenes.Register("GameOver", _ => { });
        Engine.Scenes.Register("MainMenu", _ => { });
        Engine.SceneLoaded += s => Loads.Add((s.Name, Engine.Clock.UnscaledTime, Engine.Clock.FrameCount));
        Engine.LoadImmediately(levelName);
        Loads.Clear();
    }

    public GameEngine Engine { get; }
    public LogRecorder Log { get; } = new();
    public PrefsStore Prefs => Engine.Prefs;

    /// <summary>Scene loads after the level's first load: name, real seconds and frames elapsed before it.</summary>
    public List<(string Scene, double RealTime, long Frame)> Loads { get; } = [];

    public string ActiveScene => Engine.Scenes.ActiveSceneName;

    public double RealTime => Engine.Clock.UnscaledTime;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.Update(Dt);
    }

    public void Seconds(double realSeconds) => Frames((int)Math.Round(realSeconds / Dt));

    /// <summary>Steps frames until <paramref name="done"/> holds; false if it never does within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Engine.Update(Dt);
        }
        return done();
    }

    public int Count(string logLine) => Log.Entries.Count(e => e.Text == logLine);

    public void Dispose() => Engine.Dispose();
}
