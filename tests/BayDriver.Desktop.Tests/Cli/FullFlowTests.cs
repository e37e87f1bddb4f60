using BayDriver.Desktop.Hosting;

namespace BayDriver.Desktop.Tests.Cli;

/// <summary>
/// The game's own build through the program, as a player's first run: the committed
/// scripts/full-flow.txt from a fresh preferences file to "lvl 2", then the stored progress read
/// back with the prefs command.
/// </summary>
public sealed class FullFlowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("baydriver-flow-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, string Output, string Error) Run(params string[] args) => ProgramRun.Game(args);

    [Fact]
    public void A_fresh_install_plays_from_the_splash_through_level_1_won_by_the_autopilot_into_level_2()
    {
        var prefs = Path.Combine(_dir, "prefs.db");
        var log = Path.Combine(_dir, "run.log");
        var script = Path.Combine(AppContext.BaseDirectory, "scripts", "full-flow.txt");

        // 0.05 s frames: two or three fixed physics steps each, the same drive as at 60 frames a second.
        var (code, _, error) = Run("--headless", "--dt", "0.05", "--script", script, "--prefs", prefs, "--log", log);

        Assert.True(code == ExitCodes.Done, $"exit {code}: {error}");
        Assert.Equal("", error);
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, l => l.EndsWith(" info  LEVEL NUM: 1", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" info  Level: 2", StringComparison.Ordinal));

        var (listed, stored, _) = Run("prefs", "list", "--prefs", prefs);
        Assert.Equal(0, listed);
        var keys = stored.TrimEnd('\n').Split('\n').Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal("2", keys["UnlockedLevel"]);
        Assert.Equal("500", keys["TotalEarning"]);
        Assert.Equal("2", keys["Level"]);
        Assert.Equal("1", keys["SlectedVehicle"]);
        Assert.Equal("1", keys["car0"]);
        Assert.Equal("Completed", keys["GameOver"]);
        Assert.False(keys.ContainsKey("car1"), "no other truck was bought");
    }
}
