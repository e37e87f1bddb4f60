using System.Numerics;
using System.Reflection;
using BayDriver.Engine;
using BayDriver.Engine.Input;
using BayDriver.Engine.Physics;
using BayDriver.Packages.Vehicles;
using BenchmarkDotNet.Attributes;

namespace BayDriver.Benchmarks;

/// <summary>
/// One engine frame of exactly one physics step (0.02 s) with 12 vehicles on a lot: eight cars
/// and four car carriers, 30 m apart. "Driving": every vehicle holds gas and full right lock and
/// circles at parking-lot speed (top speed capped at 8 m/s for cars, 6 for trucks; 56 wheel rays, tyre forces, the world step). "Parked": the same
/// vehicles standing on their holds, asleep.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private GameEngine _engine = null!;
    private Action<float> _physicsStep = null!;

    [Params(true, false)]
    public bool Driving { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _engine.Scenes.Register("bench", scene =>
        {
            var ground = scene.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 400) });
            for (int i = 0; i < 12; i++)
            {
                var at = new Vector3((i % 4) * 40f - 60f, 0, (i / 4) * 40f - 40f);
                var v = i < 8 ? VehicleFactory.BuildCar(scene, i % 5, at, 0f) : VehicleFactory.BuildTruck(scene, i % 5, at, 0f, true, TruckRamps.None);
                var c = v.GetComponent<VehicleController>()!;
                c.CanControl = Driving;
                c.Tuning.TopSpeed = i < 8 ? 8f : 6f; // parking-lot speeds keep the circles small and steady
            }
        });
        _engine.LoadImmediately("bench");
        _engine.Input.SetKey(Key.W, true);
        _engine.Input.SetKey(Key.D, true);
        for (int i = 0; i < 500; i++) _engine.Update(0.02f); // into a steady circle, or asleep
        // The world's step alone (wheels, Jitter, reports), without the rest of the frame.
        var physics = _engine.ActiveScene!.Physics;
        var step = typeof(PhysicsWorld).GetMethod("Step", BindingFlags.Instance | BindingFlags.NonPublic)!;
        _physicsStep = step.CreateDelegate<Action<float>>(physics);
    }

    /// <summary>A whole engine frame that runs one physics step.</summary>
    [Benchmark(Baseline = true)]
    public void Frame() => _engine.Update(0.02f);

    /// <summary>The physics step only.</summary>
    [Benchmark]
    public void PhysicsStep() => _physicsStep(0.02f);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
