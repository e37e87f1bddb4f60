namespace BayDriver.Engine.UI;

public enum FillStyle
{
    /// <summary>The whole image is drawn.</summary>
    None,
    /// <summary>Drawn from the left edge to <c>FillAmount</c> of the width.</summary>
    Horizontal,
    /// <summary>A pie sweeping clockwise from the top through <c>FillAmount</c> of a turn.</summary>
    Radial,
}
