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

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(nint display, ulong keysym);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libXtst.so.6")]
    private static extern int XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
}
