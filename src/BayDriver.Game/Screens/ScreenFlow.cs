using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Screens;

/// <summary>The last step of a delayed scene change, shared by the screens.</summary>
internal static class ScreenFlow
{
    /// <summary>
    /// Asks for the scene. When the build has no such scene the engine logs it and the current
    /// scene goes on; the loading panel is hidden again so that it does not cover the screen for
    /// good, and the notice says what happened.
    /// </summary>
    public static void LoadOrStay(Behaviour owner, string sceneName, SceneObject loading, Notice? notice = null)
    {
        if (!owner.Scenes.Load(sceneName)) Missing(owner, sceneName, loading, notice);
    }

    /// <summary>Stays on this screen for a scene the build does not have, and says so on it.</summary>
    public static void Missing(Behaviour owner, string sceneName, SceneObject loading, Notice? notice)
    {
        if (owner.Scenes.Exists(sceneName)) return;
        loading.SetActive(false);
        notice?.Show(MissingText(sceneName));
    }

    /// <summary>"Level 7 is not in this game yet" for a level scene, else the scene's name.</summary>
    public static string MissingText(string sceneName) =>
        sceneName.StartsWith(Core.SceneFlow.LevelScenePrefix, StringComparison.Ordinal)
            ? "Level " + sceneName[Core.SceneFlow.LevelScenePrefix.Length..] + " is not in this game yet"
            : "\"" + sceneName + "\" is not in this game";
}
