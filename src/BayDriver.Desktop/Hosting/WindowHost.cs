using System.Diagnostics;
using BayDriver.Desktop.Scripting;
using BayDriver.Desktop.Window;
using BayDriver.Engine;
using BayDriver.Engine.Platform;
using BayDriver.Game.Replays;

namespace BayDriver.Desktop.Hosting;

/// <summary>
/// Runs the engine in the native window until the player closes it, the game quits, the script
/// ends or <c>--max-seconds</c> of real time have passed. The program calls the engine's quit
/// hooks after this returns and prints a failed script's message.
/// </summary>
public static class WindowHost
{
    /// <param name="early">The window, when the program began opening it ahead (it is taken over here).</param>
    /// <param name="closing">Called once the frame loop has ended, with the window hidden and not yet
    /// closed: the program's end of the game, begun beside the window's close; the wait it returns
    /// is called once the window has closed (so the process never ends before it).</param>
    internal static int Run(GameEngine engine, HostOptions options, ScriptRunner? script, EarlyWindow? early = null, Func<Action>? closing = null) =>
        Run(engine, options, script, () => DisplayProbe.HasDisplay(), Console.Error, early, closing);

    /// <param name="hasDisplay">Checked before the window opens (tests replace it).</param>
    /// <param name="errors">Where the no-display line goes.</param>
    internal static int Run(GameEngine engine, HostOptions options, ScriptRunner? script, Func<bool> hasDisplay, TextWriter errors, EarlyWindow? early = null, Func<Action>? closing = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        GameWindow? opened = null;
        if (early is not null)
        {
            try
            {
                opened = early.Take(out bool failed, engine.ActiveScene, engine.PreparedScene);
                if (failed)
                {
                    errors.WriteLine(WindowStart.NoDisplayLine);
                    return ExitCodes.NoDisplay;
                }
            }
            catch (WindowUnavailableException e)
            {
                engine.Log.Error($"The window could not be opened: {e.Message}.");
                errors.WriteLine(WindowStart.NoDisplayLine);
                return ExitCodes.NoDisplay;
            }
        }
        // raylib ends the process when it finds no display, so look first.
        if (opened is null && !hasDisplay())
        {
            errors.WriteLine(WindowStart.NoDisplayLine);
            return ExitCodes.NoDisplay;
        }
        var window = opened ?? Open(engine, options, errors);
        if (window is null) return ExitCodes.NoDisplay;
        Action? closed = null;
        try
        {
            // The display connection lost mid-frame cannot return to the loop: the quit hooks run
            // and the progress is saved and closed there, then the process ends with 0.
            XConnectionWatch.ConnectionLost = () =>
            {
                engine.Log.Info("The display connection closed; the run ends.");
                engine.Quit();
                engine.Dispose();
            };
            try
            {
                return RunIn(window, engine, options, script);
            }
            finally
            {
                XConnectionWatch.ConnectionLost = null;
                // The player sees the window go at once; raylib's close (its GL and GLFW torn
                // down, 5-15 ms) then runs beside the game's own end.
                window.Hide();
                closed = closing?.Invoke();
            }
        }
        finally
        {
            try
            {
                window.Dispose();
            }
            finally
            {
                closed?.Invoke();
            }
        }
    }

    /// <summary>Opens the window on this thread; null (the no-display line said) when the display gives none.</summary>
    private static GameWindow? Open(GameEngine engine, HostOptions options, TextWriter errors)
    {
        GameWindow window;
        // A window that fails deep inside raylib ends the process from there: the quit hooks
        // run and the progress is closed first, as after any exit 4.
        WindowStart.BeforeExit = () =>
        {
            engine.Quit();
            engine.Dispose();
        };
        try
        {
            window = new GameWindow(WindowSettings.From(options.FpsCap), engine.Log);
        }
        catch (WindowUnavailableException e)
        {
            engine.Log.Error($"The window could not be opened: {e.Message}.");
            errors.WriteLine(WindowStart.NoDisplayLine);
            return null;
        }
        finally
        {
            WindowStart.BeforeExit = null;
        }
        return window;
    }

    /// <summary>The frame loop in a window that is already open (tests bring the one they share).</summary>
    internal static int RunIn(GameWindow window, GameEngine engine, HostOptions options, ScriptRunner? script)
    {
        engine.App.Opener = AppServices.OpenWithSystemBrowser;
        if (script is not null)
        {
            script.ScreenshotHandler = window.RequestScreenshot;
            script.Gui = window.GuiFor(engine);
        }
        var clock = Stopwatch.StartNew();
        var replays = engine.Services.Get<ReplayService>();
        while (true)
        {
            if (replays?.TakeWatchRequest() is { } replay && ReplayWindow.Watch(window, replay, engine, script, options, clock) is int ended) return ended;
            if (window.RunFrame(engine, script) is int code) return code;
            if (options.MaxSeconds is float max && clock.Elapsed.TotalSeconds >= max)
                return script is null ? ExitCodes.Done : HeadlessHost.ScriptRanOutOfTime(script, max);
        }
    }
}
