using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BayDriver.Desktop.Hosting;
using BayDriver.Engine.Diagnostics;
using Raylib_cs;

namespace BayDriver.Desktop.Window;

/// <summary>
/// Opens raylib's window without the crash raylib has when the platform fails to come up: when
/// GLFW cannot start (the display went away after it was probed) or cannot make the window (an
/// X server without GLX, no usable OpenGL), InitWindow carries on regardless, into calls on the
/// missing window and into its OpenGL set-up with no GL functions loaded, and the process dies
/// on a null pointer. Its log is watched while it opens: the first line saying the platform, the
/// window or GL failed ends the process at once with the no-display exit code and line, before
/// the next step can crash.
/// </summary>
internal static unsafe class WindowStart
{
    public const string NoDisplayLine = "baydriver: no display to open a window on (is DISPLAY set?); run with --headless to play without one";

    // raylib's own lines after which it goes on with no platform or no GL.
    private static readonly string[] s_fatal = ["GLFW: Failed to initialize", "GLAD: Cannot load OpenGL extensions"];

    // GLFW's errors that leave no window or no context: API, version or pixel format
    // unavailable, no platform (no display).
    private static readonly int[] s_fatalGlfwCodes = [0x10006, 0x10007, 0x10009, 0x1000E];

    private const string GlfwErrorPrefix = "GLFW: Error: ";

    private static Log? s_log;

    /// <summary>Runs just before a failed start ends the process (the host closes the game there).</summary>
    public static Action? BeforeExit { get; set; }

    /// <summary>
    /// When set, a failed start calls this instead of ending the process, from the thread that
    /// opens the window; it must not return (raylib would go on into the crash). A window opened
    /// ahead on a thread of its own parks that thread here and lets the program end the run.
    /// </summary>
    [ThreadStatic] private static Action<string>? t_stopThread;

    public static Action<string>? StopThread
    {
        get => t_stopThread;
        set => t_stopThread = value;
    }

    [ThreadStatic] private static Action? t_initialising;

    /// <summary>Called on the opening thread just before raylib's InitWindow starts (the window opened ahead lets the program go on then).</summary>
    public static Action? Initialising
    {
        get => t_initialising;
        set => t_initialising = value;
    }

    /// <summary>Whether a raylib log line says the window's platform, window or GL could not be set up.</summary>
    public static bool IsFatal(string message)
    {
        foreach (var f in s_fatal)
            if (message.StartsWith(f, StringComparison.Ordinal)) return true;
        if (!message.StartsWith(GlfwErrorPrefix, StringComparison.Ordinal)) return false;
        var rest = message.AsSpan(GlfwErrorPrefix.Length);
        int end = rest.IndexOf(' ');
        return int.TryParse(end < 0 ? rest : rest[..end], out int code) && Array.IndexOf(s_fatalGlfwCodes, code) >= 0;
    }

    public static void Open(int width, int height, string title, Log log)
    {
        s_log = log;
        Raylib.SetTraceLogCallback(&OnLog);
        try
        {
            t_initialising?.Invoke();
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            // raylib prints its own lines again.
            Raylib.SetTraceLogCallback(null);
            s_log = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        string message;
        try
        {
            message = Logging.GetLogMessage((nint)text, (nint)args);
        }
        catch (Exception)
        {
            message = Marshal.PtrToStringUTF8((nint)text) ?? "";
        }
        // As raylib prints them itself.
        string prefix = (TraceLogLevel)level switch
        {
            TraceLogLevel.Trace => "TRACE: ",
            TraceLogLevel.Debug => "DEBUG: ",
            TraceLogLevel.Info => "INFO: ",
            TraceLogLevel.Warning => "WARNING: ",
            TraceLogLevel.Error => "ERROR: ",
            TraceLogLevel.Fatal => "FATAL: ",
            _ => "",
        };
        Console.Out.WriteLine(prefix + message);
        if (!IsFatal(message)) return;
        s_log?.Info($"The window could not be opened: {message}.");
        t_stopThread?.Invoke(message);
        try
        {
            BeforeExit?.Invoke();
        }
        catch (Exception e)
        {
            s_log?.Error($"Closing the game after the failed window: {e.Message}");
        }
        Console.Out.Flush();
        Console.Error.WriteLine(NoDisplayLine);
        Environment.Exit(ExitCodes.NoDisplay);
    }
}
