using System.Diagnostics;
using BayDriver.Desktop.Window;

namespace BayDriver.Benchmarks;

/// <summary>
/// `startup`: the game's start as whole processes, each beside its baseline, run in turn (A B A B
/// …) so a drift of the machine's speed hits both alike; medians, and the median of the pairwise
/// ratios:
/// <list type="bullet">
/// <item>the first window frame (the game with a script of one <c>quit</c>: open, draw the first
/// scene once, present, close) against <c>bench/BareWindow</c> (a window of the same size, one frame
/// of a few shapes, closed): held to the bound is the time from the process's start (this clock,
/// just before it is started) to its first frame presented, which each program writes after its
/// first swap (the monotonic clock, shared by every process, into the file
/// <see cref="FirstPresentMark.Variable"/> names); the whole process, to its exit, is printed for
/// information; needs a display, Xvfb will do;</item>
/// <item>level 1 on the autopilot to its results scene, headless: the level's own frames (the
/// whole run less the same run stopped after its first frame) as times real time, held to the
/// bound; the whole process (start-up included) and an empty ReadyToRun program (the runtime's
/// own start) beside it for information.</item>
/// </list>
/// Both programs are published first (ReadyToRun, Release), as a player gets them, unless
/// <c>--game DIR</c> names a published game to time instead. <c>--env NAME=VALUE</c> (repeatable)
/// sets a variable for the game's runs only (tiering knobs: DOTNET_TieredPGO=0 …); <c>--against DIR</c>
/// times another published game (a build of main kept aside) in the same rounds.
/// </summary>
internal static class Startup
{
    private const double WindowBound = 1.5;
    private const double SpeedBound = 300;
    private const int Level = 1;

