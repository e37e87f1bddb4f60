using BayDriver.Engine.Input;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;

namespace BayDriver.Game.Screens;

/// <summary>
/// Escape presses the screen's way back: the first of <see cref="targets"/> that is shown and
/// interactable, so list them topmost first (a dialog's cancel before the panel's back). Nothing
/// happens while <see cref="Loading"/> covers the screen.
/// </summary>
public class EscapeKey : Behaviour
{
    public Button[] targets = [];
    public SceneObject? Loading;

    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (Loading is not null && Loading.ActiveInHierarchy) return;
        foreach (var target in targets)
            if (target.Click()) return;
    }
}
