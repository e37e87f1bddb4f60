using BayDriver.Engine.Input;
using BayDriver.Engine.Mathematics;

namespace BayDriver.Engine.UI;

/// <summary>
/// The immediate-mode GUI: components draw buttons at window-pixel rectangles in their GUI hook;
/// a button returns true in the pass in which it is clicked. The pass records what it drew for
/// the renderer.
/// </summary>
public sealed class Gui
{
    private readonly InputState _input;
    private readonly HashSet<string> _pendingClicks = [];

    public Gui(InputState input) => _input = input;

    /// <summary>Tint of what is drawn next.</summary>
    public Color Color { get; set; } = Color.White;

    public List<GuiCommand> Commands { get; } = [];

    /// <summary>Captions of the buttons drawn in the last pass (scripts look them up).</summary>
    public List<string> LastButtons { get; } = [];

    /// <summary>Makes the button with this caption report a click in the next pass.</summary>
    public void QueueClick(string caption) => _pendingClicks.Add(caption);

    public void Begin()
    {
        Commands.Clear();
        LastButtons.Clear();
        Color = Color.White;
    }

    public void End() => _pendingClicks.Clear();

    public bool Button(RectF rect, string caption)
    {
        bool hover = rect.Contains(_input.PointerPosition);
        Commands.Add(new GuiCommand(GuiCommandKind.Button, rect, caption, Color, hover, hover && _input.PointerHeld));
        LastButtons.Add(caption);
        return _pendingClicks.Remove(caption) || (hover && _input.PointerReleased);
    }

    public void Label(RectF rect, string text) =>
        Commands.Add(new GuiCommand(GuiCommandKind.Label, rect, text, Color, false, false));

    public void Box(RectF rect, string text = "") =>
        Commands.Add(new GuiCommand(GuiCommandKind.Box, rect, text, Color, false, false));
}
