/*
 * Runs one busy simulation twice, each time in a new fixture, and requires the final box poses to
 * match exactly, with no tolerance.
 */
using System.Numerics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Tests.Physics;

public class ReproducibilityTests
{
    /// <summary>A pile of boxes knocked over by a kinematic pusher: many contacts, sleeping, waking.</summary>
    private static List<(Vector3, Quaternion)> Run()
    {
        var boxes = new List<SceneObject>();
        SceneObject pusher = null!;
        var f = new PhysicsFixture(scene =>
        {
            PhysicsFixture.Ground(scene);
            // Three columns 1.05 apart and four layers 1.02 apart: small gaps, so the boxes start
            // without overlapping and drop into contact.
            for (int i = 0; i < 12; i++)
                boxes.Add(PhysicsFixture.Box(scene, "B" + i, new Vector3((i % 3) * 1.05f, 0.5f + (i / 3) * 1.02f, 0), Vector3.One));
            pusher = PhysicsFixture.Box(scene, "Pusher", new Vector3(-4, 1, 0.3f), new Vector3(1, 2, 3));
            pusher.GetComponent<Rigidbody>()!.IsKinematic = true;
        });
        for (int i = 0; i < 300; i++)
        {
            // The pile gets 51 frames to settle. Then 149 moves of 0.05 carry the pusher 7.45,
            // from x = −4 to 3.45, through the columns at 0 to 2.1, and the last 100 frames let
            // the boxes come to rest.
            if (i > 50 && i < 200) pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            f.Steps(1);
        }
        return boxes.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList();
    }

    [Fact]
    public void The_same_run_twice_gives_identical_poses()
    {
        var a = Run();
        var b = Run();
        Assert.Equal(a, b);
        Assert.Contains(a, p => p.Item1.X > 3); // the pile really was knocked over
    }
}
