using System.Diagnostics;

namespace BayDriver.Desktop.Tests;

/// <summary>
/// The real program's window taken away from outside, in a child process: destroyed by another
/// client, or its display connection killed (as xkill does). Either ends the run as a normal
/// quit: exit 0, no X error printed, and the progress saved and its lock released. In the window
/// collection: the child's window must not lie over the shared window while others click it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowLossTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("baydriver-loss-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void A_window_destroyed_from_outside_ends_the_run_as_a_quit() => TakeAway(WindowXTest.DestroyWindow);

    [WindowFact]
    public void A_killed_display_connection_ends_the_run_as_a_quit() => TakeAway(WindowXTest.KillClient);

    private void TakeAway(Action<ulong> takeAway)
    {
        Assert.True(WindowXTest.Available, "the X server has no XTEST");
        var prefs = Path.Combine(_dir, "prefs.db");
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "baydriver.dll"), "--scene", "MainMenu", "--max-seconds", "60", "--prefs", prefs])
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        try
        {
            var watch = Stopwatch.StartNew();
            ulong window;
            while ((window = WindowXTest.WindowOfProcess(process.Id)) == 0)
            {
                Assert.False(process.HasExited, "the program ended before its window opened");
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "no window appeared");
                Thread.Sleep(50);
            }
            // A few frames first, so the run is under way.
            Thread.Sleep(500);
            takeAway(window);

            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(20)), "the program kept running without its window");
            process.WaitForExit();
            Assert.DoesNotContain("X Error", error.Result);
            Assert.Equal(0, process.ExitCode);
            // The store was closed: another game may open it.
            using var store = new Engine.Storage.SqlitePrefsStore(prefs, new Engine.Diagnostics.Log());
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }

    [WindowFact]
    public void A_run_that_ends_in_the_window_has_closed_its_preferences_when_the_process_exits()
    {
        // The store closes beside the window's close; the process must still wait for it.
        var prefs = Path.Combine(_dir, "prefs.db");
        var script = Path.Combine(_dir, "quit.txt");
        File.WriteAllText(script, "quit\n");
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "baydriver.dll"), "--scene", "lvl 2", "--script", script, "--prefs", prefs])
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60))) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, error.Result);
        // Folded into the file and closed: no log left beside it, the lock free, the start's key kept.
        Assert.False(File.Exists(prefs + "-wal"), "the preferences store was left open");
        using (var store = new Engine.Storage.SqlitePrefsStore(prefs, new Engine.Diagnostics.Log()))
            Assert.Equal(2, store.GetInt("Level"));
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
