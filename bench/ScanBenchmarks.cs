using BenchmarkDotNet.Attributes;
using ShadowMatch.Platform.Input;

namespace ShadowMatch.Bench;

/// <summary>
/// Engine and game work of one frame on the level-select screen (the scene with the most objects) while switch
/// scanning steps the ring every 0.8 s: most frames only count time, one in 48 moves the ring.
/// </summary>
[MemoryDiagnoser]
public class ScanBenchmarks
{
    private BenchGame _game = null!;
    private readonly InputSnapshot _input = new();

    [GlobalSetup]
    public void SetUp()
    {
        _game = new BenchGame("1");
        _game.Engine.Scan.On = true;
        _game.Engine.Scan.StepSeconds = 0.8;
        _game.Engine.Step(_input, 1.0 / 60);
    }

    [Benchmark]
    public void ScanFrame()
    {
        _input.BeginFrame();
        _game.Engine.Step(_input, 1.0 / 60);
        _game.Engine.Scene.Dirty.Clear();
    }

    [GlobalCleanup]
    public void CleanUp() => _game.Dispose();
}
