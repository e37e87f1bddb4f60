using BenchmarkDotNet.Running;

if (args is ["draw", ..])
{
    return BayDriver.Benchmarks.DrawBenchmark.Run(args[1..]);
}
BenchmarkSwitcher.FromAssembly(typeof(BayDriver.Benchmarks.PhysicsStepBenchmark).Assembly).Run(args);
return 0;
