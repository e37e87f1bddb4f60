/*
 * Builds a GameEngine whose log also feeds a recorder, and steps it by hand so that time moves
 * only when a test says so. WithScene goes through Create, then loads its single scene before
 * returning.
 */
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Tests;

/// <summary>An engine for one test: component errors rethrown, the log recorded, scenes registered from lambdas.</summary>
internal static class TestEngine
{
    public const float Frame = 1f / 60f;

    public static GameEngine Create(out LogRecorder log, params (string Name, Action<Scene> Build)[] scenes)
    {
        log = new LogRecorder();
        var l = new Log();
        l.AddSink(log);
        var engine = new GameEngine(log: l) { RethrowComponentErrors = true };
        foreach (var (name, build) in scenes) engine.Scenes.Register(name, build);
        return engine;
    }

    /// <summary>One scene, loaded at once.</summary>
    public static GameEngine WithScene(Action<Scene> build) => WithScene(build, out _);

    public static GameEngine WithScene(Action<Scene> build, out LogRecorder log)
    {
        var engine = Create(out log, ("test", build));
        engine.LoadImmediately("test");
        return engine;
    }

    /// <summary>
    /// Runs the updates one after another; 60 at the default step make about one second, and a
    /// count of zero runs none.
    /// </summary>
    public static void Frames(this GameEngine engine, int count, float dt = Frame)
    {
        for (int i = 0; i < count; i++) engine.Update(dt);
    }
}
