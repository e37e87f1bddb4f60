using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Core;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// Writes a bay gauge's fill as a whole percentage into the label at its middle, and shows its
/// "Hold still in the bay" caption only while the vehicle the player drives is slow (the bay shows
/// the gauge only while the vehicle is inside): rolling through, the caption would say what is
/// not so.
/// </summary>
public sealed class GaugePercent : Behaviour
{
    /// <summary>Speed (km/h) under which the vehicle counts as holding still for the caption.</summary>
    public const float SlowKmh = 3f;

    public Image gauge = null!;
    public Label label = null!;

    /// <summary>The caption card; null for a gauge without one.</summary>
    public SceneObject? caption;

    /// <summary>The vehicles the player may drive; the first live one with the player-control flag counts.</summary>
    public VehicleController[] vehicles = [];

    private static readonly NumberTexts Texts = new(100, "%");

    // Read when the gauge is built with its level, so the table is made then and not in the
    // frame a vehicle first rolls into a bay.
    private readonly NumberTexts _texts = Texts;

    private int _shown = -1;

    // Shown by its bay during a physics step: the caption is right from that very frame.
    protected override void OnEnable() => Caption();

    protected override void OnUpdate()
    {
        Caption();
        int percent = (int)(gauge.FillAmount * 100f);
        if (percent == _shown) return;
        _shown = percent;
        label.Text = _texts[percent];
    }

    private void Caption()
    {
        if (caption is { } card)
        {
            bool slow = true;
            foreach (var v in vehicles)
            {
                if (!v.CanControl || !v.IsLive) continue;
                slow = MathF.Abs(v.SpeedKmh) < SlowKmh;
                break;
            }
            if (card.ActiveSelf != slow) card.SetActive(slow);
        }
    }
}
