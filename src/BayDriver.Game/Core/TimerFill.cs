using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;

namespace BayDriver.Game.Core;

/// <summary>
/// On a gauge: fills the image from empty to full over <see cref="totalTime"/> seconds of game
/// time, holds it full for one second, then starts again, for as long as the object is active.
/// </summary>
public class TimerFill : Behaviour
{
    /// <summary>Seconds the hold lasts before the next fill.</summary>
    private const float HoldFull = 1f;

    public Image fillImage = null!;

    /// <summary>Seconds of game time to fill the gauge.</summary>
    public float totalTime = 60f;

    private float currentTime;
    private bool isFilling = true;
    private Action? _resetFill;

    protected override void OnFirstFrame() => currentTime = totalTime;

    protected override void OnUpdate()
    {
        if (!isFilling) return;
        currentTime -= Time.DeltaTime;
        if (currentTime <= 0f)
        {
            isFilling = false;
            Invoke(_resetFill ??= ResetFill, HoldFull);
        }
        fillImage.FillAmount = Math.Clamp(1f - currentTime / totalTime, 0f, 1f);
    }

    /// <summary>Starts a new fill.</summary>
    public void ResetFill()
    {
        isFilling = true;
        currentTime = totalTime;
    }
}
