/*
 * Holds a text widget's content and look as plain settable state; unlike Button, it does not set
 * BlocksPointer itself.
 */
using BayDriver.Engine.Mathematics;

namespace BayDriver.Engine.UI;

/// <summary>A line of text inside its rectangle.</summary>
public sealed class Label : UiElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Shadow { get; set; } = true;
}
