using System.Runtime.InteropServices;

namespace BayDriver.Desktop.Window;

/// <summary>
/// Whether a window can be opened: raylib's InitWindow ends the process when there is no
/// display, so on Linux the X display is opened through libX11 first.
/// <para>
/// An X server whose last client leaves resets itself (Xvfb and a bare X server do), and
/// refuses connections for a moment while it does: a look that opened and closed the display
/// would leave the window's own connection to fail a few milliseconds later. So the first
/// connection to the process's display stays open (<see cref="HoldDisplay"/>) until the window
/// has its own (<see cref="ReleaseDisplay"/>).
/// </para>
/// </summary>
internal static partial class DisplayProbe
{
    private static readonly Lock s_gate = new();
    private static nint s_held;
    private static string? s_heldName;

    /// <param name="displayName">An X display such as ":0"; null reads DISPLAY from the native
    /// environment. The first display found is held open for the window.</param>
    public static bool HasDisplay(string? displayName = null) => HoldDisplay(displayName, attempts: 1);

    /// <summary>
    /// Opens the display and keeps it open, unless it already is; a display that refuses is
    /// tried again 50 ms later, up to <paramref name="attempts"/> times (a server resetting after
    /// a window closed takes a moment). False when it never opened. While one display is held,
    /// another is only looked at (opened and closed).
    /// </summary>
    public static bool HoldDisplay(string? displayName = null, int attempts = 20)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        // Without a display name there is nothing to wait for.
        if (string.IsNullOrEmpty(displayName ?? Environment.GetEnvironmentVariable("DISPLAY"))) attempts = 1;
        lock (s_gate)
        {
            if (s_held != 0 && s_heldName == displayName) return true;
            try
            {
                nint display = 0;
                for (int i = 0; display == 0 && i < attempts; i++)
                {
                    if (i > 0) Thread.Sleep(50);
                    display = XOpenDisplay(displayName);
                }
                if (display == 0) return false;
                if (s_held == 0)
                {
                    s_held = display;
                    s_heldName = displayName;
                }
                else
                {
                    _ = XCloseDisplay(display);
                }
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }
    }

    /// <summary>Closes the held connection (once the window has its own, or never opens).</summary>
    public static void ReleaseDisplay()
    {
        lock (s_gate)
        {
            if (s_held == 0) return;
            _ = XCloseDisplay(s_held);
            s_held = 0;
            s_heldName = null;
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
            if (!HoldDisplay(displayName, attempts: 1)) return false;
            lock (s_gate)
            {
                if (s_heldName == displayName && s_held != 0) return HasDri(s_held);
            }
            nint display = XOpenDisplay(displayName);
            if (display == 0) return false;
            bool dri = HasDri(display);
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

    private static bool HasDri(nint display) =>
        XQueryExtension(display, "DRI3", out _, out _, out _) != 0 || XQueryExtension(display, "DRI2", out _, out _, out _) != 0;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? displayName);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
