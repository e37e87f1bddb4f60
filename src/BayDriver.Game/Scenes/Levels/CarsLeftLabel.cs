using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Core;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// The HUD's count of what is still to park: the level's bays minus those filled. The car modes
/// count the controller's filled bays; the truck mode's one bay is filled once it has switched
/// itself off.
/// </summary>
public sealed class CarsLeftLabel : Behaviour
{
    public Label label = null!;
    public LevelController level = null!;
    public int total;

    /// <summary>The truck mode's bay; null in the car modes.</summary>
    public SceneObject? truckBay;

    private int _shown = -1;
    private NumberTexts? _texts;

    // Every count the label can show, made at the load.
    protected override void OnCreate() => _texts = new NumberTexts(total, " left");

    protected override void OnUpdate()
    {
        int filled = truckBay is null ? level.carNumParked : (truckBay.ActiveSelf ? 0 : 1);
        int left = Math.Clamp(total - filled, 0, total);
        if (left == _shown) return;
        _shown = left;
        _texts ??= new NumberTexts(total, " left");
        label.Text = left == 0 ? "all done" : _texts[left];
    }
}
