/*
 * Covers how a script acts on a running game: waiting, clicking, pressing keys, taking
 * screenshots, and ending with the right exit code and message. Most tests go through Play or call
 * HeadlessHost.Run themselves on an engine that starts in the Splash scene of TestBuild; two drive
 * ScriptRunner.Tick by hand to control what happens between frames. A tick comes before the
 * engine's update, so a command takes effect in the frame that follows it.
 */
using BayDriver.Desktop.Hosting;
using BayDriver.Desktop.Scripting;
using BayDriver.Engine;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Desktop.Tests.Scripting;

/// <summary>Scripts played through the headless host against <see cref="TestBuild"/>.</summary>
public class ScriptRunnerTests
{
    /// <summary>
    /// What is left after a run: the exit code, plus the script and engine for the tests to
    /// inspect.
    /// </summary>
    private sealed record Run(int Code, ScriptRunner Script, GameEngine Engine)
    {
        public string Message => Script.Status.Message;
    }

    /// <summary>
    /// Builds the engine, parses the text and runs it to its end. The time scale is set before the
    /// first frame. Without a screenshot callback the handler stays null, which is how a run
    /// without a window looks to the script.
    /// </summary>
    private static Run Play(string text, float maxSeconds = 120f, Func<string, bool>? screenshot = null, float timeScale = 1f)
    {
        var engine = new GameEngine();
        engine.LoadImmediately(TestBuild.Register(engine));
        engine.Clock.TimeScale = timeScale;
        var script = ScriptRunner.Parse(text);
        script.ScreenshotHandler = screenshot;
        var code = HeadlessHost.Run(engine, new HostOptions { Headless = true, MaxSeconds = maxSeconds }, script);
        return new Run(code, script, engine);
    }

    /// <summary>
    /// Splash needs a second of game time before MainMenu appears, hence the first wait-scene. The
    /// wait after the key press gives the watcher the frame in which the key comes up again, since
    /// it records events only while frames run.
    /// </summary>
    [Fact]
    public void A_script_drives_the_game_through_scenes_buttons_keys_and_the_autopilot()
    {
        var run = Play("""
            wait-scene MainMenu 5
            click Play
            wait-scene lvl 1
            key press space
            wait 0.1
            autopilot on
            quit
            """);
        Assert.Equal(ExitCodes.Done, run.Code);
        Assert.Equal(ScriptState.Done, run.Script.Status.State);
        Assert.Equal("lvl 1", run.Engine.Scenes.ActiveSceneName);
        var keys = run.Engine.ActiveScene!.FindObjectOfType<TestBuild.KeyWatcher>()!.Keys;
        // Down for exactly one frame: up in the frame after.
        Assert.Equal(2, keys.Count);
        var down = long.Parse(keys[0].Split('@')[1]);
        Assert.Equal([$"down@{down}", $"up@{down + 1}"], keys);
        Assert.True(run.Engine.Services.Get<AutopilotOptions>()!.Enabled);
        Assert.True(run.Engine.App.QuitRequested);
    }

    /// <summary>
    /// The window copies the real keyboard into the input model every frame before the script's
    /// tick; a key the script holds stays down through that until the script lets it go.
    /// </summary>
    [Fact]
    public void A_held_key_stays_down_when_the_host_samples_the_real_keyboard_every_frame()
    {
        var engine = new GameEngine();
        engine.LoadImmediately(TestBuild.Register(engine));
        var script = ScriptRunner.Parse("key down w\nwait 0.5\nkey up w\nwait 0.25\n");
        var held = new List<bool>();
        // Each turn is one host frame: tick, update, then the keyboard sample that clears the key.
        // The script has to press the key again in each tick, or only the first entry would be
        // true. At 1/60 s a frame, 0.5 s gives 30 held frames, and the 0.25 s after it gives the
        // released ones.
        while (script.Tick(engine).State == ScriptState.Running)
        {
            engine.Update(1f / 60f);
            held.Add(engine.Input.GetKey(Engine.Input.Key.W)); // as the frame saw it
            engine.Input.SetKey(Engine.Input.Key.W, false); // the next frame's sample: not pressed
        }
        Assert.Equal(30, held.Count(h => h));
        Assert.Equal(Enumerable.Repeat(true, 30), held.Take(30));
        Assert.DoesNotContain(true, held.Skip(30));
    }

