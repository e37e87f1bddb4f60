namespace BayDriver.Engine.UI;

/// <summary>A button of an overlay; its name is what scripts click it by.</summary>
public sealed class OverlayButton
{
    private readonly Action _onClick;

    internal OverlayButton(string name, string caption, Action onClick)
    {
        Name = name;
        Caption = caption;
        _onClick = onClick;
    }

    public string Name { get; }
    public string Caption { get; set; }

    /// <summary>Window pixels, set when the overlay is laid out.</summary>
    public RectF Rect { get; set; }

    /// <summary>A disabled button is drawn but ignores clicks (a countdown still running).</summary>
    public bool Enabled { get; set; } = true;

    public bool Hovered { get; internal set; }
    public bool Pressed { get; internal set; }

    public bool Click()
    {
        if (!Enabled) return false;
        _onClick();
        return true;
    }
}
