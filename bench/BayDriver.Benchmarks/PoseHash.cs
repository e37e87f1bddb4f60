using System.Numerics;
using BayDriver.Engine;
using BayDriver.Engine.Physics;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Benchmarks;

/// <summary>
/// `pose-hash [LEVELS…]`: the lot of 200 driving vehicles for 600 frames, then each level (1 to 15,
/// or those given) on the autopilot to its results scene, with one hash of every body's pose and
/// every wheel's drawn pose after every frame. Two builds that print the same hashes moved every
/// body the same, bit for bit. With `--objects`, every object's world pose goes into the hash too
/// (cameras, pointers, anything the components move) and every button's hover and press state.
/// </summary>
internal static class PoseHash
{
    public static int Run(string[] args)
    {
        s_objects = args.Contains("--objects");
        args = [.. args.Where(a => a != "--objects")];
        var levels = args.Length > 1 ? args[1..].Select(int.Parse).ToArray() : Enumerable.Range(1, 15).ToArray();
        if (args.Length <= 1)
        {
            var lot = Rigs.Lot(200, warmFrames: 0);
            ulong h = Offset;
            for (int i = 0; i < 600; i++)
            {
                lot.Update(Rigs.Step);
                h = Hash(lot, h);
            }
            Console.WriteLine($"lot 200: {h:x16}");
            lot.Dispose();
        }
        foreach (int level in levels)
        {
            var engine = Rigs.Level(level, warmFrames: 0, autopilot: true);
            var start = engine.ActiveScene;
            ulong h = Offset;
            int frames = 0;
            while (engine.ActiveScene == start && frames < 60 * 400)
            {
                engine.Update(1f / 60f);
                engine.RunGui(engine.HeadlessGui);
                if (engine.ActiveScene == start) h = Hash(engine, h);
                frames++;
            }
            Console.WriteLine($"lvl {level}: {frames} frames to \"{engine.Scenes.ActiveSceneName}\", {h:x16}");
            engine.Dispose();
        }
        return 0;
    }

    private const ulong Offset = 14695981039346656037UL;

    private static bool s_objects;

    private static ulong Hash(GameEngine engine, ulong h)
    {
        var scene = engine.ActiveScene!;
        foreach (var rb in scene.FindObjectsOfType<Rigidbody>())
        {
            h = Mix(h, rb.Transform.Position);
            h = Mix(h, rb.Transform.Rotation);
            h = Mix(h, rb.Velocity);
        }
        foreach (var v in scene.FindObjectsOfType<VehicleController>())
        {
            foreach (var w in v.Wheels)
            {
                if (w.Visual is not { } visual) continue;
                h = Mix(h, visual.Transform.LocalPosition);
                h = Mix(h, visual.Transform.LocalRotation);
            }
        }
        if (!s_objects) return h;
        foreach (var o in scene.AllObjects())
        {
            h = Mix(h, o.Transform.Position);
            h = Mix(h, o.Transform.Rotation);
        }
        foreach (var b in scene.FindObjectsOfType<BayDriver.Engine.UI.Button>())
            h = Mix(h, (b.Hovered ? 1f : 0f) + (b.Pressed ? 2f : 0f));
        return h;
    }

    private static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);

    private static ulong Mix(ulong h, Quaternion q) => Mix(Mix(Mix(Mix(h, q.X), q.Y), q.Z), q.W);

    private static ulong Mix(ulong h, float f) => (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
}
