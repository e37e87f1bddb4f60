using BayDriver.Engine.UI;

namespace BayDriver.Packages.Ads;

/// <summary>
/// A shown banner view: a test creative of its size at its position, scaled with the window
/// (sizes are for a 720-pixel-high window). The whole view is its <c>AdCreative</c> button.
/// </summary>
public sealed class BannerOverlay : Overlay
{
    private readonly BannerView _view;

    internal BannerOverlay(BannerView view) : base(view.Size == AdSize.MediumRectangle ? "TEST AD medium rectangle" : "TEST AD banner")
    {
        _view = view;
        AddButton(FullScreenAdOverlay.CreativeName, "TEST AD", view.Clicked);
        Label = view.Size == AdSize.MediumRectangle ? "Medium rectangle 300 × 250"
            : view.Size.FullWidth ? "Adaptive banner" : "Banner 320 × 50";
        UnitLine = "Ad unit " + view.UnitId;
    }

    /// <summary>"Ad unit …", made once.</summary>
    public string UnitLine { get; }

    public BannerView View => _view;

    /// <summary>The format as the creative names it.</summary>
    public string Label { get; }

    public override void Layout(float width, float height, float scale)
    {
        var size = _view.Size;
        float w = size.FullWidth ? width : MathF.Min(width, size.Width * scale);
        float h = size.Height * scale;
        float x = _view.Position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0,
            AdPosition.TopRight or AdPosition.BottomRight => width - w,
            _ => (width - w) / 2,
        };
        float y = _view.Position switch
        {
            AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => 0,
            AdPosition.Center => (height - h) / 2,
            _ => height - h,
        };
        Bounds = new RectF(x, y, w, h);
        Buttons[0].Rect = Bounds;
    }
}
