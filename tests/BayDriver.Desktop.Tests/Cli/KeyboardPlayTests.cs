using BayDriver.Desktop.Hosting;

namespace BayDriver.Desktop.Tests.Cli;

/// <summary>
/// Each level won by hand: the committed scripts/drive-lvlN.txt hold only the keys a player
/// would press (W S A D, no autopilot), played through the program from a fresh preferences file
/// at the default 60 frames a second, where a recorded key sequence replays exactly.
/// </summary>
[Collection(GameBuildCollection.Name)]
public sealed class KeyboardPlayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("baydriver-keys-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData(1, 0, 100)]
    [InlineData(2, 0, 120)]
    [InlineData(3, 1, 70)]  // with the garage's first truck, the slowest
    public void Each_level_is_won_on_the_keyboard_alone(int level, int vehicle, int allowance)
    {
        var prefs = Path.Combine(_dir, "prefs.db");
        var script = Path.Combine(AppContext.BaseDirectory, "scripts", $"drive-lvl{level}.txt");
        var commands = File.ReadAllLines(script).Select(l => l.Trim()).Where(l => l.Length > 0 && l[0] != '#').ToList();
        Assert.All(commands, c => Assert.Matches(@"^(key (down|up) [WSAD]|wait [\d.]+|wait-scene GameOver \d+|quit)$", c));
        if (vehicle != 0) Assert.Equal(0, Run("prefs", "set", "SlectedVehicle", vehicle.ToString(System.Globalization.CultureInfo.InvariantCulture), "--prefs", prefs).Code);

        var (code, _, error) = Run("--headless", "--scene", $"lvl {level}", "--script", script, "--prefs", prefs);

        Assert.True(code == ExitCodes.Done, $"exit {code}: {error}");
        var (_, stored, _) = Run("prefs", "list", "--prefs", prefs);
        var keys = stored.TrimEnd('\n').Split('\n').Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal("Completed", keys["GameOver"]);
        // Started straight in the level, the level's number was stored first, as the menu would.
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), keys["Level"]);
        Assert.InRange(int.Parse(keys["Time"], System.Globalization.CultureInfo.InvariantCulture), 1, allowance - 10);
    }
}
