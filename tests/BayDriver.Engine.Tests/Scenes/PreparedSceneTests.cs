using System.Numerics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Tests.Physics;

namespace BayDriver.Engine.Tests.Scenes;

/// <summary>
/// A scene built ahead of its load (its bodies made then, in the order its load would make them)
/// against the same scene built at its load: the same world, the same play, and a swap that builds nothing.
/// </summary>
public class PreparedSceneTests
{
    /// <summary>Prepares "target" at its scene's load when asked to.</summary>
    private sealed class Preparer : Behaviour
    {
        public bool Prepare;
        protected internal override void OnSceneReady()
        {
            if (Prepare) Scenes.Prepare("target");
        }
    }

    /// <summary>What a hook ahead of the boxes' own may do to them as the scene goes live.</summary>
    public enum Meddling { None, MovedAndHeavier, ObjectHidden, ColliderOff, MadeKinematic }

    private sealed class Meddler : Behaviour
    {
        public Meddling What;
        public SceneObject Box = null!;
        protected internal override void OnCreate()
        {
            var rb = Box.GetComponent<Rigidbody>()!;
            switch (What)
            {
                case Meddling.MovedAndHeavier:
                    Box.Transform.Position += new Vector3(0.3f, 1f, 0);
                    rb.Mass = 40f;
                    rb.Velocity = new Vector3(1, 0, 0);
                    break;
                case Meddling.ObjectHidden:
                    Box.SetActive(false);
                    break;
                case Meddling.ColliderOff:
                    Box.GetComponent<BoxCollider>()!.Enabled = false;
                    break;
                case Meddling.MadeKinematic:
                    rb.IsKinematic = true;
                    break;
            }
        }
    }

    /// <summary>Sizes a list of its own when its scene is prepared, and again when it is ready.</summary>
    private sealed class Sizer : Behaviour
    {
        public readonly List<int> Room = [];
        public int Prepared, Ready;
        protected internal override void OnScenePrepared()
        {
            Prepared++;
            Room.EnsureCapacity(64);
        }
        protected internal override void OnSceneReady()
        {
            Ready++;
            Room.EnsureCapacity(64);
        }
    }

    private static GameEngine Engine(bool prepare, Meddling meddling)
    {
        var engine = new GameEngine { RethrowComponentErrors = true };
        engine.Scenes.Register("start", scene =>
        {
            PhysicsFixture.Ground(scene);
            PhysicsFixture.Box(scene, "start box", new Vector3(0, 1, 0), Vector3.One);
            PhysicsFixture.Trigger(scene, "start bay", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3));
            scene.CreateObject("preparer").AddComponent(new Preparer { Prepare = prepare });
        });
        engine.Scenes.Register("target", scene =>
        {
            var meddler = scene.CreateObject("meddler").AddComponent(new Meddler { What = meddling });
            scene.CreateObject("sizer").AddComponent<Sizer>();
            PhysicsFixture.Ground(scene);
            for (int i = 0; i < 4; i++)
            {
                var box = PhysicsFixture.Box(scene, "box " + i, new Vector3(i * 0.4f, 1 + i * 1.1f, 0), new Vector3(1, 1, 1), 5f + i);
                if (i == 1) meddler.Box = box;
            }
            PhysicsFixture.Trigger(scene, "bay", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4));
            PhysicsFixture.Box(scene, "hidden box", new Vector3(3, 1, 0), Vector3.One).SetActive(false);
        });
        engine.LoadImmediately("start");
        return engine;
    }

    private static List<string> Play(bool prepare, Meddling meddling)
    {
        var engine = Engine(prepare, meddling);
        engine.Frames(5, engine.Clock.FixedStep);
        engine.Scenes.Load("target");
        engine.Frames(90, engine.Clock.FixedStep);
        var scene = engine.ActiveScene!;
        var poses = new List<string> { $"bodies {scene.Physics.BodyCount}" };
        foreach (var rb in scene.FindObjectsOfType<Rigidbody>(includeInactive: true))
        {
            var (p, q) = (rb.Transform.Position, rb.Transform.Rotation);
            poses.Add($"{rb.Name} {rb.IsSimulated} {BitConverter.SingleToInt32Bits(p.X)} {BitConverter.SingleToInt32Bits(p.Y)} {BitConverter.SingleToInt32Bits(p.Z)} {BitConverter.SingleToInt32Bits(q.W)}");
        }
        var sizer = scene.FindObjectOfType<Sizer>()!;
        poses.Add($"prepared {sizer.Prepared}, ready {sizer.Ready}");
        engine.Dispose();
        return poses;
    }

    [Theory]
    [InlineData(Meddling.None)]
    [InlineData(Meddling.MovedAndHeavier)]
    [InlineData(Meddling.ObjectHidden)]
    [InlineData(Meddling.ColliderOff)]
    [InlineData(Meddling.MadeKinematic)]
    public void A_physical_scene_built_ahead_plays_as_the_same_scene_built_at_its_load(Meddling meddling)
    {
        var ahead = Play(prepare: true, meddling);
        var atLoad = Play(prepare: false, meddling);
        Assert.Equal(atLoad.Take(atLoad.Count - 1), ahead.Take(ahead.Count - 1));
        Assert.Equal("prepared 1, ready 1", ahead[^1]);
        Assert.Equal("prepared 0, ready 1", atLoad[^1]);
        // The boxes fell and settled on the ground rather than staying where they were built.
        Assert.Contains(ahead, line => line.StartsWith("box 3 True", StringComparison.Ordinal));
    }

    [Fact]
    public void The_frame_that_swaps_in_a_physical_scene_built_ahead_allocates_nothing()
    {
        // The first round sets up what a process does once (types, the JIT's own); the runtime
        // may still allocate once on this thread at random, so a round with bytes is run again.
        long bytes = 0;
        for (int round = 0; round < 3; round++)
        {
            var engine = Engine(prepare: true, Meddling.None);
            engine.Frames(5, engine.Clock.FixedStep);
            engine.Scenes.Load("target");
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Update(engine.Clock.FixedStep);
            engine.RunGui(engine.HeadlessGui);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal("target", engine.Scenes.ActiveSceneName);
            engine.Dispose();
            if (round > 0 && bytes == 0) break;
        }
        Assert.Equal(0, bytes);
    }
}
