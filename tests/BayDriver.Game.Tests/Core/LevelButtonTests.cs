/*
 * Calls the pause, resume, menu and restart methods directly, as buttons would, on each of the
 * three level controllers chosen by Mode. Start builds the matching level as "lvl 2" and returns
 * the harness with a function that yields the current controller. Effects due at once are asserted
 * before another frame runs, and the delayed scene loads are timed on the harness's unscaled
 * clock.
 */
using BayDriver.Engine.Audio;
using BayDriver.Game.Core;

namespace BayDriver.Game.Tests.Core;

/// <summary>Pause, resume, menu and restart of the three level controllers.</summary>
[Collection("Statics")]
public class LevelButtonTests
{
    public enum Mode { CarToPark, CarToTruck, TruckToPark }

    /// <summary>
    /// The controller comes as a function because a restart runs Build again and replaces it.
    /// Calling the function after the reload gives the new controller, while a value kept from
    /// before is still the old one.
    /// </summary>
    private static (CoreHarness H, Func<LevelController> Level) Start(Mode mode)
    {
        switch (mode)
        {
            case Mode.CarToPark:
                {
                    var l = new CarParkLevel();
                    return (new CoreHarness("lvl 2", l.Build), () => l.Controller);
                }
            case Mode.CarToTruck:
                {
                    var l = new LoadingLevel();
                    return (new CoreHarness("lvl 2", l.Build), () => l.Controller);
                }
            default:
                {
                    var l = new TruckLevel();
                    return (new CoreHarness("lvl 2", l.Build), () => l.Controller);
                }
        }
    }

    [Theory]
    [InlineData(Mode.CarToPark)]
    [InlineData(Mode.CarToTruck)]
    [InlineData(Mode.TruckToPark)]
    public void Pause_slows_the_level_almost_to_a_standstill_and_resume_restores_it(Mode mode)
    {
        var (h, level) = Start(mode);
        using var _ = h;
        h.Seconds(2);
        var c = level();
        float before = c.TimeLeft;
        c.Pause_Fun();
        Assert.Equal(0.0003f, h.Engine.Clock.TimeScale);
        Assert.True(c.GamePause);
        Assert.True(c.pausepannel.ActiveSelf);
        Assert.False(c.rcc.ActiveSelf);
        h.Seconds(10);
        // 10 real seconds are 0.003 s of game time (float steps this small round, so allow for it).
        Assert.InRange(before - c.TimeLeft, 0f, 0.01f);
        c.Resume_Fun();
        Assert.Equal(1f, h.Engine.Clock.TimeScale);
        Assert.False(c.GamePause);
        Assert.False(c.pausepannel.ActiveSelf);
        Assert.True(c.rcc.ActiveSelf);
        h.Seconds(1);
        // The 10 paused seconds cost almost nothing, so one second at normal speed brings the
        // total since the pause to about 1.003 s.
        Assert.InRange(before - c.TimeLeft, 0.99f, 1.03f);
    }

    [Theory]
    [InlineData(Mode.CarToPark, 1.5)]
    [InlineData(Mode.CarToTruck, 2.0)]
    [InlineData(Mode.TruckToPark, 1.5)]
    public void Menu_from_the_pause_panel_restores_time_at_once_and_loads_the_main_menu_later(Mode mode, double delay)
    {
        var (h, level) = Start(mode);
        using var _ = h;
        h.Seconds(1);
        var c = level();
        c.Pause_Fun();
        h.Frames(3);
        c.Menu_Fun();
        double pressed = h.RealTime;
        // No frame has run since the press, so Menu_Fun itself must have restored the scale.
        Assert.Equal(1f, h.Engine.Clock.TimeScale);
        Assert.True(c.Loading.ActiveSelf);
        Assert.True(h.RunUntil(() => h.Loads.Count > 0, 60 * 4));
        Assert.Equal("MainMenu", h.Loads[0].Scene);
        // A load can happen only on a frame, so it may come up to 1/60 s after the delay has
        // passed.
        Assert.InRange(h.Loads[0].RealTime - pressed, delay - 0.001, delay + 1 / 60.0 + 0.001);
    }

    [Theory]
    [InlineData(Mode.CarToPark)]
    [InlineData(Mode.CarToTruck)]
    [InlineData(Mode.TruckToPark)]
    public void Restart_reloads_the_level_by_name_2_seconds_later_with_fresh_state(Mode mode)
    {
        var (h, level) = Start(mode);
        using var _ = h;
        h.Seconds(5);
        var old = level();
        old.Pause_Fun();
        // Makes the old state differ from a new level's, so the 0 read after the reload shows that
        // nothing was carried over.
        old.carNumParked = 1;
        old.Restart_Fun();
        double pressed = h.RealTime;
        Assert.Equal(1f, h.Engine.Clock.TimeScale);
        Assert.False(old.pausepannel.ActiveSelf);
        Assert.True(old.Loading.ActiveSelf);
        Assert.False(old.rcc.ActiveSelf);
        Assert.True(h.RunUntil(() => h.Loads.Count > 0, 60 * 4));
        Assert.Equal("lvl 2", h.Loads[0].Scene);
        Assert.InRange(h.Loads[0].RealTime - pressed, 2.0 - 0.001, 2.0 + 1 / 60.0 + 0.001);
        Assert.False(old.Loading.ActiveSelf); // hidden and controls shown before the reload
        Assert.True(old.rcc.ActiveSelf);
        h.Frames(1);
        var fresh = level();
        Assert.NotSame(old, fresh);
        Assert.Equal(0, fresh.carNumParked);
        Assert.False(fresh.GameOver);
        // The margin of 0.05 s is three frames, and only one has run since the reload.
        Assert.InRange(fresh.TimeLeft, fresh.levelTime - 0.05f, fresh.levelTime);
    }

    [Fact]
    public void Button_click_plays_the_sound_it_is_given()
    {
        var (h, level) = Start(Mode.CarToPark);
        using var _ = h;
        h.Frames(1);
        var click = h.Engine.ActiveScene!.CreateObject("click").AddComponent(new AudioSource { Length = 0.2f });
        level().ButtonClick(click);
        Assert.Equal(1, click.PlayCount);
        // No frame has run since the click, so the 0.2 s sound cannot have ended yet.
        Assert.True(click.IsPlaying);
    }

    [Fact]
    public void Instances_register_on_creation_and_outlive_their_scene()
    {
        var (h, level) = Start(Mode.CarToPark);
        using var _ = h;
        var c = level();
        Assert.Same(c, GameManagerCarToPark.instance);
        h.Engine.Scenes.Load("MainMenu");
        h.Frames(1);
        // The static field is not cleared when its scene goes, so it can refer to a destroyed
        // controller until another one registers.
        Assert.Same(c, GameManagerCarToPark.instance);
        Assert.True(c.IsDestroyed);
    }
}
