/*
 * Soaks the program headless in its monkey mode and checks both ways the run can end. Run calls
 * Program.Run with captured output and error and a store in a temporary folder, which Dispose
 * deletes. One test passes no build and reads the summary line on the output. The other passes
 * BadBuild, whose one scene holds a button that breaks the rule its case names, and reads the last
 * error line. The number after --monkey is the seed, and both messages repeat it.
 */
using BayDriver.Desktop.Hosting;
using BayDriver.Engine;
using BayDriver.Engine.UI;

namespace BayDriver.Desktop.Tests.Cli;

/// <summary>The soak mode: the game's own build ends clean; a build that breaks a rule is caught and named.</summary>
[Collection(GameBuildCollection.Name)]
public sealed class MonkeyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("baydriver-monkey-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int Code, string Output, string Error) Run(Func<GameEngine, string>? build, params string[] args)
    {
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        // The store option is added to each run, so that none falls back to the default
        // preferences.
        var code = Program.Run([.. args, "--prefs", Path.Combine(_dir, "prefs.db")], output, error, build);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_soak_of_the_game_visits_every_scene_and_ends_clean()
    {
        var (code, output, error) = Run(null, "--headless", "--monkey", "7", "--max-seconds", "3000");

        Assert.True(code == ExitCodes.Done, $"exit {code}: {error}");
        var summary = output.Split('\n').Last(l => l.StartsWith("baydriver: monkey", StringComparison.Ordinal));
        // 3000 s at 60 frames a second make 180000 frames, so a soak that stopped early fails
        // here.
        Assert.StartsWith("baydriver: monkey 7: 180000 frames, ", summary);
        Assert.EndsWith("; every invariant held", summary);
        // The backreference \1 demands the same number twice: "4 of 4" would match, "3 of 4" would
        // not.
        Assert.Matches(@" (\d+) of \1 scenes seen", summary);
    }

    // What the bad build's one button does when the monkey clicks it.
    public static TheoryData<string, string> Breakages => new()
    {
        { "spend", "broke an invariant: \"TotalEarning\" is negative (-100)" },
        { "relock", "broke an invariant: \"UnlockedLevel\" fell from 5 to 4" },
        { "half an end", "broke an invariant: \"GameOver\" and \"Time\" changed without a level end (\"\", 0 → \"\", 37)" },
        { "throw", "broke an invariant: a component failed: Button on 'Bad' failed in " },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_rule_ends_the_soak_with_exit_6_naming_it_and_the_seed(string breakage, string named)
    {
        var (code, _, error) = Run(engine => BadBuild(engine, breakage), "--headless", "--monkey", "3", "--max-seconds", "60");

        Assert.Equal(ExitCodes.InvariantBroken, code);
        var line = error.TrimEnd('\n').Split('\n')[^1];
        Assert.StartsWith("baydriver: monkey 3 " + named, line);
        Assert.EndsWith("replay with --monkey 3", line);
    }

    private static string BadBuild(GameEngine engine, string breakage)
    {
        engine.Scenes.Register("Shop", s =>
        {
            // The level starts at 5 so that the relock case, which writes 4, is a fall.
            s.Engine.Prefs.SetInt("UnlockedLevel", 5);
            var bad = s.CreateObject("Bad").AddComponent(new Button { Text = "Bad" });
            bad.AddClickHandler(() =>
            {
                var prefs = bad.Engine.Prefs;
                switch (breakage)
                {
                    // An unset total reads as 0, so the first click stores 0 - 100 = -100, the
                    // figure the message quotes.
                    case "spend": prefs.SetInt("TotalEarning", prefs.GetInt("TotalEarning") - 100); break;
                    case "relock": prefs.SetInt("UnlockedLevel", 4); break;
                    case "half an end": prefs.SetInt("Time", 37); break;
                    default: throw new InvalidOperationException("out of stock");
                }
            });
        });
        return "Shop";
    }
}
