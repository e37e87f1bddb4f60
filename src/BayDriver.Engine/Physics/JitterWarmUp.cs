using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BayDriver.Engine.Physics;

/// <summary>
/// What Jitter sets up on its first use in a thread or a process (the tree's search stack, what a
/// first contact, a first sweep or a first overlap test makes), and the runtime on the first
/// look-up of a shape's owner by its number, done once on the frame thread at a scene's load in a
/// small world of its own, at the load of the first scene with a body the solver moves:
/// otherwise the first level a process plays makes it in its first frames (the world's sorting
/// comparisons and the constraint table in its first step among them). Nothing of the scene's
/// world is touched.
/// </summary>
internal static class JitterWarmUp
{
    [ThreadStatic] private static bool t_done;

    public static void OnThisThread()
    {
        if (t_done) return;
        t_done = true;
        var world = new World { SolveMode = SolveMode.Deterministic, AllowDeactivation = true };
        try
        {
            var ground = world.CreateRigidBody();
            ground.AddShape(new BoxShape(40f, 1f, 40f));
            ground.MotionType = MotionType.Static;
            ground.Position = new JVector(0f, -0.5f, 0f);
            // One of each kind of shape the colliders make, resting on the ground and on each other.
            var box = world.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            box.Position = new JVector(0f, 0.45f, 0f);
            var moved = world.CreateRigidBody();
            moved.AddShape(new TransformedShape(new BoxShape(1f), new JVector(0.2f, 0f, 0f), JMatrix.Identity));
            moved.Position = new JVector(0.5f, 1.4f, 0f);
            var hull = world.CreateRigidBody();
            hull.AddShape(new PointCloudShape([
                new JVector(-0.5f, 0f, -0.5f), new JVector(0.5f, 0f, -0.5f), new JVector(-0.5f, 0f, 0.5f), new JVector(0.5f, 0f, 0.5f),
                new JVector(-0.5f, 0.8f, -0.5f), new JVector(0.5f, 0.8f, -0.5f), new JVector(-0.5f, 0.8f, 0.5f), new JVector(0.5f, 0.8f, 0.5f),
            ]));
            hull.Position = new JVector(2.2f, -0.05f, 0f);
            for (int i = 0; i < 4; i++) world.Step(0.02f, false);
            // The queries as the scene's world makes them: rays and sweeps with a filter, the
            // tree searched for a box, a shape's own ray test, a trigger's overlap test.
            var tree = world.DynamicTree;
            DynamicTree.RayCastFilterPre any = static _ => true;
            DynamicTree.SweepCastFilterPre anySweep = static _ => true;
            var from = new JVector(0f, 5f, 0f);
            var down = new JVector(0f, -1f, 0f);
            tree.RayCast(from, down, 10f, any, null, out _, out _, out _);
            tree.SweepCastSphere(0.5f, in from, in down, 10f, anySweep, null, out _, out _, out _, out _, out _);
            var found = new List<IDynamicTreeProxy>();
            tree.Query(found, new JBoundingBox(new JVector(-3f), new JVector(3f)));
            foreach (var body in (ReadOnlySpan<RigidBody>)[box, moved, hull])
                foreach (var shape in body.Shapes)
                {
                    shape.RayCast(from, down, out _, out _);
                    NarrowPhase.Overlap(new BoxShape(1f), shape, JQuaternion.Identity, body.Orientation, JVector.Zero, body.Position);
                }
            // A shape's owner is looked up by its number; the first look-up sets up the key's comparer.
            new Dictionary<ulong, Collider> { [box.Shapes[0].ShapeId] = null! }.TryGetValue(hull.Shapes[0].ShapeId, out _);
            // A shape looked for in a list (Jitter's removal of a shape from its body, a search
            // of the ray candidates) sets up the shapes' equality comparer the first time.
            moved.RemoveShape(moved.Shapes[0], MassInertiaUpdateMode.Preserve);
        }
        finally
        {
            world.Dispose();
        }
    }
}
