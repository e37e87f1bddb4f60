using BayDriver.Desktop.Hosting;
using BayDriver.Game.Replays;

namespace BayDriver.Desktop.Tests.Cli;

/// <summary>
/// A level won on the keyboard through the program keeps its best run beside the preferences;
/// <c>--replay FILE --headless</c> checks it, and refuses or reports a file that is not the run.
/// </summary>
[Collection(GameBuildCollection.Name)]
public sealed class ReplayCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("baydriver-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, string Output, string Error) Run(params string[] args) => ProgramRun.Game(args);

    [Fact]
    public void A_kept_best_run_replays_headless_and_a_changed_one_says_where_it_diverged()
    {
        var prefs = Path.Combine(_dir, "prefs.db");
        var script = Path.Combine(AppContext.BaseDirectory, "scripts", "drive-lvl1.txt");
        Assert.Equal(ExitCodes.Done, Run("--headless", "--scene", "lvl 1", "--script", script, "--prefs", prefs).Code);
        var file = Path.Combine(_dir, "replays", "lvl-1.bdreplay");
        Assert.True(File.Exists(file));
        var replay = ReplayFile.Read(file, BuildIdentity.Current);
        Assert.True(replay.Won);
        Assert.InRange(new FileInfo(file).Length, 100, 8 * 1024);

        Assert.Equal((ExitCodes.Done, $"baydriver: replay of level 1 ended Completed in {replay.SecondsUsed} s, as recorded\n", ""),
            Run("--replay", file, "--headless"));

        // Gas held a second longer at the first press: the car no longer stands where it was recorded.
        int first = replay.Taps.FindIndex(t => t.Input.GasKey);
        int last = replay.Taps.FindIndex(first, t => !t.Input.GasKey);
        for (int i = last; i < last + 50; i++) replay.Taps[i] = replay.Taps[i] with { Input = replay.Taps[last - 1].Input };
        var changed = Path.Combine(_dir, "changed.bdreplay");
        ReplayFile.Write(changed, replay);
        var (code, output, error) = Run("--replay", changed, "--headless");
        Assert.Equal((ExitCodes.ReplayDiverged, ""), (code, output));
        Assert.Matches(@"^baydriver: replay of level 1 diverged at [\d.]+ s of play \(step \d+\): the driven vehicle is [\d.]+ m from where it was recorded\n$", error);

        var bytes = File.ReadAllBytes(file);
        bytes[bytes.Length / 2] ^= 1;
        var damaged = Path.Combine(_dir, "damaged.bdreplay");
        File.WriteAllBytes(damaged, bytes);
        Assert.Equal((ExitCodes.BadArguments, "", $"baydriver: cannot play the replay {damaged}: it is damaged (its checksum does not match)\n"),
            Run("--replay", damaged, "--headless"));
    }
}
