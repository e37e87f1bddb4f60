/*
 * Checks how world and local poses relate under parents, first on a truck and a car with
 * hand-worked numbers, then on random trees. TruckAndCar supplies the two unparented objects and
 * Near compares with a small tolerance. The random test keeps its own model beside the scene: a
 * count of changes for each object and a world pose worked out afresh from the locals. The
 * transform's versions and poses must agree with that model after any mix of changes and reads.
 */
using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Angles go through the same plain distance, so 0° and 360° would count as different and
    /// expected angles must be written in the range the transform reports.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static (SceneObject Truck, SceneObject Car) TruckAndCar()
    {
        SceneObject truck = null!, car = null!;
        TestEngine.WithScene(s =>
        {
            truck = s.CreateObject("truck");
            truck.Transform.Position = new Vector3(10, 0, 5);
            // A yaw of 90° turns the truck's forward to world +x and its left to world +z; the
            // numbers in the tests below rest on this.
            truck.Transform.EulerAngles = new Vector3(0, 90, 0);
            car = s.CreateObject("car");
            car.Transform.Position = new Vector3(10, 2, 8);
        });
        return (truck, car);
    }

    [Fact]
    public void Setting_a_parent_keeping_the_world_pose_recomputes_the_local_pose()
    {
        var (truck, car) = TruckAndCar();
        car.SetParent(truck, keepWorldPose: true);
        Near(new Vector3(10, 2, 8), car.Transform.Position);
        Near(Vector3.Zero, car.Transform.EulerAngles);
        // 3 m ahead in the world is 3 m to the truck's left, its yaw being 90°.
        Near(new Vector3(-3, 2, 0), car.Transform.LocalPosition);
        // The car's world yaw of 0° less the truck's 90° is −90°, which is reported as 270°.
        Near(new Vector3(0, 270, 0), car.Transform.LocalEulerAngles);

        // Moving only the parent has to show in the child's world position, even though that
        // position has already been read above.
        truck.Transform.Position += new Vector3(0, 0, 1);
        Near(new Vector3(10, 2, 9), car.Transform.Position);
    }

    [Fact]
    public void Setting_a_parent_without_keeping_the_world_pose_keeps_the_local_pose()
    {
        var (truck, car) = TruckAndCar();
        car.SetParent(truck, keepWorldPose: false);
        Near(new Vector3(10, 2, 8), car.Transform.LocalPosition);
        // Local (10, 2, 8) turned by the truck's 90° yaw: x ← z, z ← −x.
        Near(new Vector3(10 + 8, 2, 5 - 10), car.Transform.Position);
        // The car's local rotation is still none, so under the truck it faces wherever the truck
        // faces.
        Near(truck.Transform.Forward, car.Transform.Forward);

        // Detaching turns the world pose into the local one: the car stays at (18, 2, −5) and
        // keeps the 90° it had taken from the truck.
        car.SetParent(null, keepWorldPose: true);
        Near(new Vector3(18, 2, -5), car.Transform.Position);
        Near(new Vector3(0, 90, 0), car.Transform.EulerAngles);
    }

    [Fact]
    public void World_and_local_points_and_directions_convert_both_ways()
    {
        var (truck, _) = TruckAndCar();
        var t = truck.Transform;
        Near(new Vector3(1, 0, 0), t.Forward);
        // World +x is the truck's forward, world +z its left.
        Near(new Vector3(0, 0, 1), t.InverseTransformDirection(Vector3.UnitX));
        Near(new Vector3(-1, 0, 0), t.InverseTransformDirection(Vector3.UnitZ));
        // Local −x is the truck's left, world +z, so 4 to the left of (10, 0, 5) is (10, 0, 9).
        // The inverse below returns the same local point.
        Near(new Vector3(10, 0, 9), t.TransformPoint(new Vector3(-4, 0, 0)));
        Near(new Vector3(-4, 0, 0), t.InverseTransformPoint(new Vector3(10, 0, 9)));
    }

    /// <summary>
    /// Random trees under random changes, looks and moves, against the plain rule: an object's
    /// version differs from the one last read exactly when its pose or a parent's changed since,
    /// and its world pose is always what its locals make, bit for bit.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Versions_and_world_poses_follow_every_change_above_them_on_random_trees(int seed)
    {
        var rng = new Random(seed);
        Scene scene = null!;
        using var engine = TestEngine.WithScene(s => scene = s);
        var objects = new List<SceneObject>();
        // Counts the changes to an object's own pose or to one above it. The read map holds that
        // count and the version as they were at the last look.
        var changes = new Dictionary<SceneObject, int>();
        var read = new Dictionary<SceneObject, (int Changes, int Version)>();
        Vector3 RandomPoint() => new(rng.NextSingle() * 10 - 5, rng.NextSingle() * 4, rng.NextSingle() * 10 - 5);
        // The last component lies between 0.2 and 1.2, so the quaternion is never of zero length
        // and can always be normalised.
        Quaternion RandomTurn() => Quaternion.Normalize(new Quaternion(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() + 0.2f));
        SceneObject Any() => objects[rng.Next(objects.Count)];
        void Changed(SceneObject o)
        {
            changes[o] = changes.GetValueOrDefault(o) + 1;
            // A change moves everything below it, so the whole subtree is counted, not just the
            // object that was touched.
            foreach (var child in o.Children) Changed(child);
        }
        void Create()
        {
            var parent = objects.Count == 0 || rng.Next(4) == 0 ? null : Any();
            var o = scene.CreateObject("o" + objects.Count, parent);
            o.Transform.SetLocalPositionAndRotation(RandomPoint(), RandomTurn());
            objects.Add(o);
            changes[o] = 0;
        }
        (Vector3 Position, Quaternion Rotation) Fresh(SceneObject o)
        {
            var t = o.Transform;
            if (o.Parent is null) return (t.LocalPosition, t.LocalRotation);
            var (pp, pr) = Fresh(o.Parent);
            // The results are compared bit for bit, so the order of operations matters: rotate,
            // add, multiply parent by local, and normalise at each level.
            return (pp + QuaternionMath.Rotate(t.LocalPosition, pr), Quaternion.Normalize(QuaternionMath.Multiply(pr, t.LocalRotation)));
        }
        bool Under(SceneObject o, SceneObject ancestor)
        {
            // The walk starts at the object itself, so an object counts as under itself; this also
            // rules out making it its own parent.
            for (var p = o; p is not null; p = p.Parent)
                if (p == ancestor) return true;
            return false;
        }

        for (int i = 0; i < 12; i++) Create();
        for (int step = 0; step < 4000; step++)
        {
            // Of 100 rolls, 30 change a pose, 30 look at a version, 28 compare world poses, 9 try
            // a new parent and 3 create an object.
            int roll = rng.Next(100);
            var o = Any();
            if (roll < 30)
            {
                switch (rng.Next(4))
                {
                    case 0: o.Transform.LocalPosition = RandomPoint(); break;
                    case 1: o.Transform.LocalRotation = RandomTurn(); break;
                    case 2: o.Transform.Position = RandomPoint(); break;
                    default: o.Transform.SetPositionAndRotation(RandomPoint(), RandomTurn()); break;
                }
                Changed(o);
            }
            else if (roll < 60)
            {
                int version = o.Transform.Version;
                if (read.TryGetValue(o, out var last))
                {
                    // Several changes may pile up between two looks and the version must still
                    // differ. Pose reads in between do not raise the count, so they must leave the
                    // version as it was.
                    if (changes[o] != last.Changes) Assert.NotEqual(last.Version, version);
                    else Assert.Equal(last.Version, version);
                }
                read[o] = (changes[o], version);
            }
            else if (roll < 88)
            {
                var (position, rotation) = Fresh(o);
                Assert.Equal(position, o.Transform.Position);
                Assert.Equal(rotation, o.Transform.Rotation);
            }
            else if (roll < 97)
            {
                var parent = rng.Next(5) == 0 ? null : Any();
                // A parent at or below the object would close a loop in the tree, and the
                // recursive helpers above would not end.
                if (parent is not null && Under(parent, o)) continue;
                if (parent == o.Parent) continue;
                // Either mode counts as a change for the subtree, even when the world pose is
                // kept, since the local pose is then recomputed.
                o.SetParent(parent, keepWorldPose: rng.Next(2) == 0);
                Changed(o);
            }
            else Create();
        }
    }
}
