/*
 * Gives the driving tests a running engine whose time moves only when they ask. The constructor
 * sets up the engine, registers the test's builder as a scene and loads it; the test then sets
 * keys on Input and advances with Seconds, Steps or Until. The static helpers are meant to be
 * called from inside the builder.
 */
using System.Numerics;
using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Packages.Tests;

/// <summary>An engine on a fixed clock with one scene built by the test; one physics step per frame.</summary>
internal sealed class DrivingFixture
{
    public DrivingFixture(Action<Scene> build, bool autopilot = false)
    {
        Engine = new GameEngine { RethrowComponentErrors = true };
        // The log sink and the autopilot options are in place before the scene loads, so messages
        // logged while it is built are recorded as well.
        Engine.Log.AddSink(Log);
        Engine.Services.Set(new AutopilotOptions { Enabled = autopilot });
        Engine.Scenes.Register("test", build);
        Engine.LoadImmediately("test");
    }

    public GameEngine Engine { get; }

    public LogRecorder Log { get; } = new();

    public Scene Scene => Engine.ActiveScene!;

    public InputState Input => Engine.Input;

    /// <summary>
    /// Rounds rather than truncates, so a quotient that floating point leaves just under a whole
    /// number does not lose a step.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Engine.Clock.FixedStep));

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Engine.Update(Engine.Clock.FixedStep);
    }

    /// <summary>Steps until <paramref name="done"/> holds or the time runs out; returns the seconds it took, or -1.</summary>
    public float Until(Func<bool> done, float maxSeconds)
    {
        int max = (int)(maxSeconds / Engine.Clock.FixedStep);
        for (int i = 0; i < max; i++)
        {
            // Steps first and tests afterwards, so a condition that already holds still costs one
            // step and a success is never reported as 0.
            Engine.Update(Engine.Clock.FixedStep);
            if (done()) return (i + 1) * Engine.Clock.FixedStep;
        }
        return -1f;
    }

    public static SceneObject Flat(Scene scene, float half = 150f)
    {
        var g = scene.CreateObject("Ground");
        // The box is 1 m high and centred at -0.5, which puts its top face at y = 0.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent(new BoxCollider { Size = new Vector3(half * 2, 1, half * 2) });
        return g;
    }

    public static VehicleController Car(Scene scene, Vector3 position, float yaw = 0f, bool control = true)
    {
        var car = VehicleFactory.BuildCar(scene, 0, position, yaw);
        var c = car.GetComponent<VehicleController>()!;
        c.CanControl = control;
        return c;
    }

    public static SceneObject Ramp(Scene scene, Vector3 center, Vector3 size, float yaw = 0f)
    {
        var r = scene.CreateObject("Ramp");
        r.Transform.Position = center;
        r.Transform.Rotation = BayDriver.Engine.Mathematics.Rotations.FromEuler(0, yaw, 0);
        r.AddComponent(new WedgeCollider { Size = size });
        Shape.Add(r, ShapeKind.Wedge, size, BayDriver.Engine.Mathematics.Color.Grey);
        return r;
    }
}
