namespace BayDriver.Engine.UI;

/// <summary>
/// Something a platform service draws over the whole game (an ad, a toast, a dialog): laid out in
/// window pixels, above every widget, and ahead of every widget for the pointer. Shown and hidden
/// through <see cref="OverlayLayer"/>; the window draws the layer after the GUI pass.
/// </summary>
public abstract class Overlay
{
    private readonly List<OverlayButton> _buttons = [];

    protected Overlay(string name) => Name = name;

    /// <summary>What scripts and their errors call it ("TEST AD interstitial", "dialog \"Title\"").</summary>
    public string Name { get; }

    /// <summary>While up, the game gets no keys and no pointer: only this overlay does (full-screen ads, dialogs).</summary>
    public virtual bool Modal => false;

    /// <summary>The window-pixel rectangle that catches the pointer; empty for one the pointer passes through.</summary>
    public RectF Bounds { get; protected set; }

    /// <summary>Buttons in the order added; their rectangles are set by <see cref="Layout"/>.</summary>
    public IReadOnlyList<OverlayButton> Buttons => _buttons;

    /// <summary>Places <see cref="Bounds"/> and the buttons for a window of this size; scale = window height / 720.</summary>
    public abstract void Layout(float width, float height, float scale);

    /// <summary>Escape while this is the topmost modal overlay.</summary>
    public virtual void OnEscape() { }

    /// <summary>Enter while this is the topmost modal overlay (a dialog's positive button).</summary>
    public virtual void OnSubmit() { }

    protected OverlayButton AddButton(string name, string caption, Action onClick)
    {
        var b = new OverlayButton(name, caption, onClick);
        _buttons.Add(b);
        return b;
    }

    protected void RemoveButtons() => _buttons.Clear();
}
