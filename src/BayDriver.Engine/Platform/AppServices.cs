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

    /// <summary>The host that really opens addresses; null in headless runs (only recorded).</summary>
    public Func<string, bool>? Opener { get; set; }

    public void Quit() => QuitRequested = true;

    public void SetState(ApplicationState state)
    {
        if (state == State) return;
        State = state;
        StateChanged?.Invoke(state);
    }

    /// <summary>Opens an http or https address in the browser; anything else is refused with a log line.</summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Error($"Refused to open \"{address}\": only http and https addresses are opened.");
            return false;
        }
        OpenedAddresses.Add(uri.AbsoluteUri);
        if (Opener is null) return true;
        return Opener(uri.AbsoluteUri);
    }

    /// <summary>The platform's browser, started without a shell.</summary>
    public static bool OpenWithSystemBrowser(string absoluteUri)
    {
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo("explorer.exe") { UseShellExecute = false }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(absoluteUri);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
