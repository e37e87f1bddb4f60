using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(BayDriver.Benchmarks.PhysicsStepBenchmark).Assembly).Run(args);
