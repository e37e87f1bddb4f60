using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Screens;

/// <summary>Asks before the game quits; the dialog's confirm button calls the menu's quit.</summary>
public class QuitDialog : Behaviour
{
    public SceneObject Dialog = null!;

    public void AskQuit() => Dialog.SetActive(true);

    public void CancelQuit() => Dialog.SetActive(false);
}
