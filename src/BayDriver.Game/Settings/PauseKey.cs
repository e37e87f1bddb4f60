using BayDriver.Engine.Input;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;

namespace BayDriver.Game.Settings;

/// <summary>
/// The player's pause key in a level, where it is not Escape (Escape pauses and resumes anyway,
/// as every screen's way back): it presses resume while paused, pause while driving. Nothing
/// happens while the settings panel is up (the key may be being rebound) or the loading panel.
/// </summary>
public sealed class PauseKey : Behaviour
{
    public Button resume = null!;
    public Button pause = null!;
    public SceneObject? settings;
    public SceneObject? Loading;

    protected override void OnUpdate()
    {
        var key = GameSettings.For(Engine).KeyFor(KeyAction.Pause);
        if (key == Key.Escape || !Input.GetKeyDown(key)) return;
        if ((settings is not null && settings.ActiveInHierarchy) || (Loading is not null && Loading.ActiveInHierarchy)) return;
        if (!resume.Click()) pause.Click();
    }
}
