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

    private static (int Code, string Output, string Error) Run(params string[] args) => ProgramRun.Game(args);

    /// <summary>Every level; where the truck is driven, with the garage's first truck, the slowest.</summary>
    public static TheoryData<int, int, int> Levels()
    {
        var data = new TheoryData<int, int, int>();
        for (int level = 1; level <= Game.Scenes.LevelCatalog.LevelCount; level++)
        {
            var record = Game.Scenes.LevelCatalog.RecordFor(level)!;
            data.Add(level, record.Mode == Game.Scenes.Levels.LevelMode.TruckToPark ? 1 : 0, (int)record.TimeAllowance);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_is_won_on_the_keyboard_alone(int level, int vehicle, int allowance)
    {
        var script = ScriptPath(level);
        var commands = File.ReadAllLines(script).Select(l => l.Trim()).Where(l => l.Length > 0 && l[0] != '#').ToList();
        Assert.All(commands, c => Assert.Matches(@"^(key (down|up) [WSAD]|wait [\d.]+|wait-scene GameOver \d+|quit)$", c));
        var keys = Play(level, vehicle, script);
        Assert.Equal("Completed", keys["GameOver"]);
        // Started straight in the level, the level's number was stored first, as the menu would.
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), keys["Level"]);
        Assert.InRange(int.Parse(keys["Time"], System.Globalization.CultureInfo.InvariantCulture), 1, allowance - 10);
    }

    /// <summary>
    /// The key scripts are no knife-edge: each still wins with every wait 3 % shorter or longer,
    /// and at every frame time the program takes from 0.01 to 0.05 s (the keys then change a
    /// frame earlier or later than recorded).
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(7, 0)]
    [InlineData(8, 0)]
    [InlineData(9, 1)]
    [InlineData(10, 0)]
    [InlineData(11, 0)]
    [InlineData(12, 1)]
    [InlineData(13, 0)]
    [InlineData(14, 1)]
    [InlineData(15, 0)]
    public void Each_key_script_still_wins_with_its_waits_a_little_off_and_at_every_frame_time(int level, int vehicle)
    {
        var script = ScriptPath(level);
        var failures = new List<string>();
        foreach (string dt in (string[])["0.01", "0.02", "0.025", "0.033", "0.04", "0.05"])
            Check($"--dt {dt}", Play(level, vehicle, script, "--dt", dt));
        foreach (float scale in (float[])[0.97f, 1.03f])
            Check($"waits × {scale}", Play(level, vehicle, Scaled(script, scale)));
        Assert.True(failures.Count == 0, string.Join("\n", failures));

        void Check(string variant, Dictionary<string, string> keys)
        {
            if (keys.GetValueOrDefault("GameOver") != "Completed") failures.Add($"{variant}: {keys.GetValueOrDefault("GameOver", "not ended")}");
        }
    }

    private static string ScriptPath(int level) => Path.Combine(AppContext.BaseDirectory, "scripts", $"drive-lvl{level}.txt");

    /// <summary>Plays a script on a fresh store and returns what it stored.</summary>
    private Dictionary<string, string> Play(int level, int vehicle, string script, params string[] extra)
    {
        var prefs = Path.Combine(_dir, $"prefs-{Guid.NewGuid():N}.db");
        if (vehicle != 0) Assert.Equal(0, Run("prefs", "set", "SlectedVehicle", vehicle.ToString(System.Globalization.CultureInfo.InvariantCulture), "--prefs", prefs).Code);
        var (code, _, error) = Run(["--headless", "--scene", $"lvl {level}", "--script", script, "--prefs", prefs, .. extra]);
        Assert.True(code == ExitCodes.Done, $"exit {code}: {error}");
        var (_, stored, _) = Run("prefs", "list", "--prefs", prefs);
        return stored.TrimEnd('\n').Split('\n').Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
    }

    /// <summary>A copy of the script with every wait of game time stretched by <paramref name="scale"/>.</summary>
    private string Scaled(string script, float scale)
    {
        var lines = File.ReadAllLines(script).Select(l =>
        {
            var parts = l.Trim().Split(' ');
            return parts is ["wait", var seconds]
                ? "wait " + (float.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture) * scale).ToString("0.####", System.Globalization.CultureInfo.InvariantCulture)
                : l;
        });
        var path = Path.Combine(_dir, $"scaled-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(path, lines);
        return path;
    }
}