    public static int Run(string[] args)
    {
        int runs = args.Contains("--quick") ? 9 : 21;
        string? gameDir = Option(args, "--game");
        string? againstDir = Option(args, "--against");
        var env = new List<(string, string)>();
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] != "--env") continue;
            int eq = args[i + 1].IndexOf('=');
            if (eq <= 0) return Usage($"--env needs NAME=VALUE, not '{args[i + 1]}'");
            env.Add((args[i + 1][..eq], args[i + 1][(eq + 1)..]));
        }

        var root = RepoRoot();
        var outDir = Path.Combine(root, "bench", "BayDriver.Benchmarks", "bin", "startup");
        string bareDir = Path.Combine(outDir, "bare");
        if (!Publish(Path.Combine(root, "bench", "BareWindow"), bareDir)) return 1;
        if (gameDir is null)
        {
            gameDir = Path.Combine(outDir, "game");
            if (!Publish(Path.Combine(root, "src", "BayDriver.Desktop"), gameDir)) return 1;
        }
        string game = Path.Combine(gameDir, "baydriver");
        string bare = Path.Combine(bareDir, "BareWindow");
        if (!File.Exists(game)) return Usage($"no published game at {game}");
        string? against = againstDir is null ? null : Path.Combine(againstDir, "baydriver");
        if (against is not null && !File.Exists(against)) return Usage($"no published game at {against}");

        // A play's files (preferences, log, replays) in a folder of their own, made afresh.
        var work = Path.Combine(Path.GetTempPath(), $"baydriver-startup-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        try
        {
            File.WriteAllText(Path.Combine(work, "quit.txt"), "quit\n");
            File.WriteAllText(Path.Combine(work, "level.txt"), "wait-scene GameOver 120\nquit\n");
            string prefs = Path.Combine(work, "prefs.db"), log = Path.Combine(work, "game.log");
            var gameEnv = env.ToArray();
            Console.WriteLine($"BayDriver start-up, whole processes ({runs} of each in turn after one warm-up, medians; .NET {Environment.Version}; {Environment.ProcessorCount} cores)");
            if (env.Count > 0) Console.WriteLine("  the game's runs with " + string.Join(" ", env.Select(e => $"{e.Item1}={e.Item2}")));
            if (gameDir != Path.Combine(outDir, "game")) Console.WriteLine($"  the game from {gameDir}");
            if (against is not null) Console.WriteLine($"  in turn with the game from {againstDir} (\"other\")");
            Console.WriteLine();
            int missed = 0;

            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
            {
                Console.WriteLine("first window frame: skipped, no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            }
            else
            {
                // An X server whose last client leaves resets and refuses the next one for a moment:
                // this process keeps a connection open, so every run finds the server as the first did.
                DisplayProbe.HoldDisplay();
                string[] windowArgs = ["--script", Path.Combine(work, "quit.txt"), "--prefs", prefs, "--log", log];
                string mark = Path.Combine(work, "first-present");
                var r = Rotate([new Proc(game, windowArgs, gameEnv, mark), new Proc(bare, [], [], mark), .. Other(against, windowArgs, gameEnv, mark)], runs);
                var f = r.First;
                var t = r.Whole;
                if (f[0].Any(double.IsNaN) || f[1].Any(double.IsNaN)) throw new InvalidOperationException("the game or the bare program wrote no first-present mark");
                double ratio = RatioMedian(f[0], f[1]);
                bool met = ratio <= WindowBound;
                if (!met) missed++;
                Console.WriteLine("first window frame (open, draw the first scene, present: from the process's start to its first frame presented)");
                Console.WriteLine($"  game {Measure.Median(f[0]):0.000} s vs bare raylib one-frame program {Measure.Median(f[1]):0.000} s = {ratio:0.00}×   target {WindowBound}×: {(met ? "met" : "MISSED")}");
                Console.WriteLine($"  for information: the whole process (on to the window's close and the exit) game {Measure.Median(t[0]):0.000} s vs bare {Measure.Median(t[1]):0.000} s = {RatioMedian(t[0], t[1]):0.00}×; after the first present game {Measure.Median(Less(t[0], f[0])):0.000} s, bare {Measure.Median(Less(t[1], f[1])):0.000} s");
                if (against is not null && f[2].Any(double.IsNaN))
                {
                    Console.WriteLine($"  other (a build that marks no first present): whole process {Measure.Median(t[2]):0.000} s; game / other, whole process {RatioMedian(t[0], t[2]):0.00}");
                }
                else if (against is not null)
                {
                    Console.WriteLine($"  other: first frame {Measure.Median(f[2]):0.000} s = {RatioMedian(f[2], f[1]):0.00}× the bare program, whole process {Measure.Median(t[2]):0.000} s, after the first present {Measure.Median(Less(t[2], f[2])):0.000} s");
                    Console.WriteLine($"  game / other: first frame {RatioMedian(f[0], f[2]):0.00}, whole process {RatioMedian(t[0], t[2]):0.00}, after the first present {RatioMedian(Less(t[0], f[0]), Less(t[2], f[2])):0.00}");
                }
                if (args.Contains("--rounds"))
                {
                    string[] names = ["game", "bare", "other"];
                    for (int k = 0; k < f.Length; k++)
                        Console.WriteLine($"  {names[k]} by round, first present / after it (ms): " + string.Join(" ", f[k].Select((x, i) => $"{x * 1e3:0}/{(t[k][i] - x) * 1e3:0}")));
                }
                DisplayProbe.ReleaseDisplay();
            }

            double simulated = SimulatedSeconds(Level);
            string levelPrefs = Path.Combine(work, "level.db"), levelLog = Path.Combine(work, "level.log");
            string[] levelArgs = ["--headless", "--scene", $"lvl {Level}", "--autoplay", "--script", Path.Combine(work, "level.txt"), "--prefs", levelPrefs, "--log", levelLog];
            string[] firstArgs = ["--headless", "--scene", $"lvl {Level}", "--autoplay", "--max-seconds", "0.001", "--prefs", levelPrefs, "--log", levelLog];
            var h = Rotate([new Proc(game, levelArgs, gameEnv), new Proc(game, firstArgs, gameEnv), new Proc(bare, ["--exit"], []),
                .. Other(against, levelArgs, gameEnv), .. Other(against, firstArgs, gameEnv)], runs);
            var hw = h.Whole;
            double w = Measure.Median(hw[0]), s = Measure.Median(hw[1]), e = Measure.Median(hw[2]);
            // The bound is the level's own speed: its frames from the first to the one that
            // loads the results scene, timed as the whole run less the same run stopped after its
            // first frame (the process's start, the preferences, the level's build and its first
            // frame). The whole process and the empty program are shown beside it, not held to it.
            double levelWall = Math.Max(1e-6, w - s);
            double speed = simulated / levelWall, whole = simulated / w;
            bool fast = speed >= SpeedBound;
            if (!fast) missed++;
            Console.WriteLine();
            Console.WriteLine($"headless level {Level} on the autopilot to the results scene ({simulated:0.0} s of game time, 1/60 s frames, the published build)");
            Console.WriteLine($"  the level's own frames (whole run {w:0.000} s less the run stopped after its first frame {s:0.000} s) {levelWall:0.000} s = {speed:0}× real time   target {SpeedBound}×: {(fast ? "met" : "MISSED")}");
            Console.WriteLine($"  for information: the whole process, start-up included, {w:0.000} s = {whole:0}× real time; an empty ReadyToRun program (the runtime's own start) {e:0.000} s");
            if (against is not null)
            {
                double ow = Measure.Median(hw[3]), os = Measure.Median(hw[4]);
                Console.WriteLine($"  other: whole process {ow:0.000} s = {simulated / ow:0}× real time, stopped after its first frame {os:0.000} s; game / other {RatioMedian(hw[0], hw[3]):0.00} whole, {RatioMedian(hw[1], hw[4]):0.00} start-up");
            }
            Console.WriteLine();
            Console.WriteLine(missed == 0 ? "every target met" : $"{missed} target(s) missed");
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <param name="Mark">The file the process is told to write its first present's moment into (null: none).</param>
    private sealed record Proc(string File, string[] Args, (string, string)[] Env, string? Mark = null);

    private static Proc[] Other(string? game, string[] args, (string, string)[] env, string? mark = null) => game is null ? [] : [new Proc(game, args, env, mark)];

    /// <summary>The seconds of every counted run, by process: to the exit, and to the first present (NaN without a mark).</summary>
    private sealed record Rounds(double[][] Whole, double[][] First);

    /// <summary>Each process in turn, once each a round, after one round not counted.</summary>
    private static Rounds Rotate(Proc[] procs, int runs)
    {
        foreach (var p in procs) Time(p);
        var whole = procs.Select(_ => new double[runs]).ToArray();
        var first = procs.Select(_ => new double[runs]).ToArray();
        for (int i = 0; i < runs; i++)
            for (int k = 0; k < procs.Length; k++)
                (whole[k][i], first[k][i]) = Time(procs[k]);
        return new Rounds(whole, first);
    }

    private static double[] Less(double[] a, double[] b) => [.. a.Select((x, i) => x - b[i])];

    /// <summary>The median of the round-by-round ratios.</summary>
    private static double RatioMedian(double[] a, double[] b) => Measure.Median([.. a.Select((x, i) => x / b[i])]);

    /// <summary>Seconds from the process's start to its exit, and to the moment it marked (NaN without a mark); its output is read and dropped.</summary>
    private static (double Whole, double First) Time(Proc run)
    {
        var info = new ProcessStartInfo(run.File)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in run.Args) info.ArgumentList.Add(a);
        foreach (var (k, v) in run.Env) info.Environment[k] = v;
        if (run.Mark is not null)
        {
            File.Delete(run.Mark);
            info.Environment[FirstPresentMark.Variable] = run.Mark;
        }
        long start = Stopwatch.GetTimestamp();
        using var p = Process.Start(info)!;
        p.StandardInput.Close();
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(run.File)} {string.Join(" ", run.Args)} exited {p.ExitCode}");
        if (run.Mark is null) return (seconds, double.NaN);
        // Stopwatch's clock is CLOCK_MONOTONIC on Linux: the same in every process.
        // (A build from before the mark writes none: NaN, said where it is printed.)
        if (!File.Exists(run.Mark) || !long.TryParse(File.ReadAllText(run.Mark), out long presented)) return (seconds, double.NaN);
        return (seconds, (presented - start) / (double)Stopwatch.Frequency);
    }

    /// <summary>The level's game time from its first frame to the frame that loads the results scene, played here.</summary>
    private static double SimulatedSeconds(int level)
    {
        using var engine = Rigs.Level(level, warmFrames: 0, autopilot: true);
        var first = engine.ActiveScene;
        int frames = 0;
        while (engine.ActiveScene == first && frames < 60 * 400)
        {
            engine.Update(1f / 60f);
            engine.RunGui(engine.HeadlessGui);
            frames++;
        }
        return frames / 60.0;
    }

    private static bool Publish(string project, string output)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-o", output, "--nologo", "-v", "quiet" }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return true;
        Console.Error.WriteLine($"publishing {project} failed:\n{text}");
        return false;
    }

    private static string RepoRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "BayDriver.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("run this from inside the BayDriver repository");
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine($"startup: {problem}");
        return 2;
    }
}
