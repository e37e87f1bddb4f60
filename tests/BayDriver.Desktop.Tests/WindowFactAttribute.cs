using BayDriver.Desktop.Window;

namespace BayDriver.Desktop.Tests;

/// <summary>A test that needs a real window: skipped, with the reason shown, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayProbe.HasDisplay())
            Skip = "No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\" to include the window tests.";
    }
}
