using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Core;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>The HUD's bar of the time left; it and the countdown label turn red in the last seconds.</summary>
public sealed class CountdownBar : Behaviour
{
    /// <summary>Seconds left from which the bar and label warn.</summary>
    public const float WarnBelow = 15f;

    public Image bar = null!;
    public Label timeText = null!;
    public LevelController level = null!;
    public Color normal = UiPalette.Gold;
    public Color warning = UiPalette.Red;

    private bool _started;
    private bool _warned;
    private Color _labelColor;

    protected override void OnCreate() => _labelColor = timeText.Color;

    protected override void OnUpdate()
    {
        // The controller fills its clock on its first frame; until then the bar stays full.
        if (!_started)
        {
            if (level.TimeLeft <= 0f || level.levelTime <= 0f) return;
            _started = true;
        }
        bar.FillAmount = level.TimeLeft / level.levelTime;
        bool warn = level.TimeLeft < WarnBelow;
        if (warn == _warned) return;
        _warned = warn;
        bar.Color = warn ? warning : normal;
        timeText.Color = warn ? warning : _labelColor;
    }
}
