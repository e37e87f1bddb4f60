using BayDriver.Engine.Mathematics;

namespace BayDriver.Engine.UI;

/// <summary>
/// A clickable widget with a caption. Its object's name is the name scripts click it by; click
/// handlers run in the order added, only while <see cref="Interactable"/> is set.
/// </summary>
public sealed class Button : UiElement
{
    private readonly List<Action> _handlers = [];

    public Button() => BlocksPointer = true;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.FromHex("#2d8cf0");
    public Color TextColor { get; set; } = Color.White;
    public float CornerRadius { get; set; } = 14f;
    public bool Interactable { get; set; } = true;

    /// <summary>Whether keys and the gamepad can move the focus here (off for controls held while driving).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Among the buttons a screen shows, the one with the highest value takes the focus first (the way on).</summary>
    public int FocusPriority { get; set; }

    /// <summary>Optional icon drawn instead of, or beside, the caption.</summary>
    public string? Icon { get; set; }

    /// <summary>Set by the UI system while the pointer is over the button / held on it (for the look).</summary>
    public bool Hovered { get; internal set; }
    public bool Pressed { get; internal set; }

    public int ClickCount { get; private set; }

    public void AddClickHandler(Action handler) => _handlers.Add(handler);

    public void RemoveClickHandlers() => _handlers.Clear();

    /// <summary>Clicks the button as the player would: nothing happens unless it is live and interactable.</summary>
    public bool Click()
    {
        if (!Interactable || !IsLive) return false;
        ClickCount++;
        foreach (var h in _handlers.ToArray())
            Engine.Call(this, _ => h(), "click handler");
        return true;
    }
}
