namespace BayDriver.Engine.Storage;

/// <summary>
/// The preferences store cannot be opened for reading and writing at its path: the directory
/// cannot be made, the file cannot be created or written, or there is no user data directory.
/// Thrown when the store opens, so the game stops at start-up instead of losing progress later.
/// The message is one line that names the path.
/// </summary>
public class PrefsUnavailableException : Exception
{
    public PrefsUnavailableException(string path, string reason, Exception? inner = null)
        : base($"cannot use the preferences store at {path}: {OneLine(reason)}", inner)
    {
        Path = path;
    }

    protected PrefsUnavailableException(string path, string message, bool verbatim, Exception? inner = null)
        : base(verbatim ? OneLine(message) : message, inner)
    {
        Path = path;
    }

    public string Path { get; }

    private static string OneLine(string text) =>
        text.ReplaceLineEndings(" ").Trim();
}

/// <summary>Another running game holds the store (its lock file is taken).</summary>
public sealed class PrefsInUseException : PrefsUnavailableException
{
    public PrefsInUseException(string path, Exception? inner = null)
        : base(path, $"the game is already running with the preferences file {path}", verbatim: true, inner)
    {
    }
}
