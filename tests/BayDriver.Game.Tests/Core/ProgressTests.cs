/*
 * Checks how a level's outcome is stored, paid out and read back through Progress. SaveLevelEnd
 * records the result and marks the level as due, and Settle pays a due win and clears the mark.
 * SettleLeftOver does the same at start and logs it, and the getters bring stored numbers into
 * range. Each test works on its own MemoryPrefsStore and needs no scene or shared static state.
 */
using BayDriver.Engine.Storage;
using BayDriver.Game.Core;

namespace BayDriver.Game.Tests.Core;

public class ProgressTests
{
    /// <summary>
    /// The rows separate truncating first from truncating the difference: 90.9 and 0.99 become 90
    /// and 0, giving 90, where 90.9 - 0.99 = 89.91 would give 89. Likewise 250 - 249 is 1, not 0.
    /// </summary>
    [Theory]
    [InlineData(90f, 42.7f, 48)]
    [InlineData(90.9f, 0.99f, 90)]
    [InlineData(0f, 0f, 0)]
    [InlineData(250f, 249.98f, 1)]
    public void Seconds_used_truncate_each_time_before_subtracting(float levelTime, float left, int saved)
    {
        var prefs = new MemoryPrefsStore();
        Progress.SaveLevelEnd(prefs, Progress.Completed, levelTime, left, 1);
        Assert.Equal(saved, prefs.GetInt("Time"));
        Assert.Equal("Completed", prefs.GetString("GameOver"));
    }

    /// <summary>
    /// These strings are the save format: a respelled key would no longer find values that are
    /// already stored.
    /// </summary>
    [Fact]
    public void Keys_and_scene_names_are_spelled_as_stored()
    {
        var prefs = new MemoryPrefsStore();
        Progress.SetSelectedVehicle(prefs, 3);
        Progress.SetCar(prefs, 4, 1);
        Progress.SetConsent(prefs, true);
        Assert.Equal(3, prefs.GetInt("SlectedVehicle"));
        Assert.Equal(1, prefs.GetInt("car4"));
        Assert.Equal(1, prefs.GetInt("Consent"));
        Assert.Equal("lvl 12", SceneFlow.LevelScene(12));
        Assert.Equal("GameOver", SceneFlow.Results);
        Assert.Equal(0.0003f, SceneFlow.PausedTimeScale);
    }

    // outcome, level won, unlocked before, cash before → cash and unlocked after; nothing due after.
    [Theory]
    [InlineData("Completed", 4, 4, 1000, 1500, 5)]
    [InlineData("Completed", 4, 9, 1000, 1500, 9)]
    [InlineData("Completed", 15, 15, 0, 500, 16)]
    [InlineData("Completed", 2, 2, int.MaxValue - 100, int.MaxValue, 3)]
    [InlineData("TimeUp", 4, 4, 1000, 1000, 4)]
    public void A_level_end_is_settled_once(string outcome, int level, int unlocked, int cash, int cashAfter, int unlockedAfter)
    {
        // A win adds 500 and raises the unlocked level to the one after it, but never lowers it:
        // winning level 4 with 9 unlocked keeps 9. Cash stops at int.MaxValue instead of wrapping
        // round, and a loss changes neither value.
        var prefs = new MemoryPrefsStore();
        prefs.SetInt("UnlockedLevel", unlocked);
        prefs.SetInt("TotalEarning", cash);
        Progress.SaveLevelEnd(prefs, outcome, 90f, 50f, level);
        // The mark holds the level number, with 0 meaning that nothing is due.
        Assert.Equal(level, prefs.GetInt("SettlementDue"));

        Assert.True(Progress.Settle(prefs));
        // The first call cleared the mark, so a repeat returns false and pays nothing.
        Assert.False(Progress.Settle(prefs));

        Assert.Equal((cashAfter, unlockedAfter, 0), (prefs.GetInt("TotalEarning"), prefs.GetInt("UnlockedLevel"), prefs.GetInt("SettlementDue")));
    }

    [Fact]
    public void A_win_left_unsettled_is_paid_before_the_next_level_end_writes_over_it()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt("UnlockedLevel", 3);
        Progress.SaveLevelEnd(prefs, Progress.Completed, 90f, 50f, 3);
        // The player left for the menu in the end delay and lost level 1 next.
        Progress.SaveLevelEnd(prefs, Progress.TimeUp, 90f, 0f, 1);
        // The 500 and level 4 come from the earlier win, settled inside the second save; the loss
        // of level 1 is then the one due.
        Assert.Equal((500, 4, "TimeUp", 1), (prefs.GetInt("TotalEarning"), prefs.GetInt("UnlockedLevel"), prefs.GetString("GameOver"), prefs.GetInt("SettlementDue")));
    }

    [Fact]
    public void A_settlement_left_by_a_killed_run_is_paid_at_start_and_logged()
    {
        var prefs = new MemoryPrefsStore();
        var recorder = new BayDriver.Engine.Diagnostics.LogRecorder();
        var log = new BayDriver.Engine.Diagnostics.Log();
        log.AddSink(recorder);
        prefs.SetInt("UnlockedLevel", 2);
        Progress.SaveLevelEnd(prefs, Progress.Completed, 90f, 50f, 2);

        Progress.SettleLeftOver(prefs, log);
        // The second call finds nothing due, so there is one payment and one log line.
        Progress.SettleLeftOver(prefs, log);

        Assert.Equal((500, 3), (prefs.GetInt("TotalEarning"), prefs.GetInt("UnlockedLevel")));
        Assert.Equal(["preferences: paid the win of level 2 that the last run ended before its results screen"], recorder.Lines(BayDriver.Engine.Diagnostics.LogLevel.Info));
    }

    // key, stored value → value read; the stored value stays as it was.
    [Theory]
    [InlineData("UnlockedLevel", 0, 0)]
    [InlineData("UnlockedLevel", -3, 1)]
    [InlineData("UnlockedLevel", 99, 16)]
    [InlineData("Level", 0, 1)]
    [InlineData("Level", 16, 15)]
    [InlineData("Level", int.MinValue, 1)]
    [InlineData("SlectedVehicle", -1, 0)]
    [InlineData("SlectedVehicle", 7, 5)]
    [InlineData("SlectedVehicle", 3, 3)]
    public void Stored_values_out_of_range_read_as_the_nearest_valid_one(string key, int stored, int read)
    {
        // Levels read as 1 to 15, and vehicles as 0 to 5. The unlocked level tops out at 16, one
        // past the last level; a stored 0 stays 0 there, while a negative value reads as 1.
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(key, stored);
        int value = key switch
        {
            "UnlockedLevel" => Progress.GetUnlockedLevel(prefs),
            "Level" => Progress.GetLevel(prefs),
            _ => Progress.GetSelectedVehicle(prefs),
        };
        Assert.Equal(read, value);
        // Reading corrects the returned value without writing it back.
        Assert.Equal(stored, prefs.GetInt(key));
    }
}
