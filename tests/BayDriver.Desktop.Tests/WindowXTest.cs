using System.Runtime.InteropServices;

namespace BayDriver.Desktop.Tests;

/// <summary>
/// Real input events through the X server's XTEST extension (Xvfb has it), so key presses and
/// clicks travel the same way a player's do: X server → GLFW → raylib → the window's poll.
/// </summary>
internal static class WindowXTest
{
    // X keysyms.
    public const ulong Escape = 0xff1b, Return = 0xff0d, Left = 0xff51, Up = 0xff52, Right = 0xff53, Down = 0xff54;

    private static nint s_display;

    public static bool Available
    {
        get
        {
            try
            {
                if (s_display == 0) s_display = XOpenDisplay(0);
                return s_display != 0 && XTestQueryExtension(s_display, out _, out _, out _, out _) != 0;
            }
            catch (DllNotFoundException)
            {
                return false;
            }
        }
    }

    public static void Key(ulong keysym, bool down)
    {
        byte code = XKeysymToKeycode(s_display, keysym);
        _ = XTestFakeKeyEvent(s_display, code, down ? 1 : 0, 0);
        _ = XFlush(s_display);
    }

    /// <summary>Waits until the X server has handled every request sent so far.</summary>
    public static void Sync() => _ = XSync(s_display, 0);

    /// <summary>Moves the pointer to a point of the root window (screen pixels).</summary>
    public static void MoveTo(int x, int y)
    {
        _ = XTestFakeMotionEvent(s_display, -1, x, y, 0);
        _ = XFlush(s_display);
    }

    public static void Button(bool down)
    {
        _ = XTestFakeButtonEvent(s_display, 1, down ? 1 : 0, 0);
        _ = XFlush(s_display);
    }

    /// <summary>Maps a small window of another client and gives it the keyboard focus (the game's window loses it).</summary>
    public static ulong FocusAnotherWindow()
    {
        // A failed request must not end the test process (Xlib's default handler exits).
        s_ignoreErrors ??= (_, _) => 0;
        _ = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(s_ignoreErrors));
        ulong w = XCreateSimpleWindow(s_display, XDefaultRootWindow(s_display), 0, 0, 50, 50, 0, 0, 0);
        _ = XMapWindow(s_display, w);
        _ = XSync(s_display, 0);
        _ = XSetInputFocus(s_display, w, 1, 0);
        _ = XSync(s_display, 0);
        return w;
    }

    public static void DestroyWindow(ulong window)
    {
        _ = XDestroyWindow(s_display, window);
        _ = XSync(s_display, 0);
    }

    /// <summary>The top-level window of another process (by its _NET_WM_PID), or 0 when it has none yet.</summary>
    public static ulong WindowOfProcess(int pid)
    {
        ulong atom = XInternAtom(s_display, "_NET_WM_PID", 1);
        if (atom == 0) return 0;
        if (XQueryTree(s_display, XDefaultRootWindow(s_display), out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                ulong w = (ulong)Marshal.ReadInt64(children, i * 8);
                if (XGetWindowProperty(s_display, w, atom, 0, 1, 0, 6 /* CARDINAL */, out _, out var format, out var items, out _, out var data) != 0) continue;
                try
                {
                    if (format == 32 && items == 1 && Marshal.ReadInt64(data) == pid) return w;
                }
                finally
                {
                    if (data != 0) _ = XFree(data);
                }
            }
            return 0;
        }
        finally
        {
            _ = XFree(children);
        }
    }

    /// <summary>Closes the connection of the client that owns the window, as xkill does.</summary>
    public static void KillClient(ulong window)
    {
        _ = XKillClient(s_display, window);
        _ = XSync(s_display, 0);
    }

    private delegate int ErrorHandler(nint display, nint errorEvent);

    private static ErrorHandler? s_ignoreErrors;

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern nint XSetErrorHandler(nint handler);

    [DllImport("libX11.so.6")]
    private static extern ulong XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    private static extern ulong XCreateSimpleWindow(nint display, ulong parent, int x, int y, uint width, uint height, uint borderWidth, ulong border, ulong background);

    [DllImport("libX11.so.6")]
    private static extern int XMapWindow(nint display, ulong window);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyWindow(nint display, ulong window);

    [DllImport("libX11.so.6")]
    private static extern int XSetInputFocus(nint display, ulong focus, int revertTo, ulong time);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(nint display, ulong keysym);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(nint display, string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(nint display, ulong window, out ulong root, out ulong parent, out nint children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(nint display, ulong window, ulong property, long offset, long length, int delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out nint data);

    [DllImport("libX11.so.6")]
    private static extern int XFree(nint data);

    [DllImport("libX11.so.6")]
    private static extern int XKillClient(nint display, ulong resource);

    [DllImport("libXtst.so.6")]
    private static extern int XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
}
