using System.Runtime.InteropServices;

namespace BayDriver.Desktop.Window;

/// <summary>
/// Moves the window's OpenGL context from the thread that made it to another (GLX allows it once
/// the first thread has let go of it). GLFW keeps its own note of the current context per thread,
/// which is left as it was: raylib asks GLFW for the current context only while the window opens
/// (loading GL, setting the swap interval), which happens on the opening thread.
/// </summary>
internal static partial class GlxContext
{
    private const string Library = "libGLX.so.0";

    /// <summary>A context as GLX names it: the display connection, the drawable and the context.</summary>
    public readonly record struct Handle(nint Display, nint Drawable, nint Context);

    /// <summary>Lets go of the calling thread's current context; false (and nothing changed) when there is none through GLX.</summary>
    public static bool Release(out Handle handle)
    {
        handle = default;
        try
        {
            var context = glXGetCurrentContext();
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (context == 0 || display == 0 || drawable == 0) return false;
            if (glXMakeCurrent(display, 0, 0) == 0) return false;
            handle = new Handle(display, drawable, context);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Makes a released context current on the calling thread.</summary>
    public static bool MakeCurrent(in Handle handle) => glXMakeCurrent(handle.Display, handle.Drawable, handle.Context) != 0;

    [LibraryImport(Library)]
    private static partial nint glXGetCurrentContext();

    [LibraryImport(Library)]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport(Library)]
    private static partial nint glXGetCurrentDrawable();

    [LibraryImport(Library)]
    private static partial int glXMakeCurrent(nint display, nint drawable, nint context);
}
