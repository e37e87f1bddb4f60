namespace BayDriver.Engine.Scenes;

/// <summary>Objects of one scene with one tag, in hierarchy order, kept sorted as they come, go, move and change tag.</summary>
internal sealed class ObjectSet : HierarchySet<SceneObject, HierarchyOrder.OfObjects>
{
}
