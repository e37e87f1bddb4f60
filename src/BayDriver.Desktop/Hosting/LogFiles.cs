namespace BayDriver.Desktop.Hosting;

/// <summary>
/// Where the log goes when no <c>--log</c> is given: <c>$XDG_STATE_HOME/BayDriver/baydriver.log</c>
/// (<c>~/.local/state/BayDriver/baydriver.log</c> when XDG_STATE_HOME is unset) on Linux, the local
/// application data folder's <c>BayDriver/baydriver.log</c> elsewhere; rotated at 1 MiB, with
/// three older files (<c>baydriver.log.1</c> to <c>.3</c>) kept.
/// </summary>
public static class LogFiles
{
    public const long RotateAtBytes = 1 << 20;

    /// <exception cref="InvalidOperationException">There is no user folder to put it in.</exception>
    public static string DefaultPath() =>
        DefaultPath(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    internal static string DefaultPath(Func<string, string?> environment, bool xdg)
    {
        string? root;
        if (xdg)
        {
            // The XDG base directory rules ignore a relative XDG_STATE_HOME.
            root = environment("XDG_STATE_HOME");
            if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
            {
                var home = environment("HOME");
                root = string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".local", "state");
            }
        }
        else
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        if (string.IsNullOrEmpty(root)) throw new InvalidOperationException("no user folder for the log");
        return Path.Combine(root, "BayDriver", "baydriver.log");
    }
}
