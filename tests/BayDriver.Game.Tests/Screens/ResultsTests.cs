/*
 * Checks how the results scene settles a finished level and where its buttons lead. The Results
 * helpers write what a level would have left behind, set the time scale to 0.5 and load the scene
 * without running a frame. The first frame then picks the panel, pays out and raises the unlock,
 * so a test that changes the stored state must do so before it. Waits on this screen run in game
 * time and take twice as long in the harness's unscaled seconds until the main menu restores the
 * scale.
 */
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.UI;
using BayDriver.Game.Scenes;
using BayDriver.Game.Screens;

namespace BayDriver.Game.Tests.Screens;

[Collection("Statics")]
public class ResultsTests
{
    private static ScreensHarness Results(string? outcome, int level, int unlocked, int cash, int time, params string[] stubs) =>
        Results(null, outcome, level, unlocked, cash, time, stubs);

    /// <summary>
    /// Zero and null mean "leave the key out", so a row can stand for a store that never held the
    /// value. The caller owns the returned harness and has to dispose it.
    /// </summary>
    private static ScreensHarness Results(Func<int, bool>? hasLevel, string? outcome, int level, int unlocked, int cash, int time, params string[] stubs)
    {
        var h = new ScreensHarness(hasLevel, stubs);
        if (outcome is not null) h.Prefs.SetString("GameOver", outcome);
        if (level != 0) h.Prefs.SetInt("Level", level);
        if (unlocked != 0) h.Prefs.SetInt("UnlockedLevel", unlocked);
        if (cash != 0) h.Prefs.SetInt("TotalEarning", cash);
        if (time != 0) h.Prefs.SetInt("Time", time);
        // The level's end left its settlement due.
        if (outcome is not null) h.Prefs.SetInt("SettlementDue", Math.Max(level, 1));
        // Set before the load, so the scene starts with the slowed clock a level can leave behind.
        h.Engine.Clock.TimeScale = 0.5f;
        h.Load("GameOver");
        return h;
    }

    /// <summary>
    /// Only "Completed" pays, 500 a time, and it raises the unlock only from the newest level: 4 of
    /// 4 gives 5, while 4 of 9 stays 9. "TimeUp" takes panel 1; a missing or unknown outcome falls
    /// to panel 2. Those two leave cash and unlock alone and log the time.
    /// </summary>
    [Theory]
    [InlineData("Completed", 4, 4, 1000, 37, 0, "1500", "37 sec", 5, null)]
    [InlineData("Completed", 4, 9, 1000, 37, 0, "1500", "37 sec", 9, null)]
    [InlineData("Completed", 15, 15, 0, 80, 0, "500", "80 sec", 16, null)]
    [InlineData("TimeUp", 4, 4, 1000, 90, 1, "1000", "90 sec", 4, "90")]
    [InlineData(null, 0, 0, 0, 0, 2, "0", "0 sec", 0, "0")]
    [InlineData("Crashed", 2, 2, 700, 12, 2, "700", "12 sec", 2, "12")]
    public void The_outcome_chooses_the_panel_the_pay_out_and_the_unlock(
        string? outcome, int level, int unlocked, int cash, int time,
        int panel, string cashText, string timeText, int unlockedAfter, string? logged)
    {
        using var h = Results(outcome, level, unlocked, cash, time);
        var results = h.The<GameOverScript>();
        // No frame has run yet, so nothing may be chosen so far.
        Assert.All(results.Pannels, p => Assert.False(p.ActiveSelf));
        h.Frame();
        // Collects the index of each visible panel, so a second one left open fails as well as a
        // wrong one.
        Assert.Equal([panel], Enumerable.Range(0, 3).Where(i => results.Pannels[i].ActiveInHierarchy));
        Assert.Equal((cashText, timeText), (results.earning.Text, results.time.Text));
        Assert.Equal(unlockedAfter, h.Prefs.GetInt("UnlockedLevel"));
        var info = h.Recorder.Lines(LogLevel.Info).ToList();
        // The whole info log is compared: a win must log nothing, and the other outcomes just the
        // bare number of seconds.
        Assert.Equal(logged is null ? [] : [logged], info);

        // Settled once per load: more frames pay nothing more.
        h.Run(1f);
        // Sixty more frames have passed. A pay-out repeated per frame would have moved the store
        // away from the amount first shown.
        Assert.Equal(int.Parse(cashText), h.Prefs.GetInt("TotalEarning"));
        Assert.Equal(unlockedAfter, h.Prefs.GetInt("UnlockedLevel"));
    }

    [Fact]
    public void The_cash_stops_at_the_largest_number_instead_of_turning_negative()
    {
        // Adding 500 would pass the limit by 400 and wrap round to a negative number, so the sum
        // has to be capped.
        using var h = Results("Completed", 1, 5, int.MaxValue - 100, 10);
        h.Frame();
        Assert.Equal(int.MaxValue, h.Prefs.GetInt("TotalEarning"));
    }

    [Fact]
    public void A_results_screen_with_nothing_due_pays_nothing()
    {
        // A second launch into the results scene: the win was settled the first time.
        using var h = Results("Completed", 4, 4, 1000, 37);
        // Works because loading ran no frame: the due mark is cleared before the first frame looks
        // at it. The panel still follows the outcome, but cash and unlock stay.
        h.Prefs.SetInt("SettlementDue", 0);
        h.Frame();
        var results = h.The<GameOverScript>();
        Assert.True(results.Pannels[0].ActiveInHierarchy);
        Assert.Equal(("1000", 4), (results.earning.Text, h.Prefs.GetInt("UnlockedLevel")));
    }

