/*
 * Tells the window's frame loop whether a script's step ends the run.
 */
namespace BayDriver.Desktop.Scripting;

public enum ScriptState
{
    Running,
    Done,
    Failed,
}
