using BayDriver.Engine.Input;
using BayDriver.Engine.UI;
using BayDriver.Game.Scoring;

namespace BayDriver.Game.Tests.Screens;

/// <summary>Every screen works without the mouse: the arrows reach each of its buttons from the first choice.</summary>
[Collection("Statics")]
public class FocusNavigationTests
{
    /// <summary>
    /// Walks the screen with the arrow keys: from each button reached, each arrow once. Returns
    /// the buttons reached, by object name (a button's panel path where names repeat).
    /// </summary>
    private static HashSet<Button> Walk(ScreensHarness h)
    {
        var focus = h.Engine.Ui.Focus;
        h.PressKey(Key.Down);
        Assert.True(focus.Visible);
        var start = focus.Focused ?? throw new Xunit.Sdk.XunitException("Nothing takes the focus.");
        var seen = new HashSet<Button> { start };
        var queue = new Queue<Button>([start]);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var key in (Key[])[Key.Up, Key.Down, Key.Left, Key.Right])
            {
                focus.Focus(from);
                h.PressKey(key);
                var to = focus.Focused!;
                if (seen.Add(to)) queue.Enqueue(to);
            }
        }
        return seen;
    }

    private static void AssertReachesEvery(ScreensHarness h, string firstChoice)
    {
        var reachable = h.Engine.Ui.LiveButtons().Where(b => h.Engine.Ui.Focus.Reachable(h.Scene, b)).ToHashSet();
        Assert.NotEmpty(reachable);
        Assert.Equal(firstChoice, h.Engine.Ui.Focus.FirstChoice(h.Scene)!.Name);
        var walked = Walk(h);
        Assert.Equal(reachable.Select(b => b.Name).Order(), walked.Select(b => b.Name).Order());
    }

    [Fact]
    public void The_main_menu_the_garage_and_the_level_selection()
    {
        using var h = new ScreensHarness();
        h.Prefs.SetInt("UnlockedLevel", 3);
        h.Load("MainMenu");
        h.Frame();
        AssertReachesEvery(h, "Play");
        // Right goes along the row, not down to the wide button under it.
        h.Engine.Ui.Focus.Focus(h.LiveButton("RateUs"));
        h.PressKey(Key.Right);
        Assert.Equal("MoreApps", h.Engine.Ui.Focus.Focused!.Name);
        h.Engine.Ui.Focus.Focus(h.LiveButton("Play"));
        h.PressKey(Key.Enter);
        h.RunUntil(() => h.Shown("Vehicle"));
        h.Frame();
        AssertReachesEvery(h, "Next");
        h.Click("Next");
        h.RunUntil(() => h.Shown("Level"));
        h.Frame();
        // The newest open level is the first choice; locked tiles take no focus.
        AssertReachesEvery(h, "Level 3");
        Assert.DoesNotContain(h.Engine.Ui.LiveButtons(), b => b.Name == "Level 4" && h.Engine.Ui.Focus.Reachable(h.Scene, b));
    }

    [Fact]
    public void The_quit_dialog_keeps_the_focus_until_it_closes()
    {
        using var h = new ScreensHarness();
        h.Load("MainMenu");
        h.Frame();
        h.PressKey(Key.Down);
        h.Engine.Ui.Focus.Focus(h.LiveButton("AskQuit"));
        h.PressKey(Key.Enter);
        h.Frame();
        AssertReachesEvery(h, "CancelQuit");
        h.Engine.Ui.Focus.Focus(h.LiveButton("CancelQuit"));
        h.PressKey(Key.Enter);
        h.Frame();
        Assert.Equal("AskQuit", h.Engine.Ui.Focus.Focused!.Name);
    }

    [Fact]
    public void The_settings_panel_over_the_menu_and_over_a_paused_level()
    {
        using var h = new ScreensHarness();
        h.Load("MainMenu");
        h.Frame();
        h.Click("OpenSettings");
        h.Frame();
        AssertReachesEvery(h, "MasterDown");
        Assert.Equal(23, h.Engine.Ui.LiveButtons().Count(b => h.Engine.Ui.Focus.Reachable(h.Scene, b)));
        // Down goes through the rows in order, and on to the buttons along the bottom.
        h.Engine.Ui.Focus.Focus(h.LiveButton("MasterDown"));
        var down = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            h.PressKey(Key.Down);
            down.Add(h.Engine.Ui.Focus.Focused!.Name);
        }
        Assert.Equal(["MusicDown", "EffectsDown", "FieldOfViewDown", "CameraShake", "OnScreenControls", "Shadows", "AntiAliasing", "Fullscreen", "ResetDefaults", "ResetDefaults"], down);

        h.Prefs.SetInt("SlectedVehicle", 1);
        h.Load("lvl 3");
        h.Run(1f);
        // Driving, nothing takes the focus: the arrows drive.
        h.PressKey(Key.Down);
        Assert.Null(h.Engine.Ui.Focus.Focused);
        h.PressKey(Key.Escape);
        AssertReachesEvery(h, "Resume_Fun");
        h.Engine.Ui.Focus.Focus(h.LiveButton("OpenSettings"));
        h.PressKey(Key.Enter);
        h.Frame();
        AssertReachesEvery(h, "MasterDown");
        h.PressKey(Key.Escape);
        Assert.Equal("OpenSettings", h.Engine.Ui.Focus.Focused!.Name);
    }

    [Theory]
    [InlineData("Completed", "Next")]
    [InlineData("TimeUp", "Restart")]
    public void The_results(string outcome, string firstChoice)
    {
        using var h = new ScreensHarness();
        h.Prefs.SetString("GameOver", outcome);
        h.Prefs.SetInt("Level", 1);
        h.Load("GameOver");
        h.Frame();
        AssertReachesEvery(h, firstChoice);
    }
}
