using BayDriver.Engine.Platform;

namespace BayDriver.Packages.Ads;

/// <summary>Reports every change between background and foreground (the window's focus and minimising).</summary>
public sealed class AppStateNotifier
{
    private readonly AppServices _app;

    internal AppStateNotifier(AppServices app)
    {
        _app = app;
        _app.StateChanged += Relay;
    }

    public event Action<AppState>? AppStateChanged;

    internal void Detach() => _app.StateChanged -= Relay;

    private void Relay(ApplicationState state) =>
        AppStateChanged?.Invoke(state == ApplicationState.Foreground ? AppState.Foreground : AppState.Background);
}
