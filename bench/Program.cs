using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(ShadowMatch.Bench.FrameBenchmarks).Assembly).Run(args);
