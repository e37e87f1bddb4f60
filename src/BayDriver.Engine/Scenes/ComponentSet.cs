namespace BayDriver.Engine.Scenes;

/// <summary>Components of one scene with one hook, or of one kind, in hierarchy order.</summary>
internal sealed class ComponentSet : HierarchySet<Behaviour, HierarchyOrder.OfComponents>
{
}
