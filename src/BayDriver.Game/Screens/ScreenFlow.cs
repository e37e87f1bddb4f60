using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Screens;

/// <summary>The last step of a delayed scene change, shared by the screens.</summary>
internal static class ScreenFlow
{
    /// <summary>
    /// Asks for the scene. When the build has no such scene the engine logs it and the current
    /// scene goes on; the loading panel is hidden again so that it does not cover the screen for
    /// good.
    /// </summary>
    public static void LoadOrStay(Behaviour owner, string sceneName, SceneObject loading)
    {
        if (!owner.Scenes.Load(sceneName)) loading.SetActive(false);
    }
}
