using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Core;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>Writes a bay gauge's fill as a whole percentage into the label at its middle.</summary>
public sealed class GaugePercent : Behaviour
{
    public Image gauge = null!;
    public Label label = null!;

    private static readonly NumberTexts Texts = new(100, "%");

    private int _shown = -1;

    protected override void OnUpdate()
    {
        int percent = (int)(gauge.FillAmount * 100f);
        if (percent == _shown) return;
        _shown = percent;
        label.Text = Texts[percent];
    }
}
