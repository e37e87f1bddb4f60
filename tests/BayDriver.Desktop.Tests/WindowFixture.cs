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
        FramesUntil(engine, () => Open.Width == width && Open.Height == height);
        Open.RunFrame(engine);
        Assert.Equal((width, height), (Open.Width, Open.Height));
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, for up to 20 seconds. What the X server
    /// sends (input, focus, a new size) reaches the window's poll after a delay no count of
    /// frames bounds: on a busy machine the server itself waits its turn.
    /// </summary>
    internal bool FramesUntil(GameEngine engine, Func<bool> done)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(20)) return false;
            Assert.Null(Open.RunFrame(engine));
        }
        return true;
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
