/*
 * Drives the proving ground on autopilot and prints a trace for a person to read; it asserts
 * nothing, so only an exception fails it. The autopilot options are put into the services before
 * the scene is registered and loaded. The loop stops when a log entry contains "done", or after
 * 4000 updates of 0.02 s, which is 80 simulated seconds.
 */
using System.Numerics;
using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Packages.ProvingGround;
using BayDriver.Packages.Vehicles;
using Xunit.Abstractions;

namespace BayDriver.Packages.Tests;

public class ProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        var engine = new GameEngine { RethrowComponentErrors = true };
        var log = new LogRecorder();
        engine.Log.AddSink(log);
        engine.Services.Set(new AutopilotOptions { Enabled = true });
        ProvingGround.ProvingGround.Register(engine);
        engine.LoadImmediately(ProvingGround.ProvingGround.SceneName);
        var scene = engine.ActiveScene!;
        var vehicles = scene.FindObjectsOfType<VehicleController>();
        var car = vehicles.First(v => v.Name.StartsWith("Car"));
        var truck = vehicles.First(v => v.Name.StartsWith("Truck Sun"));
        for (int i = 0; i < 4000; i++)
        {
            engine.Update(0.02f);
            // Follows whichever vehicle has control: the car while it can be driven, otherwise the
            // truck.
            var v = car.CanControl ? car : truck;
            // Every 50th update is one line per simulated second.
            if (i % 50 == 0) output.WriteLine($"t={i * 0.02:0.0} {v.Name} pos={v.Transform.Position} v={v.SpeedKmh:0.0} leg={v.Autopilot.Leg} d={v.Autopilot.DistanceToTarget:0.00} cmd={v.LastCommand.Drive:0.00}/{v.LastCommand.Brake:0.00}/{v.LastCommand.Steer:0.00} held={v.IsHeld} arr={v.Autopilot.Arrived}");
            if (log.Entries.Any(e => e.Text.Contains("done"))) break;
        }
        foreach (var e in log.Entries) output.WriteLine(e.Text);
    }
}
