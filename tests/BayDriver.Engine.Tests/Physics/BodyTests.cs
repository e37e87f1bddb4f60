/*
 * Checks that rigid bodies, their scene objects and the physics world's queries agree while
 * objects fall, move, hide and reappear. Each test builds its scene in the callback given to
 * PhysicsFixture, which fills the captured locals, then advances with Steps and reads transforms,
 * body state or downward raycasts. The rays matter because a transform alone can look right while
 * the world still holds a collider elsewhere. Numbers in the tests rest on a step of 0.02 s and
 * ground at height 0.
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
        // A unit cube at rest on the ground has its centre at 0.5, so this allows 3 cm of sinking
        // but only 1 cm of hovering.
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
            var wing = scene.CreateObject("Wing", body);
            wing.Transform.LocalPosition = new Vector3(2, 0, 0);
            // The wing gets a collider but no Rigidbody of its own, which is what makes it part of
            // the parent's body.
            wing.AddComponent(new BoxCollider { Size = Vector3.One });
        });
        f.Steps(2);
        body.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 3);
        f.Steps(10);
        // At x = 2 the ray is clear of the parent cube, which ends near 0.5, so only the wing can
        // stop it above the ground. It is aimed at the body's present z, where the wing must have
        // come along.
        Assert.True(f.Scene.Physics.Raycast(new Vector3(2, 5, body.Transform.Position.Z), -Vector3.UnitY, 10, out var hit));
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
        // Given just before hiding, so that the speed check at the end shows this velocity was
        // dropped and not kept for the return.
        rb.Velocity = new Vector3(5, 0, 0);
        box.SetActive(false);
        Assert.False(rb.IsSimulated);
        // The ray ends at 5 − 4.2 = 0.8, below the box's top at 1 but above the ground, so only a
        // box left in the world could be hit.
        Assert.False(f.Scene.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 4.2f, out _));
        box.Transform.Position = new Vector3(10, 0.5f, 0);
        f.Steps(5);
        // Exact equality holds because no step may write to the transform while the body is out of
        // the world.
        Assert.Equal(new Vector3(10, 0.5f, 0), box.Transform.Position);
        box.SetActive(true);
        f.Steps(5);
        Assert.True(rb.IsSimulated);
        // Had the 5 m/s survived, five steps would have carried the box up to 0.5 m, far outside
        // this 1 cm range.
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
        // Asked before any further step: blending from the old place to the new one would draw the
        // box at points it never visited.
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
            // At y = 0.6 the pusher's underside is 0.1 above the ground, so it meets the crate
            // without scraping along the floor.
            pusher = PhysicsFixture.Box(scene, "Pusher", new Vector3(-3, 0.6f, 0), new Vector3(1, 1, 2));
            pusher.GetComponent<Rigidbody>()!.IsKinematic = true;
            crate = PhysicsFixture.Box(scene, "Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        });
        for (int i = 0; i < 100; i++)
        {
            pusher.Transform.Position += new Vector3(0.04f, 0, 0); // 2 m/s
            f.Steps(1);
        }
        // 100 moves of 0.04 from −3 end at 1; contact with the crate must not hold a kinematic
        // body back.
        Assert.InRange(pusher.Transform.Position.X, 0.99f, 1.01f);
        // The pusher's front face ends at 1 + 0.5 = 1.5, so a crate whose centre is beyond that
        // was really driven ahead; an untouched one would still be at 0.
        Assert.True(crate.Transform.Position.X > 1.5f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Render_pose_interpolates_between_the_last_two_steps()
    {
        SceneObject box = null!;
        // There is no ground here, so the box keeps falling and its last two poses are sure to
        // differ.
        var f = new PhysicsFixture(scene => box = PhysicsFixture.Box(scene, "Box", new Vector3(0, 10, 0), Vector3.One));
        f.Steps(10);
        var rb = box.GetComponent<Rigidbody>()!;
        var last = box.Transform.Position;
        // Alpha 0 gives the older of the two poses, which for a falling box is the higher one; the
        // transform already holds the newer.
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
            ramp.Transform.LocalPosition = new Vector3(0, 0, -3);
            ramp.AddComponent(new WedgeCollider { Size = new Vector3(2, 1, 4) });
        });
        f.Steps(1);
        // The wedge reaches from z = −5 to −1, behind the truck's own cube, so at z = −3 the ray
        // can meet only the ramp or the ground.
        Assert.True(f.Scene.Physics.Raycast(new Vector3(0, 5, -3), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("Ramp", hit.Collider.Name);
        Assert.InRange(hit.Point.Y, 0.4f, 0.6f); // the middle of a 1 m high wedge
        ramp.SetActive(false);
        // No step runs between hiding the ramp and this ray, so the query itself must already see
        // the changed shape.
        Assert.True(f.Scene.Physics.Raycast(new Vector3(0, 5, -3), -Vector3.UnitY, 10, out hit));
        Assert.Equal("Ground", hit.Collider.Name);
    }

    /// <summary>Asks the world, at its scene's load, to make ahead what is under <see cref="Root"/>.</summary>
    private sealed class ShowLater : Behaviour
    {
        /// <summary>
        /// Must be set when the component is created, since OnSceneReady hands it on without a
        /// check.
        /// </summary>
        public SceneObject Root = null!;

        protected internal override void OnSceneReady() => Scene.Physics.PrepareToShow(Root);
    }

    // A box with a wing is hidden from the scene's start and shown after 20 steps, while another
    // falls onto it; with `prepare` its body is made at the load. Returns where the two stand,
    // step by step.
    private static (List<Vector3> Poses, Rigidbody Hidden, PhysicsFixture Fixture, SceneObject Box) DropOnHidden(bool prepare, int steps)
    {
        SceneObject box = null!;
        SceneObject dropped = null!;
        var f = new PhysicsFixture(scene =>
        {
            PhysicsFixture.Ground(scene);
            box = PhysicsFixture.Box(scene, "Hidden", new Vector3(0, 0.5f, 0), Vector3.One);
            var wing = scene.CreateObject("Wing", box);
            wing.Transform.LocalPosition = new Vector3(1, 0, 0);
            wing.AddComponent(new BoxCollider { Size = Vector3.One });
            box.SetActive(false);
            // The hidden cube covers x from −0.5 to 0.5 and its wing 0.5 to 1.5, so a cube dropped
            // at 0.5 lands across both.
            dropped = PhysicsFixture.Box(scene, "Dropped", new Vector3(0.5f, 4, 0), Vector3.One);
            if (prepare) scene.CreateObject("Preparer").AddComponent(new ShowLater { Root = box });
        });
        var poses = new List<Vector3>();
        for (int i = 0; i < steps; i++)
        {
            // Twenty steps run hidden before this takes effect; a call with 20 steps or fewer
            // returns with the box still hidden.
            if (i == 20) box.SetActive(true);
            f.Steps(1);
            // Each step adds two entries, the hidden box first and the dropped one second, so the
            // last entry of the list is the dropped box.
            poses.Add(box.Transform.Position);
            poses.Add(dropped.Transform.Position);
        }
        return (poses, box.GetComponent<Rigidbody>()!, f, box);
    }

    [Fact]
    public void A_body_made_at_the_load_for_an_object_shown_later_waits_out_of_play_then_plays_as_one_made_at_the_show()
    {
        var (made, _, _, _) = DropOnHidden(prepare: false, 120);
        var (ahead, hidden, f, _) = DropOnHidden(prepare: true, 120);
        // Bit for bit the same: shown, the body made ahead took the falling box on itself and its
        // wing exactly as a body made at the show did.
        Assert.Equal(made, ahead);
        // The dropped cube rests on a cube 1 m high, which puts its centre near 1.5. This rules
        // out two runs that agree only because both let it fall through.
        Assert.InRange(ahead[^1].Y, 1.4f, 1.6f);
        Assert.True(hidden.IsSimulated);
        // x = 1.3 lies on the wing but past the dropped cube, which covers about 0 to 1.
        Assert.True(f.Scene.Physics.Raycast(new Vector3(1.3f, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("Wing", hit.Collider.Name);

        // While hidden it reads as not simulated, and nothing meets it.
        var (_, waiting, g, box) = DropOnHidden(prepare: true, 10);
        Assert.False(waiting.IsSimulated);
        // x = −0.3 lies over the hidden cube but outside the falling one, so reaching the ground
        // shows that the waiting body is passed over.
        Assert.True(g.Scene.Physics.Raycast(new Vector3(-0.3f, 5, 0), -Vector3.UnitY, 10, out hit));
        Assert.Equal("Ground", hit.Collider.Name);
        // Shown, it builds nothing: its body, lists and shapes were made ahead.
        long before = GC.GetAllocatedBytesForCurrentThread();
        box.SetActive(true);
        // The ray belongs to the measured stretch, so that work put off from SetActive to the next
        // query would be counted too.
        g.Scene.Physics.Raycast(new Vector3(-0.3f, 5, 0), -Vector3.UnitY, 10, out hit);
        // Read before the asserts, so that anything they allocate stays out of the figure.
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("Hidden", hit.Collider.Name);
        Assert.Equal(0, used);
    }
}
