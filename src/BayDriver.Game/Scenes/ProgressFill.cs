using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;

namespace BayDriver.Game.Scenes;

/// <summary>
/// Fills a bar from empty each time its object is shown, in game time: linearly over
/// <see cref="Seconds"/>, or easing toward full (about 95 % at <see cref="Seconds"/>, never quite
/// full) when the length of the wait is not known.
/// </summary>
public sealed class ProgressFill : Behaviour
{
    public Image Bar = null!;
    public float Seconds = 2f;
    public bool Eased = true;

    private float _elapsed;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        Bar.FillAmount = 0f;
    }

    protected override void OnUpdate()
    {
        _elapsed += Time.DeltaTime;
        float t = Seconds > 0f ? _elapsed / Seconds : 1f;
        Bar.FillAmount = Eased ? MathF.Min(0.98f, 1f - MathF.Exp(-3f * t)) : t;
    }
}
