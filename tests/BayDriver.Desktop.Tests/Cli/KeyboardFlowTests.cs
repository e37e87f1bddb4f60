using BayDriver.Desktop.Hosting;

namespace BayDriver.Desktop.Tests.Cli;

/// <summary>
/// A first run without the mouse: the committed scripts/keyboard-flow.txt goes from a fresh
/// preferences file through consent, the menu, the garage, the level selection, level 1 and its
/// results into "lvl 2" with arrows, Enter and Escape only (the gamepad's d-pad, A and B).
/// </summary>
[Collection(GameBuildCollection.Name)]
public sealed class KeyboardFlowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("baydriver-keys-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_first_run_plays_through_every_screen_on_the_keys_alone()
    {
        var prefs = Path.Combine(_dir, "prefs.db");
        var log = Path.Combine(_dir, "run.log");
        var script = Path.Combine(AppContext.BaseDirectory, "scripts", "keyboard-flow.txt");
        var error = new StringWriter();

        int code = Program.Run(["--headless", "--dt", "0.05", "--script", script, "--prefs", prefs, "--log", log], new StringWriter(), error);

        Assert.True(code == ExitCodes.Done, $"exit {code}: {error}");
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, l => l.EndsWith(" info  LEVEL NUM: 1", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(" info  STARS: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" info  Level: 2", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("privacy", StringComparison.OrdinalIgnoreCase) && l.Contains("Opening", StringComparison.Ordinal));
    }
}
