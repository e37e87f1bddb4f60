/*
 * Picks one benchmark mode from the first argument and returns that mode's exit code. Tests run
 * top to bottom and the first match wins; arguments that match none go whole to BenchmarkDotNet's
 * switcher.
 */
using BenchmarkDotNet.Running;

if (args is ["showcase", ..])
    return BayDriver.Benchmarks.Showcase.Run(args[1..]);
if (args.Length > 1 && args[0] == "alloc-trace")
{
    BayDriver.Benchmarks.AllocationTrace.Warm = args.Contains("--warm");
    // The flag goes before positions are read, so `alloc-trace 3 --warm 50` still yields 3 and 50.
    args = [.. args.Where(a => a != "--warm")];
    if (args.Length > 3) BayDriver.Benchmarks.AllocationTrace.Dt = float.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
    return BayDriver.Benchmarks.AllocationTrace.Run(int.Parse(args[1]), args.Length > 2 ? int.Parse(args[2]) : 0);
}
if (args is ["spin", ..])
    return BayDriver.Benchmarks.Spin.Run(args[1..]);
if (args is ["window-alloc", ..])
    return BayDriver.Benchmarks.WindowAllocation.Run(args[1..]);
if (args is ["window", ..])
    return BayDriver.Benchmarks.WindowBenchmark.Run(args[1..]);
if (args is ["draw", ..])
    return BayDriver.Benchmarks.DrawBenchmark.Run(args[1..]);
if (args is ["startup", ..])
    return BayDriver.Benchmarks.Startup.Run(args[1..]);
if (args.Length > 0 && args[0] == "breakdown")
    return BayDriver.Benchmarks.Breakdown.Run(args);
// Passes the mode word along too, since PoseHash.Run reads its levels from index 1.
if (args is ["pose-hash", ..])
    return BayDriver.Benchmarks.PoseHash.Run(args);
if (args is ["spin-lot" or "spin-handlers", ..])
    return BayDriver.Benchmarks.LotSpin.Run(args);
// List patterns without `..` match the exact length, so any further argument falls through to the
// general `targets` case below, which must stay last.
if (args is ["targets", "whole-level"])
    return BayDriver.Benchmarks.Targets.RunWholeLevel();
if (args is ["targets", "whole-level", "--sqlite"])
    return BayDriver.Benchmarks.Targets.RunWholeLevelSqlite();
if (args.Length > 0 && args[0] == "targets")
    return BayDriver.Benchmarks.Targets.Run(quick: args.Contains("--quick"));
BenchmarkSwitcher.FromAssembly(typeof(BayDriver.Benchmarks.PhysicsStepBenchmark).Assembly).Run(args);
return 0;
