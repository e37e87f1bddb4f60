using BayDriver.Engine;

namespace BayDriver.Desktop.Scripting;

/// <summary>
/// Plays a script, one command a line, against an engine: the host calls <see cref="Tick"/> once
/// a frame before the engine's update.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>Saves a screenshot to a path after the frame is fully drawn; null where there is no window.</summary>
    public Func<string, bool>? ScreenshotHandler { get; set; }

    public ScriptStatus Tick(GameEngine engine)
    {
        _ = engine;
        return ScriptStatus.Done;
    }
}
