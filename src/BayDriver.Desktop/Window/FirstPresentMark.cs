using System.Diagnostics;
using System.Globalization;

namespace BayDriver.Desktop.Window;

/// <summary>
/// For the start-up benchmark: when <see cref="Variable"/> names a file, the moment the first
/// frame was presented (the monotonic clock's ticks, <see cref="Stopwatch.GetTimestamp"/>, which
/// every process of the machine shares) is written there once, right after the swap. Without
/// the variable nothing is written and nothing else happens.
/// </summary>
internal static class FirstPresentMark
{
    public const string Variable = "BAYDRIVER_FIRST_PRESENT_FILE";

    private static string? s_path = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? path : null;

    /// <summary>Whether a first present is still to be marked (a field read; the frame calls <see cref="Write"/> only then).</summary>
    public static bool Pending => s_path is not null;

    public static void Write()
    {
        long now = Stopwatch.GetTimestamp();
        var path = s_path;
        s_path = null;
        if (path is null) return;
        try
        {
            File.WriteAllText(path, now.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A benchmark's file it cannot write: the benchmark says so, the game goes on.
        }
    }
}
