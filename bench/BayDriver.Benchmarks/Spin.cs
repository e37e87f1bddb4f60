using System.Diagnostics;

namespace BayDriver.Benchmarks;

/// <summary>
/// `spin lot N [SECONDS] [bare]`: steps the lot of N driving vehicles (or its bare twin) for a
/// while and nothing else, for a sampling profiler to attach to:
///   dotnet-trace collect --format speedscope -- dotnet bench/.../BayDriver.Benchmarks.dll spin lot 200 10
/// </summary>
internal static class Spin
{
    public static int Run(string[] args)
    {
        int count = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 200;
        double seconds = args.Length > 3 ? double.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 10;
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
}
