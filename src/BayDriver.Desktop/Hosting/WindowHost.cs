using BayDriver.Desktop.Scripting;
using BayDriver.Engine;

namespace BayDriver.Desktop.Hosting;

/// <summary>
/// Runs the engine in a window. Placeholder until the window exists: it says so and exits with
/// the no-display code. The program calls the engine's quit hooks and disposes it after this
/// returns, and prints a failed script's message (<see cref="ScriptRunner.Status"/>).
/// </summary>
public static class WindowHost
{
    public static int Run(GameEngine engine, HostOptions options, ScriptRunner? script)
    {
        _ = engine;
        _ = options;
        _ = script;
        Console.Error.WriteLine("the window is not built yet; use --headless");
        return ExitCodes.NoDisplay;
    }
}
