using BayDriver.Desktop.Scripting;
using BayDriver.Engine;

namespace BayDriver.Desktop.Hosting;

/// <summary>
/// Runs the engine without a window on a fixed frame duration (<c>--dt</c>): the script's tick,
/// the engine's frame, then the GUI pass, until the script is done, <c>--max-seconds</c> of
/// unscaled time have passed, or the game asks to quit. Nothing is printed per frame. With
/// neither a script nor a time limit it runs until the game quits.
/// </summary>
public static class HeadlessHost
{
    public static int Run(GameEngine engine, HostOptions options, ScriptRunner? script)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (script is not null) script.Gui ??= engine.HeadlessGui;
        double start = engine.Clock.UnscaledTime;
        while (true)
        {
            // A script's click, the frame and the GUI pass are one frame: their store writes are saved together.
            engine.Prefs.BeginFrame();
            try
            {
                if (Step(engine, options, script, start) is int code) return code;
            }
            finally
            {
                engine.Prefs.EndFrame();
            }
        }
    }

    private static int? Step(GameEngine engine, HostOptions options, ScriptRunner? script, double start)
    {
        if (script is not null)
        {
            var status = script.Tick(engine);
            if (status.State == ScriptState.Done) return ExitCodes.Done;
            if (status.State == ScriptState.Failed) return status.ExitCode;
        }
        if (engine.App.QuitRequested) return ExitCodes.Done;
        if (options.MaxSeconds is float max && engine.Clock.UnscaledTime - start >= max - 1e-6)
            return script is null ? ExitCodes.Done : ScriptRanOutOfTime(script, max);
        engine.Update(options.Dt);
        engine.RunGui(engine.HeadlessGui);
        return null;
    }

    /// <summary>A script still waiting when the time limit ends did not finish: that is a step that timed out.</summary>
    internal static int ScriptRanOutOfTime(ScriptRunner script, float maxSeconds)
    {
        script.TimeOut($"still running when --max-seconds {maxSeconds:0.###} ran out");
        return script.Status.ExitCode;
    }
}
