namespace BayDriver.Desktop.Scripting;

/// <summary>Where a script stands after a frame; a failure carries its exit code (2 bad script, 3 step timed out or found nothing) and message.</summary>
public readonly record struct ScriptStatus(ScriptState State, int ExitCode = 0, string Message = "")
{
    public static readonly ScriptStatus Running = new(ScriptState.Running);
    public static readonly ScriptStatus Done = new(ScriptState.Done);
}
