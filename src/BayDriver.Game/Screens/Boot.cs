using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Screens;

/// <summary>
/// The first scene's flow: with the consent dialog up (the first launch), the player's choice
/// goes on to build position 1; without it, the scene goes there by itself, right after the ad
/// manager's first frame.
/// </summary>
public class Boot : Behaviour
{
    public SceneObject consentDialog = null!;

    protected override void OnFirstFrame()
    {
        if (!consentDialog.ActiveSelf) Scenes.Load(1);
    }
}
