using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench -- --filter '*'
// xvfb-run -a dotnet run -c Release --project bench -- scene-switches [N]   (memory of the real window over N scene switches)
if (args is ["scene-switches", ..])
{
    return ShadowMatch.Bench.SceneSwitchMemory.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10_000);
}
BenchmarkSwitcher.FromAssembly(typeof(ShadowMatch.Bench.FrameBenchmarks).Assembly).Run(args);
return 0;
