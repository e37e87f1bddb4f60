using BayDriver.Desktop.Window;

namespace BayDriver.Desktop.Tests;

/// <summary>A test that needs a real window: skipped, with the reason shown, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// Looked up once: xunit makes these attributes again while other tests run, and Xlib calls
    /// from another thread while the window's thread talks to the X server can fail.
    /// </summary>
    public static readonly bool DisplayPresent = DisplayProbe.HasDisplay();

    public WindowFactAttribute()
    {
        if (!DisplayPresent)
            Skip = "No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\" to include the window tests.";
    }
}
