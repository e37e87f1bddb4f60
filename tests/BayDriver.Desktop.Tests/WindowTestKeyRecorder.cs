using BayDriver.Engine.Input;
using BayDriver.Engine.Scenes;

namespace BayDriver.Desktop.Tests;

/// <summary>Records every key that goes down, as the game's components see it.</summary>
public sealed class WindowTestKeyRecorder : Behaviour
{
    public List<Key> Pressed { get; } = [];

    protected override void OnUpdate()
    {
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None && Input.GetKeyDown(key)) Pressed.Add(key);
    }
}
