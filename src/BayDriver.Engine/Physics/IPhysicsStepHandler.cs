namespace BayDriver.Engine.Physics;

/// <summary>
/// Something that acts on bodies in every physics step, after object poses have been pushed
/// into the world and before it steps (vehicle wheels). Called in the order of registration.
/// </summary>
public interface IPhysicsStepHandler
{
    void BeforePhysicsStep(float dt);
}
