using System.Runtime.InteropServices;

namespace BayDriver.Engine.Storage;

/// <summary>
/// What kind of thing a path names, from the C library's stat (.NET tells a FIFO or a device
/// from a file only by opening it, and opening a FIFO blocks until something writes to it).
/// </summary>
internal static partial class FileKind
{
    private const uint TypeMask = 0xF000;
    private const uint Regular = 0x8000;

    /// <summary>False when the path exists and is not a regular file (a FIFO, a device, a
    /// socket); true for a regular file, a missing path, or where stat cannot be asked.</summary>
    public static bool IsRegularOrMissing(string path)
    {
        if (!File.Exists(path)) return true;
        if (!OperatingSystem.IsLinux()) return true;
        // The mode field sits after st_dev, st_ino and (on x86-64) st_nlink.
        int modeOffset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 => 16,
            _ => -1,
        };
        if (modeOffset < 0) return true;
        Span<byte> buffer = stackalloc byte[256];
        try
        {
            unsafe
            {
                fixed (byte* b = buffer)
                {
                    if (Stat(path, b) != 0) return true;
                }
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return true;
        }
        uint mode = BitConverter.ToUInt32(buffer[modeOffset..]);
        return (mode & TypeMask) == Regular;
    }

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Stat(string path, byte* buffer);
}
