using System.Globalization;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Scoring;

namespace BayDriver.Game.Screens;

/// <summary>The main menu's count of stars earned over every level, out of all there are.</summary>
public sealed class StarTotal : Behaviour
{
    public Label label = null!;
    public int levels = 15;

    protected override void OnEnable() =>
        label.Text = PlayerRecords.TotalStars(Prefs, levels).ToString(CultureInfo.InvariantCulture)
            + " / " + (levels * StarRules.MaxStars).ToString(CultureInfo.InvariantCulture);
}
