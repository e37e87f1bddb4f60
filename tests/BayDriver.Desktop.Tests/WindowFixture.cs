using BayDriver.Desktop.Window;
using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;

namespace BayDriver.Desktop.Tests;

/// <summary>Opens the window once for all window tests (when there is a display) and closes it at the end.</summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture()
    {
        Log.AddSink(Recorder);
        if (!WindowFactAttribute.DisplayPresent) return;
        Reopen();
    }

    public Log Log { get; } = new();

    /// <summary>Everything logged since the window opened (its start-up lines included).</summary>
    public LogRecorder Recorder { get; } = new();

    internal GameWindow? Window { get; private set; }

    internal GameWindow Open => Window ?? throw new InvalidOperationException("No window (no display).");

    /// <summary>A fresh engine with the test scenes registered and the named one loaded.</summary>
    public GameEngine NewEngine(string scene)
    {
        var engine = new GameEngine(log: Log) { RethrowComponentErrors = true };
        WindowTestScenes.Register(engine);
        engine.LoadImmediately(scene);
        return engine;
    }

    /// <summary>Runs frames until the window has the size (resizes land after an event poll).</summary>
    internal void ResizeTo(GameEngine engine, int width, int height)
    {
        Raylib_cs.Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 60 && (Open.Width != width || Open.Height != height); i++) Open.RunFrame(engine);
        Open.RunFrame(engine);
        Assert.Equal((width, height), (Open.Width, Open.Height));
    }

    /// <summary>Closes the shared window while <paramref name="run"/> opens one of its own (the program's), then opens it again.</summary>
    public void WithoutWindow(Action run)
    {
        Window?.Dispose();
        Window = null;
        try
        {
            run();
        }
        finally
        {
            Reopen();
        }
    }

    public void Dispose() => Window?.Dispose();

    // Unthrottled: tests run frames as fast as the rasterizer goes.
    private void Reopen() => Window = new GameWindow(new WindowSettings { FpsCap = 0 }, Log);
}
