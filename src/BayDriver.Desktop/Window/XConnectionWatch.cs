using System.Runtime.InteropServices;

namespace BayDriver.Desktop.Window;

/// <summary>
/// Xlib's error handlers, replaced so that a window destroyed from outside, or a display
/// connection that goes away (the X server ends, a window killed with xkill), ends the run as a
/// normal quit instead of Xlib's default: a message and exit(1) from deep inside a frame.
/// <list type="bullet">
/// <item>A protocol error (a request on a window that is gone) marks the window lost; the frame
/// loop sees it and ends the run with exit 0, quit hooks and saving included.</item>
/// <item>A lost connection cannot be returned from (Xlib exits when the handler returns), so
/// the handler runs <see cref="ConnectionLost"/> (the host saves and closes) and exits 0.</item>
/// </list>
/// </summary>
internal static partial class XConnectionWatch
{
    private delegate int ErrorHandler(nint display, nint errorEvent);

    private delegate int IoErrorHandler(nint display);

    // Kept in fields: the native side holds only the function pointers.
    private static ErrorHandler? s_onError;
    private static IoErrorHandler? s_onIoError;
    private static volatile bool s_windowLost;

    /// <summary>Set by the host while a run goes on: the orderly end of a run whose display is gone.</summary>
    public static Action? ConnectionLost { get; set; }

    /// <summary>True once an X request failed: the window is gone or unusable.</summary>
    public static bool WindowLost => s_windowLost;

    /// <summary>What the last X error was (for the log), empty when none.</summary>
    public static string LastError { get; private set; } = "";

    public static void Install()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            s_onError ??= OnError;
            s_onIoError ??= OnIoError;
            _ = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(s_onError));
            _ = XSetIOErrorHandler(Marshal.GetFunctionPointerForDelegate(s_onIoError));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib: nothing to watch.
        }
    }

    private static int OnError(nint display, nint errorEvent)
    {
        // XErrorEvent: int type, Display*, XID resourceid, unsigned long serial, then the codes.
        byte code = Marshal.ReadByte(errorEvent, 32);
        byte request = Marshal.ReadByte(errorEvent, 33);
        LastError = $"X error {code} on request {request}";
        s_windowLost = true;
        return 0;
    }

    private static int OnIoError(nint display)
    {
        try
        {
            ConnectionLost?.Invoke();
        }
        finally
        {
            Environment.Exit(0);
        }
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(nint handler);

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetIOErrorHandler(nint handler);
}
