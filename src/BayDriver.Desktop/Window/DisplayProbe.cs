using System.Runtime.InteropServices;

namespace BayDriver.Desktop.Window;

/// <summary>
/// Whether a window can be opened: raylib's InitWindow ends the process when there is no
/// display, so on Linux the X display is opened (and closed) through libX11 first.
/// </summary>
internal static partial class DisplayProbe
{
    /// <param name="displayName">An X display such as ":0"; null reads DISPLAY from the native environment.</param>
    public static bool HasDisplay(string? displayName = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        try
        {
            nint display = XOpenDisplay(displayName);
            if (display == 0) return false;
            _ = XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
