/*
 * Checks how rigid bodies follow, leave and rejoin the simulation as their scene objects change. A
 * test builds its scene in the callback given to PhysicsFixture, which has run by the time the
 * constructor returns, so the captured locals are set before use. It then steps the engine,
 * changes a transform, velocity or active state, and reads the outcome from the transform or a
 * downward ray. Ground has its top at y = 0, so a unit box at rest has its centre near y = 0.5.
 */
using System.Numerics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_dropped_box_lands_on_static_ground_and_sleeps()
    {
        SceneObject box = null!;
        var f = new PhysicsFixture(scene =>
        {
            PhysicsFixture.Ground(scene);
            box = PhysicsFixture.Box(scene, "Box", new Vector3(0, 3, 0), Vector3.One);
        });
        f.Steps(150);
        // A resting centre is 0 + 0.5 = 0.5; the range leaves 0.03 for sinking into the ground and
        // 0.01 for hovering above it.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping);
    }

    [Fact]
    public void A_child_collider_belongs_to_the_parent_body_and_moves_with_it()
    {
        SceneObject body = null!;
        var f = new PhysicsFixture(scene =>
        {
            PhysicsFixture.Ground(scene);
            body = PhysicsFixture.Box(scene, "Body", new Vector3(0, 0.5f, 0), Vector3.One);
            // The wing has a collider but no Rigidbody, so its shape has to join the body of its
            // parent. At x = 2 it spans 1.5 to 2.5, clear of the parent box, which ends at 0.5, so
            // the ray below can only meet the wing or the ground.
            var wing = scene.CreateObject("Wing", body);
            wing.Transform.LocalPosition = new Vector3(2, 0, 0);
            wing.AddComponent(new BoxCollider { Size = Vector3.One });
        });
        f.Steps(2);
        body.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 3);
        f.Steps(10);
        Assert.True(f.Scene.Physics.Raycast(new Vector3(2, 5, body.Transform.Position.Z), -Vector3.UnitY, 10, out var hit));
        // The hit names the child object that owns the collider, while its Rigidbody is the
        // parent's.
        Assert.Equal("Wing", hit.Collider.Name);
        Assert.Same(body.GetComponent<Rigidbody>(), hit.Rigidbody);
    }

    [Fact]
    public void A_deactivated_body_leaves_the_world_and_returns_at_rest_at_its_object_pose()
    {
        SceneObject box = null!;
        var f = new PhysicsFixture(scene =>
        {
            PhysicsFixture.Ground(scene);
            box = PhysicsFixture.Box(scene, "Box", new Vector3(0, 0.5f, 0), Vector3.One);
        });
        f.Steps(5);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(5, 0, 0);
        box.SetActive(false);
        Assert.False(rb.IsSimulated);
        // The ray reaches down to 5 − 4.2 = 0.8: below the box top at 1, above the ground at 0. A
        // hit could only be the box, and no step runs first, so the removal must show in queries
        // at once.
        Assert.False(f.Scene.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 4.2f, out _));
        box.Transform.Position = new Vector3(10, 0.5f, 0);
        f.Steps(5);
        Assert.Equal(new Vector3(10, 0.5f, 0), box.Transform.Position);
        box.SetActive(true);
        f.Steps(5);
        Assert.True(rb.IsSimulated);
        // The speed of 5 set before deactivation must not survive it: over five steps it would
        // carry the box well past the 0.01 allowed here.
        Assert.InRange(box.Transform.Position.X, 9.99f, 10.01f);
        Assert.True(rb.Velocity.Length() < 0.2f);
    }

    [Fact]
    public void Moving_a_dynamic_object_by_hand_teleports_its_body()
    {
        SceneObject box = null!;
        var f = new PhysicsFixture(scene =>
        {
            PhysicsFixture.Ground(scene);
            box = PhysicsFixture.Box(scene, "Box", new Vector3(0, 0.5f, 0), Vector3.One);
        });
        f.Steps(100);
        box.Transform.Position = new Vector3(5, 0.5f, 5);
        // Asked before the next step, this must fail: blending the old pose with the new one would
        // draw the box somewhere between the two places.
        Assert.False(box.GetComponent<Rigidbody>()!.TryGetRenderPose(0.5f, out _, out _));
        f.Steps(2);
        Assert.InRange(Vector3.Distance(box.Transform.Position, new Vector3(5, 0.5f, 5)), 0, 0.02f);
        Assert.True(f.Scene.Physics.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("Box", hit.Collider.Name);
    }

    [Fact]
    public void A_kinematic_body_follows_its_object_and_pushes_a_dynamic_one()
    {
        SceneObject pusher = null!, crate = null!;
        var f = new PhysicsFixture(scene =>
        {
            PhysicsFixture.Ground(scene);
            pusher = PhysicsFixture.Box(scene, "Pusher", new Vector3(-3, 0.6f, 0), new Vector3(1, 1, 2));
            pusher.GetComponent<Rigidbody>()!.IsKinematic = true;
            crate = PhysicsFixture.Box(scene, "Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        });
        for (int i = 0; i < 100; i++)
        {
            // A step is 0.02 s, so 0.04 m per step makes 2 m/s. A hundred moves take the pusher
            // from −3 to 1, and its front face to 1.5, through the place where the crate stood.
            // Its underside stays 0.1 above the ground.
            pusher.Transform.Position += new Vector3(0.04f, 0, 0); // 2 m/s
            f.Steps(1);
        }
        Assert.InRange(pusher.Transform.Position.X, 0.99f, 1.01f);
        Assert.True(crate.Transform.Position.X > 1.5f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Render_pose_interpolates_between_the_last_two_steps()
    {
        SceneObject box = null!;
        var f = new PhysicsFixture(scene => box = PhysicsFixture.Box(scene, "Box", new Vector3(0, 10, 0), Vector3.One));
        f.Steps(10);
        var rb = box.GetComponent<Rigidbody>()!;
        var last = box.Transform.Position;
        // Fraction 0 gives the pose before the last step and 0.5 the midpoint. There is no ground
        // here, so the box is still falling and the earlier pose must be the higher one.
        Assert.True(rb.TryGetRenderPose(0f, out var prev, out _));
        Assert.True(rb.TryGetRenderPose(0.5f, out var mid, out _));
        Assert.True(prev.Y > last.Y);
        Assert.Equal((prev.Y + last.Y) / 2, mid.Y, 4);
    }

    [Fact]
    public void Showing_and_hiding_a_child_collider_reshapes_its_body()
    {
        SceneObject ramp = null!;
        var f = new PhysicsFixture(scene =>
        {
            PhysicsFixture.Ground(scene);
            var truck = PhysicsFixture.Box(scene, "Truck", new Vector3(0, 0.5f, 0), Vector3.One, 1000);
            ramp = scene.CreateObject("Ramp", truck);
            // The wedge is 4 long and centred at z = −3, so it covers −5 to −1 and the ray at z =
            // −3 meets the slope halfway up. The truck's own box ends at z = −0.5, out of the
            // ray's way.
            ramp.Transform.LocalPosition = new Vector3(0, 0, -3);
            ramp.AddComponent(new WedgeCollider { Size = new Vector3(2, 1, 4) });
        });
        f.Steps(1);
        Assert.True(f.Scene.Physics.Raycast(new Vector3(0, 5, -3), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("Ramp", hit.Collider.Name);
        Assert.InRange(hit.Point.Y, 0.4f, 0.6f); // the middle of a 1 m high wedge
        ramp.SetActive(false);
        // No step runs between hiding the ramp and this ray, so the body must already have lost
        // the shape when the query is made.
        Assert.True(f.Scene.Physics.Raycast(new Vector3(0, 5, -3), -Vector3.UnitY, 10, out hit));
        Assert.Equal("Ground", hit.Collider.Name);
    }
}
