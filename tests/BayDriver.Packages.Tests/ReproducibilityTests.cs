using System.Numerics;
using BayDriver.Engine.Input;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Packages.Tests;

public class ReproducibilityTests
{
    /// <summary>
    /// Twenty seconds of scripted driving: up the carrier's ramp, a swerve, a crash into a parked
    /// car, reversing with the handbrake; every vehicle's pose sampled each second.
    /// </summary>
    private static List<(Vector3, Quaternion)> ScriptedRun()
    {
        var vehicles = new List<VehicleController>();
        var f = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene);
            vehicles.Add(VehicleFactory.BuildTruck(scene, 2, new Vector3(0, 0, 20), 0f).GetComponent<VehicleController>()!);
            vehicles.Add(DrivingFixture.Car(scene, new Vector3(0, 0, -5)));
            vehicles.Add(DrivingFixture.Car(scene, new Vector3(4, 0, 35), 90f, control: false));
        });
        var samples = new List<(Vector3, Quaternion)>();
        var keys = new (int Step, Key Key, bool Down)[]
        {
            (10, Key.W, true), (420, Key.A, true), (470, Key.A, false), (470, Key.D, true), (520, Key.D, false),
            (700, Key.W, false), (700, Key.S, true), (760, Key.Space, true), (820, Key.Space, false), (900, Key.S, false),
        };
        for (int step = 0; step < 1000; step++)
        {
            foreach (var k in keys)
                if (k.Step == step) f.Input.SetKey(k.Key, k.Down);
            f.Steps(1);
            if (step % 50 == 0)
                foreach (var v in vehicles) samples.Add((v.Transform.Position, v.Transform.Rotation));
        }
        return samples;
    }

    [Fact]
    public void The_same_scripted_run_twice_gives_identical_poses()
    {
        var first = ScriptedRun();
        var second = ScriptedRun();
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
            Assert.True(first[i] == second[i], $"sample {i}: {first[i]} vs {second[i]}");
        // The run went somewhere: the car left its start and climbed.
        Assert.Contains(first, s => s.Item1.Y > 0.9f);
    }
}
