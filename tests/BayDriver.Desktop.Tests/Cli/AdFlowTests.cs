/*
 * Plays short click-and-wait scripts through the whole program, headless and in this process, and
 * judges each run by its exit code and the ad messages in its log. Run writes the script into a
 * temporary folder, starts the program there and returns the log with each line cut down to its
 * message. Runs within one test share that folder's preferences file, so a later run starts from
 * what an earlier one stored. xunit creates the class anew for each test, which gives each a
 * folder of its own.
 */
using BayDriver.Desktop.Hosting;

namespace BayDriver.Desktop.Tests.Cli;

/// <summary>The game's own build through the program with the local ad service: consent once, and a game that plays with no ads at all.</summary>
[Collection(GameBuildCollection.Name)]
public sealed class AdFlowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("baydriver-ads-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int Code, string Error, string[] Log) Run(string script, params string[] args)
    {
        var path = Path.Combine(_dir, "script.txt");
        File.WriteAllText(path, script);
        var log = Path.Combine(_dir, "run.log");
        // Only the log is cleared, not the preferences, so lines of an earlier run can't pass for
        // this one's. Deleting a file that does not exist yet is no error.
        File.Delete(log);
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(["--headless", "--dt", "0.05", "--script", path, "--prefs", Path.Combine(_dir, "prefs.db"), "--log", log, .. args], output, error);
        return (code, error.ToString(), File.ReadAllLines(log).Select(Text).ToArray());
    }

    /// <summary>A log line without its time and level ("info  " and "error " are six wide).</summary>
    private static string Text(string line) => line[(line.IndexOf(' ', StringComparison.Ordinal) + 7)..];

    [Fact]
    public void A_first_run_asks_for_consent_after_the_app_open_ad_and_a_second_run_goes_straight_on()
    {
        var first = Run("wait 1\nclick AdClose\nclick AcceptGDPRConsent\nwait-scene Splash 1\nwait-scene MainMenu 10\nquit\n");
        Assert.True(first.Code == ExitCodes.Done, first.Error);
        string[] order = ["Mobile Ads gathering consent.", "Mobile Ads Initializing.", "Mobile Ads consent updated.",
            "Mobile Ads initialization complete.", "Loading app open ad.", "Showing app open ad.", "App open ad full screen content opened.",
            "App open ad full screen content closed.", "Destroying app open ad.", "Loading app open ad."];
        // Other log lines are dropped and only the first ten matches count, so an expected line
        // that comes too early or once too often fails the test. "Loading app open ad." is listed
        // twice: the first load, and the reload after the ad closes.
        Assert.Equal(order, first.Log.Where(order.Contains).Take(order.Length));

        // The dialog is not shown again: the first scene goes on by itself, under the app-open ad.
        var second = Run("wait-scene Splash 1\nwait 1\nclick AdClose\nwait-scene MainMenu 10\nquit\n");
        // This script has no consent click, so it gets to its quit only if the stored answer lets
        // the first scene move on.
        Assert.True(second.Code == ExitCodes.Done, second.Error);
    }

    [Fact]
    public void With_every_load_failing_the_game_plays_level_1_to_its_results_and_the_retries_are_logged()
    {
        var run = Run("""
            click AcceptGDPRConsent
            wait-scene MainMenu 10
            click Play
            wait 2
            click Next
            wait 2
            click "Level 1"
            wait-scene "lvl 1" 5
            autopilot on
            wait-scene GameOver 120
            click Next
            wait-scene "lvl 2" 10
            quit
            """, "--ads", "none");
        Assert.True(run.Code == ExitCodes.Done, run.Error);
        Assert.Contains(run.Log, l => l == "App open ad failed to load an ad with error : Code: 3, Message: No fill., Domain: baydriver.test-ads");
        Assert.Contains("HandleInterstitialFailedToLoad event received with message: No fill.", run.Log);
        Assert.Contains("HandleRewardedAdFailedToLoad event received with message: No fill.", run.Log);
        Assert.Contains("Banner ad failed to load with error: No fill.", run.Log);
        Assert.DoesNotContain(run.Log, l => l.StartsWith("Showing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_first_run_through_the_menu_a_loading_level_and_its_results_writes_the_ad_lines_in_order()
    {
        // Without its quit the shared script runs on into the steps added here. Replace removes
        // the word wherever it occurs, so that file may use it only as the command.
        var flow = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "scripts", "full-flow.txt")).Replace("quit", "", StringComparison.Ordinal);
        var run = Run(flow + """
            wait 1
            click Pause_Fun
            wait 3.4
            click Resume_Fun
            click AdClose
            autopilot on
            wait-scene GameOver 300
            autopilot off
            click AdClose
            wait 1
            click Main_Menu
            click AdClose
            wait-scene MainMenu 10
            quit
            """);
        Assert.True(run.Code == ExitCodes.Done, run.Error);
        // Drops the ads of the menu and level 1. If level 2 never starts the list is empty, and
        // the check below stops at its first step.
        var level = run.Log.SkipWhile(l => l != "LEVEL: 2").ToList();
        string[] order = [
            "Creating banner view*********", "Banner ad loaded.",                                   // the gameplay banner at the level's start
            "**************Rectangle Loaded*************", "HandleAdLoaded event received",        // the pause panel's rectangle
            "Interstitial ad opening.", "Interstitial ad closed.", "Interstitial ad loaded.",      // resume, and the reload after the close
            "Interstitial ad opening.", "Interstitial ad closed.", "Interstitial ad loaded.",      // the level's end
            "Interstitial ad opening.", "Interstitial ad closed.",                                 // the results' Main_Menu
        ];
        var seen = level.Where(order.Contains).ToList();
        int at = 0;
        // Matches in order but tolerates extras: after "Creating banner view*********" only
        // "Banner ad loaded." moves the index on, and a repeated line is passed over.
        foreach (var line in seen)
            if (at < order.Length && line == order[at]) at++;
        // The message is built even on success, when the index is 12, so the guard keeps it from
        // reading past the array's end.
        Assert.True(at == order.Length, $"stopped at \"{(at < order.Length ? order[at] : "")}\" in: {string.Join(" | ", seen)}");
        Assert.DoesNotContain(run.Log, l => l.StartsWith("Cannot Find", StringComparison.Ordinal));
    }
}
