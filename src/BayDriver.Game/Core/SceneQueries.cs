using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Core;

/// <summary>Scene lookups that make no garbage, for steps that run every frame.</summary>
public static class SceneQueries
{
    /// <summary>The first object active in hierarchy with the tag, depth first in hierarchy order (as the scene's own lookup).</summary>
    public static SceneObject? FindActiveWithTag(Scene scene, string tag)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = Search(roots[i], tag);
            if (found is not null) return found;
        }
        return null;
    }

    // An inactive object hides its whole subtree, so the walk stops there.
    private static SceneObject? Search(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Tag == tag) return obj;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = Search(children[i], tag);
            if (found is not null) return found;
        }
        return null;
    }
}
