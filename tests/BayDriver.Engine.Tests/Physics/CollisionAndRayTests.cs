/*
 * Builds small physics worlds through PhysicsFixture and checks what collision reports, ray casts,
 * batched casts and collider watches say about them. Each test places its objects in the fixture's
 * callback, advances the world with f.Steps where something has to settle or move, then queries
 * f.Scene.Physics or reads what a ReportRecorder collected. Expected distances come from box
 * faces, that is centre minus or plus half the size. The batch and memo tests use the plain single
 * Raycast as their reference.
 */
using System.Numerics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Tests.Physics;

public class CollisionAndRayTests
{
    [Fact]
    public void Hitting_a_wall_reports_the_normal_and_relative_speed_to_both_sides()
    {
        ReportRecorder crate = null!, wall = null!;
        SceneObject crateObj = null!;
        var f = new PhysicsFixture(scene =>
        {
            PhysicsFixture.Ground(scene);
            var w = scene.CreateObject("Wall");
            w.Transform.Position = new Vector3(0, 1, 5);
            w.AddComponent(new BoxCollider { Size = new Vector3(10, 2, 1) });
            wall = w.AddComponent(new ReportRecorder());
            // The crate's front face starts at z = 3.8 + 0.5 = 4.3 and the wall's near face lies
            // at 5 − 0.5 = 4.5, so a gap of 0.2 keeps them apart until the crate is pushed.
            crateObj = PhysicsFixture.Box(scene, "Crate", new Vector3(0, 0.5f, 3.8f), Vector3.One);
            crate = crateObj.AddComponent(new ReportRecorder());
        });
        // Twenty steps let the crate come to rest on the ground, and clearing both lists leaves
        // just the reports of the push that follows.
        f.Steps(20);
        crate.Collisions.Clear();
        wall.Collisions.Clear();
        var rb = crateObj.GetComponent<Rigidbody>()!;
        // Without friction the ground does not slow the slide, so the crate still has nearly its
        // full 8 when it meets the wall; the lower bound of 7.5 depends on this.
        rb.Friction = 0;
        rb.Velocity = new Vector3(0, 0, 8);
        f.Steps(40);
        var hit = Assert.Single(crate.Collisions, c => c.Other.Name == "Wall");
        // The relative velocity is the receiver's own minus the other's: the crate sees 8 − 0 = 8,
        // and the wall further down sees 0 − 8 = −8.
        Assert.InRange(hit.RelativeVelocity.Z, 7.5f, 8.01f);
        Assert.NotEmpty(hit.Contacts);
        foreach (var cp in hit.Contacts)
        {
            // From the wall toward the crate, on the wall's near face.
            Assert.True(Vector3.Dot(cp.Normal, -Vector3.UnitZ) > 0.99f, $"normal {cp.Normal}");
            Assert.InRange(cp.Point.Z, 4.4f, 4.6f);
        }
        var seen = Assert.Single(wall.Collisions, c => c.Other.Name == "Crate");
        Assert.InRange(seen.RelativeVelocity.Z, -8.01f, -7.5f);
        // The normal is turned round for the other receiver: it points from the other object
        // toward the one being told, so the wall gets +z where the crate got −z.
        Assert.True(Vector3.Dot(seen.Contacts[0].Normal, Vector3.UnitZ) > 0.99f);
        Assert.Null(hit.OtherRigidbody);
        Assert.Same(rb, seen.OtherRigidbody);
    }

    [Fact]
    public void A_ray_skips_triggers_and_the_ignored_body()
    {
        SceneObject box = null!;
        var f = new PhysicsFixture(scene =>
        {
            PhysicsFixture.Ground(scene);
            PhysicsFixture.Trigger(scene, "Volume", new Vector3(0, 3, 0), new Vector3(4, 1, 4));
            box = PhysicsFixture.Box(scene, "Box", new Vector3(0, 0.5f, 0), Vector3.One);
        });
        var physics = f.Scene.Physics;
        // The direction has length 2, yet the distance is in world units: from y = 5 to the box
        // top at y = 1 is 4, not 2 multiples of the direction. The trigger's top at 3.5 would have
        // given 1.5.
        Assert.True(physics.Raycast(new Vector3(0, 5, 0), new Vector3(0, -2, 0), 10, out var hit));
        Assert.Equal("Box", hit.Collider.Name);
        Assert.Equal(4f, hit.Distance, 2);
        Assert.Equal(1f, hit.Point.Y, 2);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f);

