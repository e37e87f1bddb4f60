/*
 * Orientation a caller may set on AppServices, which only stores it.
 */
namespace BayDriver.Engine.Platform;

public enum ScreenOrientation
{
    LandscapeLeft,
    LandscapeRight,
    Portrait,
    AutoRotation,
}
