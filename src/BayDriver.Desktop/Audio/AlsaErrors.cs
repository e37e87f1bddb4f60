using System.Runtime.InteropServices;

namespace BayDriver.Desktop.Audio;

/// <summary>
/// ALSA writes its errors (no sound card, no such device) straight to standard error, dozens of
/// lines while the sound device is looked for. Its error hook is replaced by one that counts.
/// </summary>
internal static partial class AlsaErrors
{
    // ALSA's hook takes a printf format and its arguments; the fixed part is all that is read.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void Handler(nint file, int line, nint function, int error, nint format);

    private static Handler? s_handler;
    private static int s_count;

    public static int Count => s_count;

    /// <summary>Installs the counting hook; false where there is no ALSA.</summary>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            s_handler ??= (_, _, _, _, _) => Interlocked.Increment(ref s_count);
            return SetHandler(Marshal.GetFunctionPointerForDelegate(s_handler)) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(nint handler);
}
