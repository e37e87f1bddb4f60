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
