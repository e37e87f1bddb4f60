using System.Runtime.InteropServices;

namespace BayDriver.Desktop.Window;

/// <summary>
/// Xlib's input method reads the locale's table of compose sequences (dead keys, Multi_key) when
/// the window opens: for en_US.UTF-8 a 300 KB file parsed a character at a time, a few times
/// over, about a tenth of opening the window. The game takes no typed text (keys are read by
/// where they are), so it points Xlib at an empty table instead. Set in the process's native
/// environment only, before any other thread could read it: programs the game starts (the
/// browser) get the environment as the runtime read it at start, without this.
/// </summary>
internal static partial class ComposeTable
{
    public static void Skip()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            _ = setenv("XCOMPOSEFILE", "/dev/null", 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The table is read as usual.
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
