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
internal static unsafe class ComposeTable
{
    public static void Skip()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        // libc's setenv from the libraries already loaded: a library asked for by name ("libc")
        // is looked for as files first, a few milliseconds before the window's thread can start.
        if (!NativeLibrary.TryGetExport(NativeLibrary.GetMainProgramHandle(), "setenv", out var setenv)) return;
        fixed (byte* name = "XCOMPOSEFILE\0"u8)
        fixed (byte* value = "/dev/null\0"u8)
        {
            _ = ((delegate* unmanaged<byte*, byte*, int, int>)setenv)(name, value, 1);
        }
    }
}
