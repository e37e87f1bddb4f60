using BayDriver.Engine.UI;

namespace BayDriver.Packages.Toasts;

/// <summary>
/// A modal dialog: title, message, an optional icon and one to three buttons (positive on the
/// right, then negative, then neutral on the left, as dialogs put them). Buttons are named
/// <c>DialogPositive</c>, <c>DialogNegative</c> and <c>DialogNeutral</c>; Enter presses the
/// positive one, Escape dismisses it.
/// </summary>
public sealed class DialogOverlay : Overlay
{
    public const string PositiveName = "DialogPositive";
    public const string NegativeName = "DialogNegative";
    public const string NeutralName = "DialogNeutral";

    /// <summary>Panel size in reference pixels (720 high).</summary>
    public const float PanelWidth = 560f, PanelHeight = 280f;

    private readonly Action<DialogOverlay, DialogChoice, string> _closed;

    internal DialogOverlay(string title, string message, string icon, string tag, string positive, string? negative, string? neutral,
        Action<DialogOverlay, DialogChoice, string> closed) : base($"dialog \"{title}\"")
    {
        Title = title;
        Message = message;
        Icon = icon;
        Tag = tag;
        _closed = closed;
        AddButton(PositiveName, positive, () => _closed(this, DialogChoice.Positive, positive));
        if (negative is not null) AddButton(NegativeName, negative, () => _closed(this, DialogChoice.Negative, negative));
        if (neutral is not null) AddButton(NeutralName, neutral, () => _closed(this, DialogChoice.Neutral, neutral));
    }

    public string Title { get; }
    public string Message { get; }

    /// <summary>The icon's resource name; empty for none.</summary>
    public string Icon { get; }

    public string Tag { get; }

    public override bool Modal => true;

    /// <summary>The panel in window pixels (the dim backdrop covers the whole window).</summary>
    public RectF Panel { get; private set; }

    public override void Layout(float width, float height, float scale)
    {
        Bounds = new RectF(0, 0, width, height);
        float w = Math.Min(PanelWidth * scale, width - 20), h = PanelHeight * scale;
        Panel = new RectF((width - w) / 2, (height - h) / 2, w, h);
        // Buttons sit along the bottom, right to left.
        float bw = 150 * scale, bh = 52 * scale, gap = 14 * scale, pad = 22 * scale;
        float x = Panel.Right - pad - bw, y = Panel.Bottom - pad - bh;
        foreach (var b in Buttons)
        {
            b.Rect = new RectF(x, y, bw, bh);
            x -= bw + gap;
        }
    }

    public override void OnEscape() => _closed(this, DialogChoice.Dismissed, "");

    /// <summary>Enter presses the positive button.</summary>
    public override void OnSubmit() => Buttons[0].Click();
}
