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
            crateObj = PhysicsFixture.Box(scene, "Crate", new Vector3(0, 0.5f, 3.8f), Vector3.One);
            crate = crateObj.AddComponent(new ReportRecorder());
        });
        f.Steps(20);
        crate.Collisions.Clear();
        wall.Collisions.Clear();
        var rb = crateObj.GetComponent<Rigidbody>()!;
        rb.Friction = 0;
        rb.Velocity = new Vector3(0, 0, 8);
        f.Steps(40);
        var hit = Assert.Single(crate.Collisions, c => c.Other.Name == "Wall");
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
        Assert.True(physics.Raycast(new Vector3(0, 5, 0), new Vector3(0, -2, 0), 10, out var hit));
        Assert.Equal("Box", hit.Collider.Name);
        Assert.Equal(4f, hit.Distance, 2);
        Assert.Equal(1f, hit.Point.Y, 2);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f);

        Assert.True(physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out hit, box.GetComponent<Rigidbody>()));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.Null(hit.Rigidbody);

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
        Assert.True(f.Scene.Physics.Raycast(new Vector3(0.5f, 5, 1), -Vector3.UnitY, 10, out var hit));
        Assert.Equal(1.25f, hit.Point.Y, 2);
    }
}
