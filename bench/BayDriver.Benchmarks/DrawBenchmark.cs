using System.Diagnostics;
using System.Globalization;
using BayDriver.Desktop.Window;
using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Storage;
using BayDriver.Game;
using BayDriver.Game.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Benchmarks;

/// <summary>
/// Frames of the real window, unthrottled: each level's first seconds with the autopilot driving,
/// drawn with shadows and anti-aliasing on and off, and the median frame printed as ms and fps.
/// Needs a display (xvfb-run under CI):
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/BayDriver.Benchmarks -- draw [FRAMES [SCENE…]]
/// </summary>
public static class DrawBenchmark
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 240;
        var log = new Log();
        using var window = new GameWindow(new WindowSettings { Width = 1280, Height = 720, FpsCap = 0, Msaa = false }, log);
        // Each setting measured as it is, not scaled down on the way.
        window.SceneRenderer.AdaptiveShadows = false;
        var scenes = new List<string> { "MainMenu" };
        for (int level = 1; level <= LevelCatalog.LevelCount; level++)
            if (LevelCatalog.RecordFor(level) is { } record) scenes.Add(record.Name);
        scenes.Add("GameOver");
        // Further arguments pick scenes by name ("MainMenu", "lvl 3").
        if (args.Length > 1) scenes = [.. scenes.Where(s => args[1..].Contains(s))];

        Console.WriteLine($"{"scene",-10} {"shadows",-8} {"AA",-4} {"median ms",10} {"p90 ms",8} {"fps",7}");
        bool allFast = true;
        var configs = new[] { (true, true), (true, false), (false, true), (false, false) };
        foreach (var scene in scenes)
        {
            // The four settings take turns, a slice of frames each, so a busy machine weighs on all alike.
            var times = configs.Select(_ => new List<double>()).ToArray();
            const int Rounds = 3;
            for (int round = 0; round < Rounds; round++)
            {
                for (int c = 0; c < configs.Length; c++)
                {
                    times[c].AddRange(Measure(window, log, scene, Math.Max(1, frames / Rounds), configs[c].Item1, configs[c].Item2));
                }
            }
            for (int c = 0; c < configs.Length; c++)
            {
                var (shadows, aa) = configs[c];
                var sorted = times[c].Order().ToArray();
                double median = sorted[sorted.Length / 2], p90 = sorted[(int)(sorted.Length * 0.9)];
                double fps = 1000.0 / median;
                if (shadows && aa && fps < 60) allFast = false;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{scene,-10} {(shadows ? "on" : "off"),-8} {(aa ? "on" : "off"),-4} {median,10:F2} {p90,8:F2} {fps,7:F0}"));
            }
        }
        Console.WriteLine(allFast ? "Every scene holds 60 fps with the defaults." : "Some scene is below 60 fps with the defaults.");
        if (File.Exists("/proc/loadavg"))
            Console.WriteLine($"(load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} cores: other work on the machine slows software GL)");
        return 0;
    }

    private static double[] Measure(GameWindow window, Log log, string scene, int frames, bool shadows, bool aa)
    {
        using var engine = new GameEngine(new MemoryPrefsStore(), log);
        engine.Services.Set(new AutopilotOptions { Enabled = true });
        GameBuild.Register(engine);
        // The window draws as the engine's display options say (the player's settings).
        var display = DisplayOptions.For(engine);
        display.Shadows = shadows;
        display.AntiAliasing = aa;
        engine.LoadImmediately(scene);
        // Warm up: shaders, the bake, first physics contacts.
        for (int i = 0; i < 20; i++) window.RunFrame(engine);
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            window.RunFrame(engine);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return times;
    }
}
