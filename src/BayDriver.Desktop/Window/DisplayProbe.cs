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

    /// <summary>
    /// Whether OpenGL is likely drawn by a GPU: an X server without DRI2/DRI3 (Xvfb, remote X)
    /// can only give Mesa's software rasterizer, where MSAA costs half the frame rate.
    /// Other platforms are assumed to have a GPU.
    /// </summary>
    public static bool LikelyHardwareGl(string? displayName = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return false;
        try
        {
            nint display = XOpenDisplay(displayName);
            if (display == 0) return false;
            bool dri = XQueryExtension(display, "DRI3", out _, out _, out _) != 0 || XQueryExtension(display, "DRI2", out _, out _, out _) != 0;
            _ = XCloseDisplay(display);
            return dri;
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

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
