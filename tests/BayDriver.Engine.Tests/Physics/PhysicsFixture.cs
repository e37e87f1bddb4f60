/*
 * Gives the physics tests a running engine with one small scene, helpers to fill it, and a
 * listener that logs physics reports. The constructor registers and loads the scene, which runs
 * the test's build callback; after that the test advances time only through Steps. ReportRecorder
 * is added to an object in that callback and read once the steps are done.
 */
using System.Numerics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Tests.Physics;

/// <summary>An engine with one scene built by the test, stepped one physics step per frame.</summary>
internal sealed class PhysicsFixture
{
    public PhysicsFixture(Action<Scene> build)
    {
        Engine = new GameEngine { RethrowComponentErrors = true };
        Engine.Scenes.Register("test", build);
        Engine.LoadImmediately("test");
    }

    public GameEngine Engine { get; }

    public Scene Scene => Engine.ActiveScene!;

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public void Steps(int count)
    {
        // One update per step keeps counts exact: after 200 steps a test can expect 200 stay
        // reports.
        for (int i = 0; i < count; i++) Engine.Update(Engine.Clock.FixedStep);
    }

    public static SceneObject Ground(Scene scene, float size = 100f)
    {
        var g = scene.CreateObject("Ground");
        // Half of the height of 1 is below the centre, so the top face is at y = 0. With no
        // Rigidbody the ground is static.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent(new BoxCollider { Size = new Vector3(size, 1, size) });
        return g;
    }

    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, float mass = 10f)
    {
        // The position is the box's centre, so a box standing on the ground needs y at half its
        // height.
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent(new Rigidbody { Mass = mass });
        o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    public static SceneObject Trigger(Scene scene, string name, Vector3 position, Vector3 size)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return o;
    }
}

/// <summary>Writes every physics report it hears as "kind:other" lines.</summary>
internal sealed class ReportRecorder : Behaviour
{
    public List<string> Lines { get; } = [];
    public List<Collision> Collisions { get; } = [];

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("enter:" + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Lines.Add("stay:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("exit:" + other.Name);

    protected internal override void OnCollision(Collision collision)
    {
        // Collisions go into both lists. Clearing Collisions leaves their lines in Lines, where
        // they mix with trigger reports in the order heard.
        Lines.Add("collision:" + collision.Other.Name);
        Collisions.Add(collision);
    }
}
