namespace BayDriver.Desktop.Hosting;

/// <summary>What the program's exit code tells the caller.</summary>
public static class ExitCodes
{
    public const int Done = 0;

    /// <summary>The build cannot run at all (no scenes registered, a scene that fails to build), or
    /// another game is running with the same preferences file.</summary>
    public const int Failed = 1;

    /// <summary>Bad arguments or script, an unknown scene, a preferences or log file that cannot be used.</summary>
    public const int BadArguments = 2;

    /// <summary>A script step timed out or found nothing to act on.</summary>
    public const int ScriptStepFailed = 3;

    /// <summary>No display to open the window on.</summary>
    public const int NoDisplay = 4;

    /// <summary>A replay played to a different end than it recorded, or went its own way before.</summary>
    public const int ReplayDiverged = 5;

    /// <summary>A <c>--monkey</c> run found an invariant broken.</summary>
    public const int InvariantBroken = 6;
}
