using System.Numerics;
using BayDriver.Engine;
using BayDriver.Engine.Input;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;
using BayDriver.Game;
using BayDriver.Game.Core;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Benchmarks;

/// <summary>The scenes the benchmarks run: a level of the game, or a lot of vehicles.</summary>
internal static class Rigs
{
    public const float Step = 0.02f;

    private static readonly System.Reflection.FieldInfo CountdownField =
        typeof(LevelController).GetField("time", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)!;

    /// <summary>The game's build with a level loaded, the player's vehicle on gas and full right lock, after a warm-up.</summary>
    public static GameEngine Level(int level, int warmFrames = 100, bool autopilot = false)
    {
        var engine = new GameEngine();
        engine.Services.Set(new AutopilotOptions { Enabled = autopilot });
        GameBuild.Register(engine);
        engine.LoadImmediately("lvl " + level);
        if (!autopilot)
        {
            engine.Input.SetKey(Key.W, true);
            engine.Input.SetKey(Key.D, true);
        }
        for (int i = 0; i < warmFrames; i++) engine.Update(Step);
        return engine;
    }

    /// <summary>Keeps the level's countdown from ending the level while it is measured.</summary>
    public static void HoldClock(GameEngine engine)
    {
        if (engine.ActiveScene?.FindObjectOfType<LevelController>() is { } c) CountdownField.SetValue(c, c.levelTime);
    }

    /// <summary>A flat lot with <paramref name="count"/> vehicles (two cars to a carrier) circling on gas and full lock, 40 m apart.</summary>
    public static GameEngine Lot(int count, int warmFrames = 300)
    {
        var engine = new GameEngine();
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        engine.Scenes.Register("lot", scene =>
        {
            var ground = scene.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(side * 40f + 80f, 1, side * 40f + 80f) });
            for (int i = 0; i < count; i++)
            {
                var at = new Vector3((i % side - side / 2f) * 40f, 0, (i / side - side / 2f) * 40f);
                bool car = i % 3 != 2;
                var v = car ? VehicleFactory.BuildCar(scene, i % 5, at, 0f) : VehicleFactory.BuildTruck(scene, i % 5, at, 0f, true, TruckRamps.None);
                var c = v.GetComponent<VehicleController>()!;
                c.CanControl = true;
                c.Tuning.TopSpeed = car ? 8f : 6f; // parking-lot speeds keep the circles small and steady
            }
            // Two parents for the tree-change benchmark to move a small object between.
            scene.CreateObject("Left");
            scene.CreateObject("Right");
            scene.CreateObject("Mover").AddComponent<Marker>();
        });
        engine.LoadImmediately("lot");
        engine.Input.SetKey(Key.W, true);
        engine.Input.SetKey(Key.D, true);
        for (int i = 0; i < warmFrames; i++) engine.Update(Step);
        return engine;
    }

    /// <summary>A component with no hooks, as most of a scene's are.</summary>
    public sealed class Marker : Behaviour;
}
