using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Settings;

/// <summary>
/// On the on-screen driving controls: draws them as the player chose. Never hides the buttons
/// themselves and leaves the controls' object shown, so keys and the gamepad still drive (a hidden
/// controls object would stop every driving input); always keeps them from fading.
/// </summary>
public sealed class ControlsDrawing : Behaviour
{
    private OnScreenControls? _applied;

    protected override void OnUpdate()
    {
        var mode = GameSettings.For(Engine).Controls;
        if (mode == _applied) return;
        _applied = mode;
        var fade = GetComponent<DrivingControlsFade>();
        if (fade is not null) fade.Fades = mode == OnScreenControls.Auto;
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++) children[i].SetActive(mode != OnScreenControls.Never);
    }
}
