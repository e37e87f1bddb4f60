/*
 * Held by AppServices, which raises StateChanged only when the value differs.
 */
namespace BayDriver.Engine.Platform;

public enum ApplicationState
{
    Foreground,
    Background,
}