    /// <summary>
    /// A wait counts game seconds, so half speed takes twice as long; on the pause panel's time
    /// scale real frame time counts as well, or a wait there would outlast a window run.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.0)]
    [InlineData(0.5f, 4.0)]
    [InlineData(0.0003f, 2.0)]
    [InlineData(0f, 2.0)]
    public void A_wait_counts_game_seconds_and_real_ones_while_paused(float timeScale, double realSeconds)
    {
        // At half speed 2 game seconds take 4 real ones. At 0.0003 they would take over 6000, and
        // at 0 they would never pass, so the 10 second limit would end the run first. The
        // tolerance of 0.02 is a little more than one frame at 60 a second.
        var run = Play("wait 2", maxSeconds: 10f, timeScale: timeScale);
        Assert.Equal(ExitCodes.Done, run.Code);
        Assert.Equal(realSeconds, run.Engine.Clock.UnscaledTime, 0.02);
    }

    /// <summary>A replay's controls take over the script mid-wait: the wait starts again on their clock, whatever the game's clock reads.</summary>
    [Fact]
    public void A_wait_begun_on_one_engine_starts_again_on_the_next_ones_clock()
    {
        var script = ScriptRunner.Parse("wait 1\n");
        using var game = new Engine.GameEngine();
        using var replay = new Engine.GameEngine();
        game.Scenes.Register("Game", _ => { });
        replay.Scenes.Register("Replay", _ => { });
        game.LoadImmediately("Game");
        replay.LoadImmediately("Replay");
        // Puts the first engine's clock about 30 seconds ahead of the second's. Had the wait kept
        // its start time, the replay would need some 1800 frames more than the 60 expected; one
        // frame either way is allowed for rounding.
        for (int i = 0; i < 60 * 30; i++) game.Update(1f / 60f);
        Assert.Equal(ScriptState.Running, script.Tick(game).State);
        game.Update(0.5f);
        int frames = 0;
        while (script.Tick(replay).State == ScriptState.Running)
        {
            replay.Update(1f / 60f);
            frames++;
        }
        Assert.InRange(frames, 59, 61);
    }

    /// <summary>
    /// The button has no object of its own, only a caption drawn by the panel on "ads". The wait
    /// lets frames run in which the panel can see the press, and the count of 1 shows that a click
    /// presses it once.
    /// </summary>
    [Fact]
    public void An_immediate_mode_gui_button_is_clicked_by_its_caption()
    {
        var run = Play("wait-scene MainMenu\nclick Show Ad\nwait 0.1");
        Assert.Equal(ExitCodes.Done, run.Code);
        Assert.Equal(1, run.Engine.ActiveScene!.FindObjectOfType<TestBuild.AdPanel>()!.Shown);
    }

    /// <summary>
    /// The rows cover a timeout, an unknown button, a locked one, a click in Splash where no button
    /// exists, and the host's time limit of 5 seconds. The list of live buttons gives object names,
    /// but the caption for the immediate-mode one.
    /// </summary>
    [Theory]
    [InlineData("wait-scene MainMenu\nwait-scene lvl 1 2",
        "script line 2: scene \"lvl 1\" was not active within 2 s (the active scene is \"MainMenu\")")]
    [InlineData("wait-scene MainMenu\nclick Settings",
        "script line 2: no button \"Settings\" to click; live buttons: \"PlayButton\", \"LockedButton\", \"Show Ad\"")]
    [InlineData("wait-scene MainMenu\nclick LockedButton",
        "script line 2: button \"LockedButton\" is not interactable")]
    [InlineData("click Play",
        "script line 1: no button \"Play\" to click; there are none")]
    [InlineData("wait 100",
        "script line 1: still running when --max-seconds 5 ran out")]
    public void A_step_that_times_out_or_finds_nothing_to_act_on_exits_3(string text, string message)
    {
        var run = Play(text, maxSeconds: 5f);
        Assert.Equal(ExitCodes.ScriptStepFailed, run.Code);
        Assert.Equal(message, run.Message);
    }

