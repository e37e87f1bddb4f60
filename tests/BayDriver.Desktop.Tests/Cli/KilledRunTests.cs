using System.Diagnostics;
using BayDriver.Engine.Storage;

namespace BayDriver.Desktop.Tests.Cli;

/// <summary>
/// The real program in a child process, killed (SIGKILL) at moments picked from what it has
/// saved: the store, read meanwhile as another program would, always holds its linked values
/// together, and a win that was stored is paid exactly once, at the latest by the next start.
/// </summary>
public sealed class KilledRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("baydriver-kill-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PrefsPath => Path.Combine(_dir, "prefs.db");

    // moment: what the run must have saved before it is killed, and how long after that.
    [Theory]
    [InlineData("mid-level", "LevelCash", 40)]
    [InlineData("the end delay", "GameOver", 0)]
    [InlineData("the results delay", "GameOver", 8)]
    [InlineData("on the results screen", "TotalEarning", 0)]
    public void A_level_run_killed_at_any_moment_keeps_its_end_whole_and_its_win_paid_once(string moment, string seen, int afterMs)
    {
        _ = moment;
        Seed(("Level", 1), ("UnlockedLevel", 1));

        RunAndKill(["--headless", "--dt", "0.05", "--scene", "lvl 1", "--autoplay"], seen, afterMs, LevelPairsHold);

        var stored = Stored();
        LevelPairsHold(stored);
        // The next start pays what the killed run left due.
        var (code, _, error) = RunProgram("--headless", "--scene", "MainMenu", "--max-seconds", "0.1", "--prefs", PrefsPath);
        Assert.True(code == 0, error);
        var after = Stored();
        bool won = after.GetValueOrDefault("GameOver") is "Completed";
        Assert.Equal(won ? (500, 2, 0) : (0, 1, 0),
            (Int(after, "TotalEarning"), Int(after, "UnlockedLevel"), Int(after, "SettlementDue")));
        if (seen != "LevelCash") Assert.True(won, "the autopilot won level 1 before the kill");
    }

    [Fact]
    public void A_purchase_is_stored_whole_whenever_the_run_is_seen_or_killed()
    {
        int price = Packages.Vehicles.TruckSpec.All[1].Price;
        Seed(("TotalEarning", price + 100));
        var script = Path.Combine(_dir, "buy.txt");
        File.WriteAllLines(script, ["click Play", "wait 2", "click RightButtonFun", "click BuyButton", "click Yes", "wait 100"]);

        RunAndKill(["--headless", "--scene", "MainMenu", "--script", script], "car1", 0, PurchaseHolds);

        var stored = Stored();
        PurchaseHolds(stored);
        Assert.Equal((100, 1), (Int(stored, "TotalEarning"), Int(stored, "car1")));

        void PurchaseHolds(Dictionary<string, object> s) =>
            Assert.Equal(Int(s, "car1") == 1 ? 100 : price + 100, Int(s, "TotalEarning"));
    }

    // "GameOver", "Time" and the settlement come together; cash and unlock only with a settled win.
    private static void LevelPairsHold(Dictionary<string, object> s)
    {
        bool ended = s.ContainsKey("GameOver");
        Assert.Equal(ended, s.ContainsKey("Time"));
        Assert.Equal(ended, s.ContainsKey("SettlementDue"));
        bool paid = ended && Int(s, "SettlementDue") == 0;
        Assert.Equal(paid ? (500, 2) : (0, 1), (Int(s, "TotalEarning"), Int(s, "UnlockedLevel")));
    }

    private void Seed(params (string Key, int Value)[] values)
    {
        using var store = new SqlitePrefsStore(PrefsPath, new Engine.Diagnostics.Log());
        foreach (var (key, value) in values) store.SetInt(key, value);
    }

    private Dictionary<string, object> Stored() =>
        SqlitePrefsStore.ReadAll(PrefsPath).ToDictionary(p => p.Key, p => p.Value);

    private static int Int(Dictionary<string, object> s, string key) => s.TryGetValue(key, out var v) ? (int)v : 0;

    /// <summary>Starts the program, reads its store over and over (checking each read) until
    /// <paramref name="seen"/> is stored, waits <paramref name="afterMs"/>
    /// and kills it.</summary>
    private void RunAndKill(string[] args, string seen, int afterMs, Action<Dictionary<string, object>> check)
    {
        using var process = Start([.. args, "--prefs", PrefsPath]);
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) errors.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var watch = Stopwatch.StartNew();
            // Each read glances at the lock file for a moment; read only once the run holds it,
            // and leave it room between reads, so a start on a busy machine never meets a glance
            // it takes for another game.
            while (!LockHeld() && !process.HasExited && watch.Elapsed < TimeSpan.FromSeconds(60))
                Thread.Sleep(20);
            while (true)
            {
                Thread.Sleep(2);
                Assert.False(process.HasExited && !Stored().ContainsKey(seen),
                    $"the run ended before it stored {seen}: exit {(process.HasExited ? process.ExitCode : 0)}; {string.Join(" | ", errors.Take(5))}");
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), $"the run never stored {seen}");
                var stored = Stored();
                check(stored);
                if (stored.ContainsKey(seen) && (seen != "TotalEarning" || Int(stored, seen) > 0)) break;
            }
            Thread.Sleep(afterMs);
            process.Kill(entireProcessTree: true);
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the run did not die");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }

    // The store's lock file is held exclusively by a running game: a shared open fails.
    private bool LockHeld()
    {
        try
        {
            using var probe = new FileStream(PrefsPath + ".lock", FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException e) when (e is not FileNotFoundException)
        {
            return true;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
    }

    private static (int Code, string Output, string Error) RunProgram(params string[] args)
    {
        using var process = Start(args);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the run did not end");
        process.WaitForExit();
        return (process.ExitCode, output.Result, error.Result);
    }

    private static Process Start(string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "baydriver.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        return process;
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
