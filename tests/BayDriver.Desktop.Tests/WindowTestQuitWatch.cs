using BayDriver.Engine.Scenes;

namespace BayDriver.Desktop.Tests;

/// <summary>Counts the application-quit hooks it gets.</summary>
public sealed class WindowTestQuitWatch : Behaviour
{
    public int Quits { get; private set; }

    protected override void OnApplicationQuit() => Quits++;
}