    [Theory]
    [InlineData("wait-scene MainMenu\nscreenshot menu.png",
        "script line 2: screenshot needs a window (run without --headless)")]
    [InlineData("wait 1\nwait-scene Options",
        "script line 2: no scene \"Options\" in this build; scenes: \"Splash\", \"MainMenu\", \"lvl 1\"")]
    [InlineData("wait-scene \"lvl 2\" 5",
        "script line 1: no scene \"lvl 2\" in this build; scenes: \"Splash\", \"MainMenu\", \"lvl 1\"")]
    public void What_the_build_cannot_do_is_refused_with_exit_2_before_anything_runs(string text, string message)
    {
        var run = Play(text);
        Assert.Equal(ExitCodes.BadArguments, run.Code);
        Assert.Equal(message, run.Message);
        Assert.Equal(0, run.Engine.Clock.FrameCount);
    }

    /// <summary>
    /// "lvl 1" could also mean scene "lvl" with a timeout of 1. The build has a scene called "lvl
    /// 1", so the number belongs to the name and the default timeout applies; in "lvl 1 0.5" only
    /// the last number is the timeout. Skip(2) passes over the first two commands.
    /// </summary>
    [Fact]
    public void A_scene_name_ending_in_a_number_is_told_apart_from_a_timeout()
    {
        var run = Play("wait-scene MainMenu\nclick PlayButton\nwait-scene lvl 1\nwait-scene lvl 1 0.5");
        Assert.Equal(ExitCodes.Done, run.Code);
        Assert.Equal(
            [("lvl 1", ScriptRunner.DefaultSceneTimeout), ("lvl 1", 0.5f)],
            run.Script.Commands.Skip(2).Select(c => (c.Text, c.Seconds)));
    }

    /// <summary>
    /// The handler gets the path as written in the script, and its returning false fails the step.
    /// </summary>
    [Fact]
    public void A_screenshot_goes_to_the_window_hosts_handler()
    {
        var saved = new List<string>();
        var run = Play("screenshot shots/a.png", screenshot: p => { saved.Add(p); return true; });
        Assert.Equal(ExitCodes.Done, run.Code);
        Assert.Equal(["shots/a.png"], saved);
        Assert.Equal(ExitCodes.ScriptStepFailed, Play("screenshot shots/a.png", screenshot: _ => false).Code);
    }

    [Fact]
    public void A_screenshot_ends_its_tick_so_the_next_line_does_not_show_in_the_shot()
    {
        var engine = new GameEngine();
        engine.LoadImmediately(TestBuild.Register(engine));
        long shotBeforeFrame = -1;
        var script = ScriptRunner.Parse("wait-scene MainMenu 5\nclick Play\nwait-scene lvl 1\nscreenshot a.png\nkey press space\nwait 0.1\n");
        script.ScreenshotHandler = _ =>
        {
            // The handler runs during the tick, before the update counts its frame, so the picture
            // shows the next frame. If it is called at count 70, the shot is frame 71 and the key
            // may go down in 72 at the earliest.
            shotBeforeFrame = engine.Clock.FrameCount + 1;
            return true;
        };
        Assert.Equal(ExitCodes.Done, HeadlessHost.Run(engine, new HostOptions { Headless = true, MaxSeconds = 10 }, script));
        var keys = engine.ActiveScene!.FindObjectOfType<TestBuild.KeyWatcher>()!.Keys;
        // The shot is the frame after its tick; the key goes down only in the frame after that.
        Assert.Equal($"down@{shotBeforeFrame + 1}", keys[0]);
    }