        Assert.True(physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out hit, box.GetComponent<Rigidbody>()));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.Null(hit.Rigidbody);

        // The box top is 4 away, so a reach of 3.9 falls short. A zero direction, cast next,
        // counts as a miss rather than an error.
        Assert.False(physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 3.9f, out _));
        Assert.False(physics.Raycast(new Vector3(0, 5, 0), Vector3.Zero, 10, out _));
    }

    [Fact]
    public void A_static_mesh_collider_is_hit_triangle_by_triangle()
    {
        var f = new PhysicsFixture(scene =>
        {
            var o = scene.CreateObject("Mesh");
            o.Transform.Position = new Vector3(0, 1, 0);
            var mesh = o.AddComponent(new MeshCollider());
            // A 4 × 4 floor tilted up along +z: y = z / 4.
            mesh.SetMesh(
                [new(-2, -0.5f, -2), new(2, -0.5f, -2), new(2, 0.5f, 2), new(-2, 0.5f, 2)],
                [0, 2, 1, 0, 3, 2]);
        });
        // With the object raised by 1, the surface at z = 1 is 1 + 1/4 = 1.25, while a hit on the
        // mesh's bounding box would be at 1.5. The point has x < z, which puts it in the second
        // triangle.
        Assert.True(f.Scene.Physics.Raycast(new Vector3(0.5f, 5, 1), -Vector3.UnitY, 10, out var hit));
        Assert.Equal(1.25f, hit.Point.Y, 2);
    }

    [Fact]
    public void Rays_cast_in_a_batch_get_exactly_what_each_gets_alone()
    {
        SceneObject ignored = null!;
        var f = new PhysicsFixture(scene =>
        {
            PhysicsFixture.Ground(scene);
            PhysicsFixture.Trigger(scene, "Volume", new Vector3(1, 1, 1), new Vector3(3, 2, 3));
            // Odd boxes are 2 high and centred at 1.5, so they start with their undersides at 0.5,
            // while even ones start at 0. A spacing of 1.3 against a width of 1 leaves gaps for
            // rays to pass.
            for (int i = 0; i < 6; i++)
                PhysicsFixture.Box(scene, "Box" + i, new Vector3(i * 1.3f - 3, 0.5f + i % 2, (i % 3) - 1), new Vector3(1, 1 + i % 2, 2));
            ignored = PhysicsFixture.Box(scene, "Self", new Vector3(0, 0.6f, 3), new Vector3(1.8f, 1.2f, 4));
            var o = scene.CreateObject("Ramp");
            o.Transform.Position = new Vector3(0, 0.5f, -4);
            o.AddComponent(new MeshCollider()).SetMesh(
                [new(-2, -0.5f, -2), new(2, -0.5f, -2), new(2, 0.5f, 2), new(-2, 0.5f, 2)], [0, 2, 1, 0, 3, 2]);
        });
        f.Steps(5);
        var physics = f.Scene.Physics;
        var self = ignored.GetComponent<Rigidbody>();
        // The fixed seed repeats the same rays on each run, so a failure can be reproduced.
        var random = new Random(7);
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        Span<Vector3> origins = stackalloc Vector3[8];
        Span<Vector3> dirs = stackalloc Vector3[8];
        Span<float> reach = stackalloc float[8];
        Span<float> got = stackalloc float[8];
        var whole = new RaycastHit[8];
        int hits = 0, misses = 0;
        // The first-met test, with the shape it met last tried first, says hit exactly when the nearest-hit cast does.
        object? lastMet = null;
        for (int batch = 0; batch < 200; batch++)
        {
            // Batch sizes cycle through 1 to 8, so partly filled batches are covered; the result
            // buffers keep room for 8 and just the first n entries are compared.
            int n = 1 + batch % 8;
            var centre = new Vector3(R(-5, 5), R(0.1f, 2.5f), R(-6, 6));
            for (int i = 0; i < n; i++)
            {
                origins[i] = centre + new Vector3(R(-1, 1), R(-0.3f, 0.3f), R(-2, 2));
                dirs[i] = new Vector3(R(-1, 1), R(-0.6f, 0.2f), R(-1, 1)) * R(0.5f, 2f);
                // The sixth ray has no reach at all, so batches of six or more mix a zero-length
                // ray with ordinary ones.
                reach[i] = i == 5 ? 0f : R(0.5f, 5f);
            }
            var who = batch % 2 == 0 ? self : null;
            physics.RaycastMany(origins[..n], dirs[..n], reach[..n], got, whole, who);
            for (int i = 0; i < n; i++)
            {
                float alone = physics.Raycast(origins[i], dirs[i], reach[i], out var hit, who) ? hit.Distance : float.PositiveInfinity;
                // The comparison is exact, without a tolerance, and a miss must be written as
                // positive infinity. The buffers are reused between batches, so a slot left over
                // from an earlier batch would show up here as a difference.
                Assert.Equal(alone, got[i]);
                Assert.Equal(hit, whole[i]);
                // lastMet is carried from ray to ray and across batches, while the ignored body
                // alternates, so the remembered shape may be one that the next cast has to ignore.
                Assert.Equal(!float.IsInfinity(alone), physics.RayMeetsAny(origins[i], dirs[i], reach[i], ref lastMet, who));
                if (float.IsInfinity(alone)) misses++;
                else hits++;
            }
        }
        // Guards against a run in which nearly all rays hit or nearly all miss, which would make
        // the comparisons above prove little.
        Assert.True(hits > 100 && misses > 100, $"{hits} hits, {misses} misses");
    }

    [Fact]
    public void A_remembered_batch_is_cast_again_once_what_it_met_moves()
    {
        SceneObject wall = null!;
        var f = new PhysicsFixture(scene =>
        {
            PhysicsFixture.Ground(scene);
            wall = PhysicsFixture.Box(scene, "Wall", new Vector3(0, 1, 3), new Vector3(4, 2, 0.5f), mass: 1000f);
        });
        f.Steps(5);
        var physics = f.Scene.Physics;
        var memo = new RayBatchMemo();
        Vector3[] origins = [new(0, 1, 0), new(1, 1, 0)];
        Vector3[] dirs = [Vector3.UnitZ, Vector3.UnitZ];
        float[] reach = [5f, 5f];
        var got = new float[2];
        float Cast()
        {
            physics.RaycastMany(origins, dirs, reach, got, null, memo);
            return got[0];
        }
        // The wall's near face is at 3 − 0.25 = 2.75. The second cast has the same rays and no
        // step in between, so the memo has to give the same answer again.
        Assert.Equal(2.75f, Cast(), 2);
        Assert.Equal(2.75f, Cast(), 2);
        wall.Transform.Position = new Vector3(0, 1, 4);
        f.Steps(1);
        float alone = physics.Raycast(origins[0], dirs[0], reach[0], out var hit) ? hit.Distance : float.PositiveInfinity;
        Assert.Equal(alone, Cast());
        // The face is now near 4 − 0.25 = 3.75; the check above 3.5 shows that the reference cast
        // itself has seen the move.
        Assert.True(alone > 3.5f, $"{alone}");
        wall.SetActive(false);
        f.Steps(1);
        Assert.Equal(float.PositiveInfinity, Cast());
    }

    [Fact]
    public void A_collider_watch_sees_a_move_an_arrival_and_a_departure_in_its_box()
    {
        SceneObject crate = null!, far = null!;
        var f = new PhysicsFixture(scene =>
        {
            PhysicsFixture.Ground(scene);
            PhysicsFixture.Trigger(scene, "Volume", new Vector3(0, 2, 0), new Vector3(2, 1, 2));
            crate = PhysicsFixture.Box(scene, "Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 1000f);
            far = PhysicsFixture.Box(scene, "Far", new Vector3(20, 0.5f, 0), Vector3.One, mass: 1000f);
        });
        f.Steps(60);
        var physics = f.Scene.Physics;
        var watch = new ColliderWatch();
        var (min, max) = (new Vector3(-2, 0.2f, -2), new Vector3(2, 3, 2));
        // Each call both answers and takes what it saw as the new baseline, so a call that returns
        // false is followed by true until something in the box changes again.
        bool Same() => physics.Unchanged(min, max, null, watch);
        Assert.False(Same()); // nothing seen yet
        Assert.True(Same());
        far.Transform.Position = new Vector3(25, 0.5f, 0); // outside the box
        f.Steps(1);
        Assert.True(Same());
        crate.Transform.Position = new Vector3(0.5f, 0.5f, 0);
        f.Steps(1);
        Assert.False(Same());
        crate.SetActive(false);
        f.Steps(1);
        Assert.False(Same());
        Assert.True(Same());
        // This brings the far box from outside to x = 1, z = 1, inside the watched box: an
        // arrival, after the move and the departure above.
        far.Transform.Position = new Vector3(1, 0.5f, 1);
        f.Steps(1);
        Assert.False(Same());
    }
}
