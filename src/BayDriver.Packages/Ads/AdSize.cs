namespace BayDriver.Packages.Ads;

/// <summary>
/// A banner view's size in density-independent pixels (the window scales them by its height /
/// 720). <see cref="FullWidth"/> stretches the view across the screen (the adaptive banner).
/// </summary>
public readonly record struct AdSize(int Width, int Height, bool FullWidth = false)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>The medium rectangle.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);

    /// <summary>An anchored adaptive banner at the full width; in landscape it is 60 high.</summary>
    public static AdSize AnchoredAdaptive(bool landscape) => new(0, landscape ? 60 : 90, FullWidth: true);

    public override string ToString() => FullWidth ? $"adaptive {Height}" : $"{Width}x{Height}";
}