    /// <summary>
    /// Only Next changes the stored level, here from 7 to 8. From 15 there is nothing further, so
    /// it goes to the menu and leaves 15 stored.
    /// </summary>
    [Theory]
    [InlineData("Main_Menu", 7, "MainMenu", 7, null)]
    [InlineData("Restart", 7, "lvl 7", 7, null)]
    [InlineData("Next", 7, "lvl 8", 8, "Level: 8")]
    [InlineData("Next", 15, "MainMenu", 15, null)]
    public void Each_way_on_asks_for_one_interstitial_and_loads_after_two_seconds_of_game_time(
        string button, int level, string scene, int levelAfter, string? logged)
    {
        // Empty stand-ins for the two levels, so that only the results screen's own lines are logged.
        using var h = Results(n => n is not (7 or 8), "Completed", level, 1, 0, 30, "lvl 7", "lvl 8");
        var ads = h.InstallAds();
        h.Frame();
        // Lines logged before the click are skipped later, so only what the button itself causes
        // is compared.
        int infoBefore = h.Recorder.Lines(LogLevel.Info).Count();
        h.Click(button);
        Assert.Equal(1, ads.Interstitials);
        Assert.True(h.Shown("Loading"));
        // A driving tip only on the way into a level.
        Assert.Equal(scene.StartsWith("lvl", StringComparison.Ordinal) ? UiKit.DrivingHint : "", h.Obj("Loading").Find("Hint")!.GetComponent<Label>()!.Text);
        // The level left the time scale at 0.5: two seconds of game time are four of real time.
        ScreensHarness.AssertLasted(4f, h.RunUntilScene(scene));
        Assert.Equal(levelAfter, h.Prefs.GetInt("Level"));
        Assert.Equal(logged is null ? [] : [logged], h.Recorder.Lines(LogLevel.Info).Skip(infoBefore));
    }

    [Fact]
    public void Only_a_won_level_offers_the_next_one()
    {
        using var h = Results("TimeUp", 3, 3, 0, 60);
        h.Frame();
        Assert.Equal(["Main_Menu", "Restart"], h.Engine.Ui.LiveButtons().Select(b => b.Name));
    }

    [Fact]
    public void Next_is_offered_only_where_it_leads_and_a_missing_level_is_never_stored()
    {
        // The block disposes the first engine before the second one is created.
        using (var h = Results(n => n != 8, "Completed", 7, 7, 0, 30))
        {
            h.Frame();
            Assert.Equal(["Main_Menu", "Restart"], h.Engine.Ui.LiveButtons().Select(b => b.Name));
            // Called all the same (a button wired elsewhere): it stays, stores nothing and says why.
            h.The<GameOverScript>().Next();
            // At half speed these are 2.25 seconds of game time, enough for a two-second load to
            // have happened if one had been started.
            h.Run(4.5f);
            Assert.Equal(("GameOver", 7), (h.SceneName, h.Prefs.GetInt("Level")));
            Assert.False(h.Shown("Loading"));
            Assert.Equal("Level 8 is not in this game yet", h.The<Notice>().Text);
        }
        // After the last level Next leads back to the menu, even in a build without a level 16.
        using (var h = Results("Completed", 15, 15, 0, 30))
        {
            h.Frame();
            // The unlock may point past the last level, although no such level is stored or
            // loaded.
            Assert.Equal(16, h.Prefs.GetInt("UnlockedLevel"));
            h.Click("Next");
            h.RunUntilScene("MainMenu");
            Assert.Equal(15, h.Prefs.GetInt("Level"));
        }
    }

    [Fact]
    public void A_level_scene_that_is_not_built_leaves_the_results_screen_usable()
    {
        using var h = Results(n => n != 7, "Completed", 7, 7, 0, 30);
        h.Frame();
        h.Click("Restart");
        h.Run(4.5f);
        Assert.Equal("GameOver", h.SceneName);
        Assert.Contains("Scene \"lvl 7\" does not exist in this build; staying on \"GameOver\".", h.Recorder.Lines(LogLevel.Error));
        Assert.False(h.Shown("Loading"));
        Assert.True(h.The<Notice>().IsShown);
        // The click is itself the check: the harness fails unless the button is live and can be
        // pressed.
        h.Click("Main_Menu");
    }

    [Fact]
    public void After_a_level_end_the_menu_puts_the_time_scale_back_to_one()
    {
        using var h = Results("TimeUp", 2, 2, 0, 60);
        h.Frame();
        h.Click("Main_Menu");
        // Stops at whichever comes first, the new scene or a changed time scale. The pair compared
        // next then proves that both arrive in the same frame.
        h.RunUntil(() => h.SceneName == "MainMenu" || h.Engine.Clock.TimeScale != 0.5f);
        // The scene's first frame runs in the frame that loads it.
        Assert.Equal(("MainMenu", 1f), (h.SceneName, h.Engine.Clock.TimeScale));
        h.Click("Play");
        // With the scale still at 0.5 this wait would last 3 seconds, so its length confirms the
        // reset in use.
        ScreensHarness.AssertLasted(1.5f, h.RunUntil(() => h.Shown("Vehicle")));
    }
}
