using BayDriver.Engine.Mathematics;

namespace BayDriver.Engine.UI;

/// <summary>A filled, optionally rounded rectangle that holds other widgets; it blocks the pointer by default.</summary>
public sealed class Panel : UiElement
{
    public Panel() => BlocksPointer = true;

    public Color Color { get; set; } = new(0, 0, 0, 0.6f);
    public float CornerRadius { get; set; } = 12f;
}
