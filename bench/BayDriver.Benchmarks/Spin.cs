using System.Diagnostics;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Benchmarks;

/// <summary>
/// `spin LEVEL SECONDS [bare] [trace] [reload N]`: steps one level's frame (or, with `bare`, its bare Jitter
/// twin) over and over for a while, for a sampling profiler to attach to (`dotnet-trace collect --
/// …`); `trace` prints the time of every 2000 frames and where the driven car is, which shows the
/// tiered compiler settling and the car's state changing under a long run. `spin LEVEL 0 holds`
/// prints, every 20 of the first 600 frames, which vehicles are on their hold or asleep.
/// </summary>
internal static class Spin
{
    public static int Run(string[] args)
    {
        int level = int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture);
        double seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10;
        bool bare = args.Contains("bare");
        if (args.Contains("holds"))
        {
            var e = Rigs.Level(level, warmFrames: 0);
            for (int f = 0; f <= 600; f++)
            {
                if (f % 20 == 0)
                    Console.WriteLine($"{f,4} " + string.Join("  ", e.ActiveScene!.FindObjectsOfType<VehicleController>().Select(v => $"{v.SceneObject.Name}:{(v.IsHeld ? "H" : "-")}{(v.Body?.Body?.Body.IsActive == true ? "a" : "s")} y={v.Body?.Body?.Body.Position.Y:0.00}")) + $"  {e.ActiveScene!.Physics.JitterWorld.RawData.ActiveRigidBodies.Length} awake");
                e.Update(Rigs.Step);
            }
            return 0;
        }
        // `reload N`: a fresh copy of the level every N frames, to stay near its opening.
        int reload = args.SkipWhile(a => a != "reload").Skip(1).Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
        var engine = Rigs.Level(level);
        BareVehicleWorld? twin = bare ? new BareVehicleWorld(engine.ActiveScene!) : null;
        long start = Stopwatch.GetTimestamp();
        long frames = 0;
        double last = 0;
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            Rigs.HoldClock(engine);
            for (int i = 0; i < 100; i++)
            {
                if (twin is not null) twin.Step(Rigs.Step);
                else engine.Update(Rigs.Step);
            }
            frames += 100;
            if (reload > 0 && frames % reload == 0)
            {
                engine.Dispose();
                engine = Rigs.Level(level);
                if (bare) twin = new BareVehicleWorld(engine.ActiveScene!);
            }
            if (args.Contains("trace") && frames % 2000 == 0)
            {
                double now = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                // The body's own pose: the bare twin never writes poses back to the objects.
                var pos = string.Join("  ", engine.ActiveScene!.FindObjectsOfType<VehicleController>()
                    .Where(v => v.CanControl && v.Body?.Body?.Body is not null)
                    .Select(v => v.Body!.Body!.Body is var b ? $"{b.Position.X:0.0},{b.Position.Y:0.0},{b.Position.Z:0.0} {(b.IsActive ? "awake" : "asleep")}" : ""));
                Console.WriteLine($"{frames,7} {(now - last) / 2000:0.0} µs  {pos}");
                last = now;
            }
        }
        Console.WriteLine($"lvl {level}{(bare ? " bare" : "")}: {frames} frames, {Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames:0.0} µs each");
        engine.Dispose();
        return 0;
    }
}
