using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Scenes;

namespace BayDriver.Game.Aids;

/// <summary>
/// The sensors on the HUD: a card with the vehicle seen from above and four bars before and
/// behind it, lit from the outside in as an obstacle nears (under 2 m, 1 m, 0.6 m, 0.3 m), green
/// from 1 m on, amber to 0.5 m, red closer; under them the distance of the end being driven
/// toward. Shown while the sensors sense.
/// </summary>
public sealed class SensorBars : Behaviour
{
    /// <summary>Bar k lights under <c>Thresholds[k]</c> metres (bar 0 the outermost).</summary>
    public static readonly float[] Thresholds = [2f, 1f, 0.6f, 0.3f];

    public static readonly Color Green = Color.FromHex("#2dbb6b");
    public static readonly Color Amber = Color.FromHex("#ffb020");
    public static readonly Color Red = Color.FromHex("#e5484d");
    private static readonly Color Unlit = Color.FromHex("#0e161f").WithAlpha(0.6f);

    public ParkingSensors sensors = null!;
    public SceneObject card = null!;
    public Image[] front = [];
    public Image[] rear = [];
    public Label distance = null!;
    public Label mute = null!;

    private int _shownTenths = int.MinValue;
    private readonly string[] _distanceTexts = MakeTexts();

    /// <summary>The colour of a distance: green from 1 m, amber from 0.5 m, red closer.</summary>
    public static Color ZoneColor(float metres) => metres >= 1f ? Green : metres >= 0.5f ? Amber : Red;

    /// <summary>Bars lit at <paramref name="metres"/> (0 to 4).</summary>
    public static int Lit(float metres)
    {
        int n = 0;
        foreach (var t in Thresholds)
            if (metres < t) n++;
        return n;
    }

    protected override void OnLateUpdate()
    {
        bool show = sensors.Active;
        if (card.ActiveSelf != show) card.SetActive(show);
        if (!show) return;
        Paint(front, sensors.Front);
        Paint(rear, sensors.Rear);
        float d = sensors.TowardRear ? sensors.Rear : sensors.Front;
        int tenths = float.IsInfinity(d) ? -1 : Math.Clamp((int)MathF.Round(d * 10f), 0, 20);
        if (tenths != _shownTenths)
        {
            _shownTenths = tenths;
            distance.Text = tenths < 0 ? "CLEAR" : _distanceTexts[tenths];
            distance.Color = tenths < 0 ? UiPalette.TextMuted : ZoneColor(d);
        }
        mute.Text = sensors.Muted ? "M: sound off" : "M: mute";
    }

    private static void Paint(Image[] bars, float metres)
    {
        int lit = Lit(metres);
        var color = ZoneColor(metres);
        for (int k = 0; k < bars.Length; k++)
            bars[k].Color = k < lit ? color : Unlit;
    }

    // "0.0 m" to "2.0 m" in tenths, made once.
    private static string[] MakeTexts()
    {
        var texts = new string[21];
        for (int i = 0; i <= 20; i++) texts[i] = (i / 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + (i % 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";
        return texts;
    }

    /// <summary>Builds the card on the HUD's left, under the level card, hidden.</summary>
    public static SensorBars Build(SceneObject hud, ParkingSensors sensors)
    {
        var card = UiKit.HudPanel(hud, "SensorCard", UiKit.TopLeft, new Vector2(20, 212), new Vector2(128, 300)).SceneObject;
        UiKit.Label(card, "SensorTitle", "SENSORS", UiKit.Top, new Vector2(0, 8), new Vector2(120, 22), 17f, UiPalette.TextMuted);
        var front = new Image[Thresholds.Length];
        var rear = new Image[Thresholds.Length];
        for (int k = 0; k < Thresholds.Length; k++)
        {
            float width = 100f - k * 12f;
            front[k] = UiKit.Image(card, "Front " + k, UiKit.Top, new Vector2(0, 36 + k * 14), new Vector2(width, 9), Unlit, radius: 4.5f);
            rear[k] = UiKit.Image(card, "Rear " + k, UiKit.Top, new Vector2(0, 232 - k * 14), new Vector2(width, 9), Unlit, radius: 4.5f);
        }
        // The vehicle from above: body, windscreen at the front, rear window.
        var body = UiKit.Image(card, "Body", UiKit.Top, new Vector2(0, 98), new Vector2(42, 86), UiPalette.Orange, radius: 10f).SceneObject;
        UiKit.Image(body, "Windscreen", UiKit.Top, new Vector2(0, 16), new Vector2(32, 16), Color.FromHex("#26384a"), radius: 4f);
        UiKit.Image(body, "RearWindow", UiKit.Bottom, new Vector2(0, -10), new Vector2(30, 10), Color.FromHex("#26384a"), radius: 3f);
        // A solid strip under the distance: through the card a road line behind the point reads as a comma.
        UiKit.Image(card, "SensorDistanceBack", UiKit.Bottom, new Vector2(0, -30), new Vector2(112, 30), Color.FromHex("#1b2633"), radius: 6f);
        var distance = UiKit.Label(card, "SensorDistance", "", UiKit.Bottom, new Vector2(0, -30), new Vector2(120, 30), 24f, UiPalette.Text);
        var mute = UiKit.Label(card, "SensorMute", "", UiKit.Bottom, new Vector2(0, -8), new Vector2(120, 20), 14f, UiPalette.TextMuted);
        card.SetActive(false);
        var bars = hud.AddComponent(new SensorBars { sensors = sensors, card = card, front = front, rear = rear, distance = distance, mute = mute });
        return bars;
    }
}
