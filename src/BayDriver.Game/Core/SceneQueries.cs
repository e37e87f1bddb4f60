using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Core;

/// <summary>Scene lookups that make no garbage, for steps that run every frame.</summary>
public static class SceneQueries
{
    /// <summary>The first object active in hierarchy with the tag, depth first in hierarchy order (the scene's own lookup, from its list of the tag).</summary>
    public static SceneObject? FindActiveWithTag(Scene scene, string tag) => scene.FindWithTag(tag);
}