    /// <summary>
    /// Two seconds in steps of 0.05 are 40 frames. The second run finds the quit already requested
    /// and must not add a frame.
    /// </summary>
    [Fact]
    public void Without_a_script_a_headless_run_ends_at_its_time_limit_or_when_the_game_quits()
    {
        var engine = new GameEngine();
        engine.LoadImmediately(TestBuild.Register(engine));
        Assert.Equal(ExitCodes.Done, HeadlessHost.Run(engine, new HostOptions { Dt = 0.05f, MaxSeconds = 2f }, null));
        Assert.Equal(40, engine.Clock.FrameCount);

        engine.App.Quit();
        Assert.Equal(ExitCodes.Done, HeadlessHost.Run(engine, new HostOptions(), null));
        Assert.Equal(40, engine.Clock.FrameCount);
    }

    /// <summary>
    /// The cover is put up as MainMenu loads, before the script's click. The last line waits at
    /// most a second for the level, so in the toast row it proves that the click reached Play.
    /// Success leaves the message null, which is compared as an empty string.
    /// </summary>
    [Theory]
    // what covers the Play button; the line's failure ("" when the click goes through)
    [InlineData("panel", "script line 2: button \"Play\" is not pressed: it is covered by \"Loading\"")]
    [InlineData("dialog", "script line 2: button \"Play\" is not pressed: it is covered by dialog \"Wait\"")]
    [InlineData("toast", "")]
    public void A_click_goes_through_the_pointer_hit_test_and_fails_naming_what_covers_the_button(string cover, string failure)
    {
        var engine = new GameEngine();
        engine.LoadImmediately(TestBuild.Register(engine));
        var script = ScriptRunner.Parse("wait-scene MainMenu 5\nclick Play\nwait-scene lvl 1 1\n");
        engine.SceneLoaded += scene =>
        {
            if (scene.Name != "MainMenu") return;
            var toasts = BayDriver.Packages.Toasts.ToastService.For(engine);
            switch (cover)
            {
                case "panel": scene.CreateObject("Loading").AddComponent<BayDriver.Engine.UI.Panel>().Stretch(); break;
                case "dialog": toasts.ShowDialog("Wait", "", "OK", "", "t"); break;
                default: toasts.ShowLongToast("Hello"); break;
            }
        };
        var code = HeadlessHost.Run(engine, new HostOptions { Headless = true, MaxSeconds = 10 }, script);
        Assert.Equal(failure.Length == 0 ? ExitCodes.Done : ExitCodes.ScriptStepFailed, code);
        Assert.Equal(failure, script.Status.Message ?? "");
    }

    /// <summary>
    /// The dialog would block Play, as the test above shows, so the second click succeeds only if
    /// the first one closed it. The button is found by the name DialogNegative while its caption is
    /// "Later", and the single entry shows that the dialog closed once.
    /// </summary>
    [Fact]
    public void A_script_clicks_an_overlay_button_by_name_and_a_dialog_then_lets_the_game_have_its_buttons_again()
    {
        var engine = new GameEngine();
        engine.LoadImmediately(TestBuild.Register(engine));
        var closed = new List<string>();
        engine.SceneLoaded += scene =>
        {
            if (scene.Name != "MainMenu") return;
            var toasts = BayDriver.Packages.Toasts.ToastService.For(engine);
            toasts.DialogClosed += r => closed.Add(r.Tag + ":" + r.ButtonText);
            toasts.ShowDialog("Rate us?", "", "Yes", "Later", "", "rate");
        };
        var script = ScriptRunner.Parse("wait-scene MainMenu 5\nclick DialogNegative\nclick Play\nwait-scene lvl 1 1\n");
        Assert.Equal(ExitCodes.Done, HeadlessHost.Run(engine, new HostOptions { Headless = true, MaxSeconds = 10 }, script));
        Assert.Equal(["rate:Later"], closed);
    }
}
