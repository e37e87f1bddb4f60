using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Physics;

/// <summary>The physics of one scene.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>One fixed step: the world steps, then trigger and collision reports are delivered.</summary>
    internal void Step(float dt)
    {
        _ = dt;
    }

    public void Dispose()
    {
    }
}
