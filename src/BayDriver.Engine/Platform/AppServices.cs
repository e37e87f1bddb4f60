using System.Diagnostics;
using BayDriver.Engine.Diagnostics;

namespace BayDriver.Engine.Platform;

/// <summary>
/// What the game asks of the host platform: screen size and orientation, opening an address,
/// quitting, and whether the application is in the foreground.
/// </summary>
public class AppServices
{
    private readonly Log _log;

    public AppServices(Log log) => _log = log;

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>The desktop window is always landscape; the value is kept for callers that set it.</summary>
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    public ApplicationState State { get; private set; } = ApplicationState.Foreground;

    public bool QuitRequested { get; private set; }

    /// <summary>Raised when the application moves to the background or back.</summary>
    public event Action<ApplicationState>? StateChanged;

    /// <summary>Every address the game asked to open, in order (headless runs and tests read it).</summary>
    public List<string> OpenedAddresses { get; } = [];

    /// <summary>
    /// The host that really opens addresses: null when the address was handed over, else why it
    /// could not be. Null in headless runs (addresses are only recorded).
    /// </summary>
    public Func<string, string?>? Opener { get; set; }

    /// <summary>Why the last <see cref="OpenUrl"/> failed, or null when it succeeded.</summary>
    public string? LastOpenFailure { get; private set; }

    /// <summary>Asked when the game quits; true keeps the run going (a soak run plays on).</summary>
    public Func<bool>? QuitVeto { get; set; }

    public void Quit()
    {
        if (QuitVeto?.Invoke() == true) return;
        QuitRequested = true;
    }

    public void SetState(ApplicationState state)
    {
        if (state == State) return;
        State = state;
        StateChanged?.Invoke(state);
    }

    /// <summary>
    /// Opens an http or https address in the browser; anything else is refused. Either way the log
    /// says what happened: the address opened, or why it was not.
    /// </summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            LastOpenFailure = "only http and https addresses are opened";
            _log.Error($"Refused to open \"{address}\": {LastOpenFailure}.");
            return false;
        }
        OpenedAddresses.Add(uri.AbsoluteUri);
        LastOpenFailure = Opener?.Invoke(uri.AbsoluteUri);
        if (LastOpenFailure is not null)
        {
            _log.Error($"Could not open \"{uri.AbsoluteUri}\": {LastOpenFailure}.");
            return false;
        }
        _log.Info($"Opening \"{uri.AbsoluteUri}\"" + (Opener is null ? " (no browser here: recorded only)." : " in the browser."));
        return true;
    }

    /// <summary>The platform's browser, started without a shell; null when started, else why not.</summary>
    public static string? OpenWithSystemBrowser(string absoluteUri)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false };
            psi.ArgumentList.Add(absoluteUri);
            using var p = Process.Start(psi);
            return p is null ? $"{program} did not start" : null;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return ex.NativeErrorCode == 2 ? $"no browser launcher ({program}) is installed" : $"{program} failed: {ex.Message}";
        }
    }
}
