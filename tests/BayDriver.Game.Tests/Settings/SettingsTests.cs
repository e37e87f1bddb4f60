/*
 * Checks the player's settings at three depths: the stored line and the key rules alone, the
 * stored file across two engines, and the effect on running scenes. GameSettings holds the values,
 * and its setters pass them on to the option objects for sound, camera, display and keys, which
 * the game reads. Tests of the rules use a bare GameSettings, while the others fetch the one that
 * belongs to their engine. Binding a key can fail: TryBind returns null on success and otherwise
 * the sentence shown to the player.
 */
using System.Numerics;
using BayDriver.Engine;
using BayDriver.Engine.Audio;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Storage;
using BayDriver.Engine.UI;
using BayDriver.Game.Camera;
using BayDriver.Game.Scenes;
using BayDriver.Game.Screens;
using BayDriver.Game.Settings;
using BayDriver.Game.Tests.Levels;
using BayDriver.Game.Tests.Screens;
using BayDriver.Packages.Toasts;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Tests.Settings;

[Collection("Statics")]
public class SettingsTests
{
    [Fact]
    public void Settings_survive_a_restart_of_the_program_and_apply_from_its_first_frame()
    {
        // A directory of its own keeps the run away from real preferences and from other runs.
        var dir = Directory.CreateTempSubdirectory("baydriver-settings-").FullName;
        try
        {
            string path = Path.Combine(dir, "prefs.db");
            // This block ends the first engine before the second opens the same path, so what is
            // read back has to come from the file.
            using (var engine = new GameEngine(new SqlitePrefsStore(path, new Log())))
            {
                GameBuild.Register(engine);
                var s = GameSettings.For(engine);
                s.SetMusicVolume(40);
                s.SetFieldOfView(75);
                s.SetCameraShake(false);
                s.SetControls(OnScreenControls.Never);
                s.SetShadows(false);
                Assert.Null(s.TryBind(KeyAction.Drive, Key.Q));
                engine.Update(1f / 60f);
            }
            // Declared inside the try, so it is disposed before the finally block deletes the
            // directory.
            using var again = new GameEngine(new SqlitePrefsStore(path, new Log()));
            GameBuild.Register(again);
            var read = GameSettings.For(again);
            Assert.Equal((40, 75, false, OnScreenControls.Never, false, Key.Q),
                (read.MusicVolume, read.FieldOfView, read.CameraShake, read.Controls, read.Shadows, read.KeyFor(KeyAction.Drive)));
            // No Update has run on this engine, yet the option objects must already carry the
            // values. Volume changes its unit on the way: 40 percent becomes 0.4.
            Assert.Equal((0.4f, 75f, false, false, Key.Q),
                (AudioMix.For(again).Music, CameraOptions.For(again).FieldOfView, CameraOptions.For(again).Shake, DisplayOptions.For(again).Shadows, DriveKeys.For(again).Drive));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Entries are parted by semicolons and judged one at a time: an unreadable or out-of-range one
    /// falls back to its default and is named in the report. Keys are also judged as a set. In
    /// "master=40;key.Drive=D" the volume stays 40, but the clash with Steer right puts the keys
    /// back to their defaults.
    /// </summary>
    [Theory]
    [InlineData("", 100, Key.W, null)]
    [InlineData("master=30;key.Drive=Q", 30, Key.Q, null)]
    [InlineData("master=loud;key.Drive=Q", 100, Key.Q, "master=loud")]          // one bad entry keeps its default alone
    [InlineData("master=250", 100, Key.W, "master=250")]
    [InlineData("master=40;key.Drive=D", 40, Key.W, "keys that clash")]        // D steers right: the keys fall back together
    [InlineData("key.Drive=Enter", 100, Key.W, "keys that clash")]
    [InlineData("key.Drive=NoSuchKey;junk", 100, Key.W, "key.Drive=NoSuchKey, junk")]
    [InlineData("key.Drive=17", 100, Key.W, "key.Drive=17")]                   // a number is no key name, whatever it counts to today
    public void A_stored_line_is_read_entry_by_entry(string line, int master, Key drive, string? problem)
    {
        var s = GameSettings.Parse(line, out var found);
        Assert.Equal((master, drive), (s.MasterVolume, s.KeyFor(KeyAction.Drive)));
        // A clean line, the empty one included, reports null rather than an empty text.
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
        // What was repaired must write out as a clean line, so a problem is not reported again
        // after the next save.
        var back = GameSettings.Parse(s.Serialize(), out var none);
        Assert.Null(none);
        Assert.Equal(s.Serialize(), back.Serialize());
    }

    /// <summary>
    /// Rows cover the three answers: a free key, a key held by another action, and a key kept for
    /// fixed use. Binding an action to the key it already has is no clash.
    /// </summary>
    [Theory]
    [InlineData(KeyAction.Drive, Key.Q, null)]
    [InlineData(KeyAction.Drive, Key.D, "D is already Steer right.")]
    [InlineData(KeyAction.Camera, Key.Enter, "Enter is kept for the menus.")]
    [InlineData(KeyAction.Handbrake, Key.Up, "Up is kept for driving and the menus.")]
    [InlineData(KeyAction.Drive, Key.Escape, "Esc is kept for going back.")]
    [InlineData(KeyAction.Reverse, Key.M, "M is kept for the parking sensors' sound.")]
    [InlineData(KeyAction.Pause, Key.P, null)]
    [InlineData(KeyAction.Drive, Key.W, null)]                                 // its own key again
    public void A_key_is_refused_when_it_drives_something_else_or_the_menus_keep_it(KeyAction action, Key key, string? problem)
    {
        var s = new GameSettings();
        Assert.Equal(problem, s.TryBind(action, key));
        // A refusal must leave the old key in place. On fresh settings that is the default, which
        // parsing an empty line supplies.
        Assert.Equal(problem is null ? key : GameSettings.Parse("", out _).KeyFor(action), s.KeyFor(action));
    }

    [Fact]
    public void A_rebound_key_drives_the_truck_and_the_old_one_no_longer_does()
    {
        using var h = new LevelHarness(prefs: p => p.SetInt("SlectedVehicle", 1));
        // Bound before the level loads, so the level has to pick up a key chosen earlier.
        Assert.Null(GameSettings.For(h.Engine).TryBind(KeyAction.Drive, Key.I));
        h.Load("lvl 3");
        h.Run(1f);
        var truck = h.Controller.selectedcar!.GetComponent<VehicleController>()!;
        h.Engine.Input.SetKey(Key.W, true);
        h.Run(1.5f);
        h.Engine.Input.SetKey(Key.W, false);
        // W was held for 1.5 seconds; the narrow band around zero allows for the truck settling
        // but not for driving.
        Assert.InRange(truck.SpeedKmh, -1f, 1f);
        h.Engine.Input.SetKey(Key.I, true);
        h.Run(1.5f);
        h.Engine.Input.SetKey(Key.I, false);
        Assert.True(truck.SpeedKmh > 5f, $"{truck.SpeedKmh} km/h");
        Assert.StartsWith("I/S drive", h.Obj("KeyHint").GetComponent<Label>()!.Text);
    }

    /// <summary>Each setting of the view and the controls takes effect in a level that is running.</summary>
    [Fact]
    public void Settings_take_effect_at_once_in_a_running_level()
    {
        using var h = new LevelHarness(prefs: p => p.SetInt("SlectedVehicle", 1));
        h.Load("lvl 3");
        h.Run(1f);
        var settings = GameSettings.For(h.Engine);
        var rig = h.The<TRUCKCAMERA>();
        var rcc = h.Obj("rcc");

        float before = rig.targetFieldOfView;
        settings.SetFieldOfView(80);
        h.Frame();
        // The change is measured, not the final angle: setting 80 has to raise the rig's target by
        // about 20 from its value under the default.
        Assert.InRange(rig.targetFieldOfView - before, 19f, 21f);

        settings.SetCameraShake(false);
        // The same hit is used twice, so only the switch can explain why the rig ignores it first
        // and reacts the second time.
        var hit = new Collision(null!, null!, new Vector3(0, 0, -12f), [new ContactPoint(Vector3.Zero, new Vector3(0, 0, 1))]);
        rig.Collision(hit);
        Assert.Equal(0f, rig.index);
        settings.SetCameraShake(true);
        rig.Collision(hit);
        Assert.True(rig.index > 0f);
        // The hood view's sway is held still too, and given back when the shake is on again.
        settings.SetCameraShake(false);
        var hood = h.Controller.selectedcar!.GetComponentInChildren<HoodCameraMount>()!;
        // Kept so that the mount's own value, and not merely some value above zero, can be
        // expected back later.
        float sway = hood.MaxShake;
        rig.ChangeCamera();
        h.Frame();
        Assert.Equal(0f, hood.MaxShake);
        settings.SetCameraShake(true);
        h.Frame();
        Assert.Equal(sway, hood.MaxShake);

        // Never draws the on-screen controls, but keys still drive: the controls' object stays shown.
        settings.SetControls(OnScreenControls.Never);
        h.Frame();
        // Only the children are hidden. The parent must stay active, because driving by key is
        // expected to go on working below.
        Assert.True(rcc.ActiveInHierarchy);
        Assert.All(rcc.Children, c => Assert.False(c.ActiveSelf));
        var truck = h.Controller.selectedcar!.GetComponent<VehicleController>()!;
        h.Engine.Input.SetKey(Key.W, true);
        h.Run(1.5f);
        h.Engine.Input.SetKey(Key.W, false);
        Assert.True(truck.SpeedKmh > 5f);
        settings.SetControls(OnScreenControls.Always);
        h.Frame();
        Assert.All(rcc.Children, c => Assert.True(c.ActiveSelf));
        // "Always" also stops the controls from fading out.
        Assert.False(rcc.GetComponent<DrivingControlsFade>()!.Fades);

        // A pause key of the player's own pauses and resumes; Escape still does as well.
        Assert.Null(settings.TryBind(KeyAction.Pause, Key.P));
        // One press pauses and the next resumes, so the key must still be read while the game is
        // paused.
        h.PressKey(Key.P);
        Assert.True(h.Controller.pausepannel.ActiveSelf);
        h.PressKey(Key.P);
        Assert.False(h.Controller.pausepannel.ActiveSelf);
        h.PressKey(Key.Escape);
        Assert.True(h.Controller.pausepannel.ActiveSelf);
    }

    [Fact]
    public void The_panel_binds_a_pressed_key_refuses_a_clash_with_a_message_and_resets_everything()
    {
        using var h = new ScreensHarness();
        h.Load("MainMenu");
        h.Frame();
        h.Click("OpenSettings");
        h.Frame();
        var panel = h.The<SettingsScript>();
        Assert.True(panel.IsOpen);

        h.Click("Bind Drive");
        h.PressKey(Key.D);
        // A refused key does not end the wait, so the player can try another one straight away;
        // the old binding stays in force meanwhile.
        Assert.Equal(KeyAction.Drive, panel.Awaiting);
        Assert.Equal("D is already Steer right.", panel.Message.Text);
        Assert.Equal("D is already Steer right.", ToastService.For(h.Engine).CurrentToast?.Message);
        Assert.Equal(Key.W, DriveKeys.For(h.Engine).Drive);
        // Enter is refused too: the focus does not press the prompt's cancel with it.
        h.PressKey(Key.Enter);
        Assert.Equal(KeyAction.Drive, panel.Awaiting);
        h.PressKey(Key.Q);
        Assert.Null(panel.Awaiting);
        // The accepted key has to reach the driving keys, the button's text and the menu's key
        // overview without reopening the panel.
        Assert.Equal((Key.Q, "Q"), (DriveKeys.For(h.Engine).Drive, h.AnyButton("Bind Drive").Text));
        Assert.Contains("Q/S drive", h.Obj("Keys").FindDeep("Text")!.GetComponent<Label>()!.Text);

        // Escape cancels a wait, then closes the panel; the keys stay as bound.
        h.Click("Bind Camera");
        h.PressKey(Key.Escape);
        // The first Escape ends only the wait; the panel is still open.
        Assert.Equal((null, true), (panel.Awaiting, panel.IsOpen));
        h.Click("MasterDown");
        h.Click("MasterDown");
        h.Click("OnScreenControls");
        // Two steps down from 100 give 80, so a step is 10 points, and one press takes the
        // controls from AUTO to ALWAYS.
        Assert.Equal(("80%", "ALWAYS"), (panel.MasterValue.Text, panel.ControlsButton.Text));
        Assert.Equal(0.8f, AudioMix.For(h.Engine).Master, 3);
        h.Click("ResetDefaults");
        // The reset covers the key bindings as well as the values: Drive is back on W.
        Assert.Equal(("100%", "AUTO", Key.W), (panel.MasterValue.Text, panel.ControlsButton.Text, DriveKeys.For(h.Engine).Drive));
        // No wait is open now, so this single press closes the panel and leaves the menu showing.
        h.PressKey(Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.True(h.Shown("Menu"));
    }
}
