/*
 * Drives the level selection through the real scenes and checks which tiles open, what a choice
 * stores and where Back leads. A test fills the preference store first, because the screen reads
 * it while it opens, then lets the harness walk from the main menu through the garage to the
 * selection. After a click it steps frames of fixed length, so waits are measured in simulated
 * seconds. Results are read from the store, the log recorder, the counted ads and the live scene
 * objects.
 */
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Mathematics;
using BayDriver.Game.Scenes;
using BayDriver.Game.Screens;

namespace BayDriver.Game.Tests.Screens;

[Collection("Statics")]
public class LevelSelectionTests
{
    /// <summary>
    /// The stored number is how many levels are unlocked, and it may run past the 15 tiles: 16
    /// stays 16 in the store, yet opens only 15.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(5, 5, 5)]
    [InlineData(16, 16, 15)]
    public void The_unlocked_levels_open_and_the_rest_keep_their_locked_look(int stored, int storedAfter, int open)
    {
        using var h = new ScreensHarness();
        // Zero leaves the key out altogether, so the first row covers a player without progress,
        // for whom the screen itself stores 1.
        if (stored != 0) h.Prefs.SetInt("UnlockedLevel", stored);
        h.OpenLevelSelection();
        var levels = h.The<LevelScript>();
        Assert.Equal(storedAfter, h.Prefs.GetInt("UnlockedLevel"));
        Assert.Equal(storedAfter, levels.unlockLevelNum);
        for (int i = 0; i < 15; i++)
        {
            var button = levels.levelButton[i];
            bool opened = i < open;
            Assert.Equal("Level " + (i + 1), button.Name);
            Assert.Equal(opened, button.Interactable);
            Assert.Equal(opened, button.Color == Color.White);
            Assert.Equal(!opened, levels.LevelLocks[i].ActiveInHierarchy);
        }
    }

    [Fact]
    public void Choosing_level_3_stores_it_logs_it_and_loads_its_scene_two_seconds_later()
    {
        using var h = new ScreensHarness("lvl 3");
        h.Prefs.SetInt("UnlockedLevel", 5);
        h.OpenLevelSelection();
        // Installed only once the selection is up, so the count covers the choice of a level and
        // nothing from the way there.
        var ads = h.InstallAds();
        h.Click("Level 3");
        Assert.Equal(3, h.Prefs.GetInt("Level"));
        Assert.True(h.Recorder.Contains("LEVEL NUM: 3"));
        Assert.True(h.Shown("Loading"));
        ScreensHarness.AssertLasted(2f, h.RunUntilScene("lvl 3"));
        Assert.Equal(0, ads.Interstitials);
    }

    [Fact]
    public void Choosing_a_level_the_build_lacks_stores_nothing_shows_no_loading_and_says_so()
    {
        using var h = new ScreensHarness(hasLevel: n => n != 4);
        h.Prefs.SetInt("UnlockedLevel", 5);
        h.Prefs.SetInt("Level", 2);
        h.OpenLevelSelection();
        h.Click("Level 4");
        Assert.False(h.Shown("Loading"));
        Assert.Equal(2, h.Prefs.GetInt("Level"));
        Assert.Contains("Scene \"lvl 4\" does not exist in this build; staying on \"MainMenu\".", h.Recorder.Lines(LogLevel.Error));
        var notice = h.The<Notice>();
        Assert.Equal((true, "Level 4 is not in this game yet"), (notice.IsShown, notice.Text));
        // Half a second longer than a good choice takes to load, so a load started by mistake
        // would have changed the scene by now.
        h.Run(2.5f);
        Assert.Equal("MainMenu", h.SceneName);
        // The selection stays usable, and the notice goes by itself.
        h.Run(2f);
        Assert.False(notice.IsShown);
        Assert.True(h.Engine.Ui.ClickByName("Level 1"));
    }

    [Fact]
    public void Every_level_tile_shows_its_mode_and_title()
    {
        using var h = new ScreensHarness();
        h.OpenLevelSelection();
        var levels = h.The<LevelScript>();
        for (int i = 0; i < LevelCatalog.LevelCount; i++)
        {
            // Levels without a catalog record are passed over; their tiles are not checked here.
            if (LevelCatalog.RecordFor(i + 1) is not { } record) continue;
            var tile = levels.levelButton[i].SceneObject;
            Assert.Equal(MainMenuScene.ModeIcon(record.Mode), tile.Find("Mode")!.GetComponent<Engine.UI.Image>()!.Icon);
            Assert.Equal(record.Title, tile.Find("Title")!.GetComponent<Engine.UI.Label>()!.Text);
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), tile.Find("Number")!.GetComponent<Engine.UI.Label>()!.Text);
        }
    }

    [Fact]
    public void Back_asks_for_one_interstitial_and_shows_the_garage_on_vehicle_0()
    {
        using var h = new ScreensHarness();
        // Vehicle 1 must be owned, or Next would open the unlock dialog instead of leading to the
        // levels.
        h.Prefs.SetInt("car1", 1);
        h.OpenGarage();
        h.Click("RightButtonFun");
        h.Click("Next");
        h.RunUntil(() => h.Shown("Level"));
        var ads = h.InstallAds();
        h.Click("Back");
        Assert.Equal(1, ads.Interstitials);
        ScreensHarness.AssertLasted(1.5f, h.RunUntil(() => h.Shown("Vehicle")));
        Assert.False(h.Shown("Level") || h.Shown("Loading"));
        // The garage was left on another vehicle, so index 0 shows that coming back resets the
        // choice.
        Assert.Equal(0, h.The<VehicleScript>().vehicleIndex);
        Assert.True(h.The<VehicleScript>().Cars[0].ActiveInHierarchy);
    }
}
