using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Physics;

/// <summary>Base of the colliders; a trigger collider reports overlaps instead of colliding.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
