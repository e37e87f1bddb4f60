using BayDriver.Game.Camera;
using BayDriver.Game.Core;
using BayDriver.Game.Scenes;

namespace BayDriver.Game.Tests.Levels;

/// <summary>The on-screen CAM button reaches the level's camera rig in every mode, whichever kind of rig it is.</summary>
[Collection("Statics")]
public class CameraButtonTests
{
    [Theory]
    [InlineData(1)] // car to park: LEVEL3CAMERA
    [InlineData(2)] // car to truck: RCCAMERA
    [InlineData(3)] // truck to park: TRUCKCAMERA
    public void The_cam_button_moves_the_level_rig_to_its_next_view(int level)
    {
        using var h = new LevelHarness(prefs: p => p.SetInt("SlectedVehicle", 1));
        h.Load(LevelCatalog.RecordFor(level)!.Name);
        h.Run(0.5f);
        int Mode() => h.Obj("Camera Rig").GetComponent<LEVEL3CAMERA>()?.Mode
            ?? h.Obj("Camera Rig").GetComponent<RCCAMERA>()?.Mode
            ?? h.Obj("Camera Rig").GetComponent<TRUCKCAMERA>()!.Mode;
        Assert.Equal(0, Mode());
        h.Click("ChangeCamera");
        h.Frame();
        Assert.Equal(1, Mode());
    }
}

/// <summary>The HUD's gear: "D" before the speed, "R" once the brake key held at a standstill has put the car in reverse.</summary>
[Collection("Statics")]
public class GearLabelTests
{
    [Fact]
    public void The_speed_label_shows_the_gear()
    {
        using var h = new LevelHarness();
        h.Load(LevelCatalog.RecordFor(1)!.Name);
        h.Run(0.5f);
        var label = h.Obj("Speed").GetComponent<BayDriver.Engine.UI.Label>()!;
        Assert.StartsWith("D ", label.Text);
        h.Engine.Input.SetKey(BayDriver.Engine.Input.Key.S, true);
        h.Run(1f);
        Assert.StartsWith("R ", label.Text);
        Assert.EndsWith(" km/h", label.Text);
    }
}

/// <summary>A bay's "Hold still in the bay" shows while the car is in the bay and slow, not while it is still rolling in.</summary>
[Collection("Statics")]
public class GaugeCaptionTests
{
    [Fact]
    public void The_hold_still_caption_shows_only_while_the_car_in_the_bay_is_slow()
    {
        using var h = new LevelHarness();
        h.Load(LevelCatalog.RecordFor(1)!.Name);
        var script = new KeyScript(1);
        var gauge = h.Obj("Gauge 0");
        var caption = gauge.FindDeep("CaptionCard")!;
        var car = h.Obj("Car 1").GetComponent<BayDriver.Packages.Vehicles.VehicleController>()!;
        var seen = new HashSet<bool>();
        for (int i = 0; i < 40 * 20 && h.Controller.carNumParked == 0; i++)
        {
            script.BeforeFrame(h);
            h.Frame();
            if (!gauge.ActiveSelf) continue;
            bool slow = MathF.Abs(car.SpeedKmh) < 3f;
            Assert.Equal(slow, caption.ActiveSelf);
            seen.Add(slow);
        }
        Assert.Equal(1, h.Controller.carNumParked);
        Assert.Contains(true, seen);
    }
}

/// <summary>Pausing and resuming leaves the chase view where it would have been without the pause, whichever way the panel is closed.</summary>
[Collection("Statics")]
public class PauseCameraTests
{
    /// <summary>Where the camera looks from and at, a few seconds after a pause at 2 s (none when <paramref name="resume"/> is null).</summary>
    private static (System.Numerics.Vector3 At, System.Numerics.Vector3 Looking) ViewAfter(string? resume)
    {
        using var h = new LevelHarness();
        h.Load(LevelCatalog.RecordFor(1)!.Name);
        h.Run(2f);
        if (resume is not null)
        {
            // Through the pointer, as a player presses the buttons: down, a frame, up.
            void Press(BayDriver.Engine.UI.Button button)
            {
                var rect = h.Engine.Ui.ScreenRect(button);
                h.Engine.Input.SetPointer(rect.Center, true);
                h.Frame();
                h.Engine.Input.SetPointer(rect.Center, false);
                h.Frame();
            }
            Press(h.Obj("Pause_Fun").GetComponent<BayDriver.Engine.UI.Button>()!);
            Assert.True(h.Controller.GamePause);
            h.Run(1f);
            if (resume == "escape") h.PressKey(BayDriver.Engine.Input.Key.Escape);
            else Press(h.Controller.pausepannel.FindDeep("Resume_Fun")!.GetComponent<BayDriver.Engine.UI.Button>()!);
            Assert.False(h.Controller.GamePause);
        }
        h.Run(3f);
        var camera = h.Scene.FindObjectOfType<BayDriver.Engine.Rendering.Camera>()!.Transform;
        return (camera.Position, camera.Forward);
    }

    [Fact]
    public void A_resume_by_pointer_or_by_escape_keeps_the_chase_view()
    {
        var (at, looking) = ViewAfter(null);
        foreach (var resume in (string[])["pointer", "escape"])
        {
            var (pAt, pLooking) = ViewAfter(resume);
            Assert.True(System.Numerics.Vector3.Distance(at, pAt) < 0.3f, $"{resume}: the camera stands at {pAt}, not {at}");
            Assert.True(System.Numerics.Vector3.Dot(looking, pLooking) > 0.99f, $"{resume}: the camera looks along {pLooking}, not {looking}");
        }
    }
}
