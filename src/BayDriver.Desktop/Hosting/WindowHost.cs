using System.Diagnostics;
using BayDriver.Desktop.Scripting;
using BayDriver.Desktop.Window;
using BayDriver.Engine;
using BayDriver.Engine.Platform;

namespace BayDriver.Desktop.Hosting;

/// <summary>Runs the engine in the native window until the player closes it, the game quits or the script ends.</summary>
public static class WindowHost
{
    /// <summary>Exit code when no display can be opened.</summary>
    public const int NoDisplayExitCode = 4;

    public static int Run(GameEngine engine, HostOptions options, ScriptRunner? script) =>
        Run(engine, options, script, () => DisplayProbe.HasDisplay(), Console.Error);

    /// <param name="hasDisplay">Checked before the window opens (tests replace it).</param>
    /// <param name="errors">Where the no-display line goes.</param>
    internal static int Run(GameEngine engine, HostOptions options, ScriptRunner? script, Func<bool> hasDisplay, TextWriter errors)
    {
        if (!hasDisplay())
        {
            errors.WriteLine("baydriver: no display to open a window on (is DISPLAY set?); run with --headless to play without one.");
            return NoDisplayExitCode;
        }
        using var window = new GameWindow(WindowSettings.From(options.FpsCap), engine.Log);
        engine.App.Opener = AppServices.OpenWithSystemBrowser;
        if (script is not null) script.ScreenshotHandler = window.RequestScreenshot;
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (window.RunFrame(engine, script) is int code) return code;
            if (options.MaxSeconds is float max && clock.Elapsed.TotalSeconds >= max)
            {
                engine.Quit();
                return 0;
            }
        }
    }
}
