using System.Diagnostics;

namespace BayDriver.Benchmarks;

/// <summary>
/// `spin-lot N [SECONDS] [bare]`: steps the lot of N driving vehicles (or its bare twin) for a
/// while and nothing else, for a sampling profiler to attach to. `spin-handlers N`: the step
/// handlers of the lot called again and again without the world stepping (so nothing moves and
/// every call does the same work), beside the bare twin's wheels alone, interleaved: a steady
/// figure for comparing two builds of the vehicles' handlers.
/// </summary>
internal static class LotSpin
{
    public static int Run(string[] args)
    {
        int count = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200;
        if (args[0] == "spin-handlers") return Handlers(count);
        double seconds = args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10;
        bool bare = args.Contains("bare");
        var engine = Rigs.Lot(count);
        var twin = bare ? new BareVehicleWorld(engine.ActiveScene!) : null;
        long start = Stopwatch.GetTimestamp();
        long frames = 0;
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            for (int i = 0; i < 100; i++)
            {
                if (twin is not null) twin.Step(Rigs.Step);
                else engine.Update(Rigs.Step);
            }
            frames += 100;
        }
        Console.WriteLine($"{frames} frames, {Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames:0.0} µs each");
        engine.Dispose();
        return 0;
    }

    private static int Handlers(int count)
    {
        var engine = Rigs.Lot(count);
        var twin = Rigs.Lot(count);
        var bare = new BareVehicleWorld(twin.ActiveScene!);
        var run = typeof(BayDriver.Engine.Physics.PhysicsWorld).GetMethod("RunHandlers", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .CreateDelegate<Action<float>>(engine.ActiveScene!.Physics);
        int blocks = Environment.GetEnvironmentVariable("LOT_BLOCKS") is { } b ? int.Parse(b) : 15;
        var p = Measure.Interleaved(() => run(Rigs.Step), () => bare.Wheels(Rigs.Step), 200, blocks);
        Console.WriteLine($"handlers {p.MedianA:0.0} µs, bare wheels {p.MedianB:0.0} µs, {p.Ratio:0.000}×");
        engine.Dispose();
        twin.Dispose();
        return 0;
    }
}
