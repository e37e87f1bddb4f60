using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Core;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>The HUD's speed of the vehicle the player drives (the first live one with the player-control flag).</summary>
public sealed class SpeedLabel : Behaviour
{
    public Label label = null!;
    public VehicleController[] vehicles = [];

    private static readonly NumberTexts Texts = new(400, " km/h");

    private int _shown = int.MinValue;

    protected override void OnUpdate()
    {
        int kmh = -1;
        foreach (var v in vehicles)
        {
            if (!v.CanControl || !v.IsLive) continue;
            kmh = (int)MathF.Round(MathF.Abs(v.SpeedKmh));
            break;
        }
        if (kmh == _shown) return;
        _shown = kmh;
        label.Text = kmh < 0 ? "" : Texts[kmh];
    }
}
