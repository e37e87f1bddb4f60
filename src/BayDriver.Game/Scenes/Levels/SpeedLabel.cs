using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Core;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// The HUD's gear and speed of the vehicle the player drives (the first live one with the
/// player-control flag): "D" or "R" before the speed, so the player sees which way the gas key
/// will take the car before it moves.
/// </summary>
public sealed class SpeedLabel : Behaviour
{
    public Label label = null!;
    public VehicleController[] vehicles = [];

    private const int MaxShown = 400;

    private static readonly string[] Drive = Texts("D   ");
    private static readonly string[] Reverse = Texts("R   ");

    private int _shown = int.MinValue;

    private static string[] Texts(string gear)
    {
        var texts = new string[MaxShown + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = gear + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " km/h";
        return texts;
    }

    // The tables are made on first use of the type: at the load, not in the level's first frame.
    protected override void OnSceneReady() => _ = Drive.Length + Reverse.Length;

    protected override void OnUpdate()
    {
        int shown = -1;
        foreach (var v in vehicles)
        {
            if (!v.CanControl || !v.IsLive) continue;
            int kmh = Math.Min(MaxShown, (int)MathF.Round(MathF.Abs(v.SpeedKmh)));
            shown = v.IsReversing ? kmh + MaxShown + 1 : kmh;
            break;
        }
        if (shown == _shown) return;
        _shown = shown;
        label.Text = shown < 0 ? "" : shown > MaxShown ? Reverse[shown - MaxShown - 1] : Drive[shown];
    }
}
