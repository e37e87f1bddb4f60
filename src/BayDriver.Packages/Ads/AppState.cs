namespace BayDriver.Packages.Ads;

/// <summary>The application's state as the app-state notifier reports it.</summary>
public enum AppState
{
    Background = 0,
    Foreground = 1,
}
