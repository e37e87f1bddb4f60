using BayDriver.Engine.Mathematics;

namespace BayDriver.Engine.UI;

/// <summary>A coloured shape with a fill amount, stored clamped to 0..1 (a gauge, a progress bar, an icon).</summary>
public sealed class Image : UiElement
{
    private float _fillAmount = 1f;

    public Color Color { get; set; } = Color.White;

    public FillStyle FillStyle { get; set; } = FillStyle.None;

    /// <summary>0..1; larger values are stored as 1 and smaller as 0 (NaN as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float CornerRadius { get; set; }

    /// <summary>Optional background drawn under the unfilled part.</summary>
    public Color? TrackColor { get; set; }

    /// <summary>Optional named icon the renderer knows how to draw ("lock", "arrow-left", …).</summary>
    public string? Icon { get; set; }
}
