using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;

namespace BayDriver.Desktop.Tests;

/// <summary>An immediate-mode button and label, as a game component would draw them.</summary>
public sealed class WindowTestGui : Behaviour
{
    public int Clicks { get; private set; }

    protected override void OnGui(Gui gui)
    {
        gui.Box(new RectF(20, 300, 220, 130), "Debug");
        if (gui.Button(new RectF(40, 340, 180, 36), "Immediate")) Clicks++;
        gui.Label(new RectF(40, 385, 180, 30), $"clicks: {Clicks}");
    }
}
