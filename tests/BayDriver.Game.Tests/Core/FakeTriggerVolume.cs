using System.Numerics;
using System.Reflection;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Tests.Core;

/// <summary>A collider the fake volumes see; stands in for a vehicle's collider.</summary>
internal sealed class ProbeCollider : Collider
{
}

/// <summary>
/// Stand-in for a trigger volume until the physics world reports them: an axis-aligned box
/// around its object that, every physics step, diffs the probe colliders inside it into enter,
/// stay and exit reports to the behaviours on its own object, as the engine will.
/// </summary>
internal sealed class FakeTriggerVolume : Behaviour
{
    private static readonly MethodInfo Enter = Hook("OnTriggerEnter");
    private static readonly MethodInfo Stay = Hook("OnTriggerStay");
    private static readonly MethodInfo Exit = Hook("OnTriggerExit");

    private readonly List<ProbeCollider> _inside = [];

    public Vector3 HalfExtents { get; set; } = new(2f, 2f, 3f);

    protected override void OnFixedStep()
    {
        var centre = Transform.Position;
        foreach (var probe in Scene.FindObjectsOfType<ProbeCollider>())
        {
            var d = Vector3.Abs(probe.Transform.Position - centre);
            bool overlaps = probe.IsLive && d.X < HalfExtents.X && d.Y < HalfExtents.Y && d.Z < HalfExtents.Z;
            bool was = _inside.Contains(probe);
            if (overlaps && !was) { _inside.Add(probe); Deliver(Enter, probe); }
            if (overlaps) Deliver(Stay, probe);
            if (!overlaps && was) { _inside.Remove(probe); Deliver(Exit, probe); }
        }
    }

    protected override void OnDisable() => _inside.Clear();

    private void Deliver(MethodInfo hook, Collider other)
    {
        foreach (var b in SceneObject.Components.ToArray())
            if (b != this && b.IsLive) hook.Invoke(b, [other]);
    }

    private static MethodInfo Hook(string name) =>
        typeof(Behaviour).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!;
}
