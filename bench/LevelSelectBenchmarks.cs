using BenchmarkDotNet.Attributes;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Input;

namespace ShadowMatch.Bench;

/// <summary>
/// One idle frame of the level-select screen: the lock refresh reads 17 progress entries and sets 34 flags, plus the
/// engine's own per-frame work (no drawing). Progress is half way, so some locks are open and some closed.
/// </summary>
[MemoryDiagnoser]
public class LevelSelectBenchmarks
{
    private BenchGame _game = null!;
    private readonly InputSnapshot _input = new();
    private LevelSelect _select = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _game = new BenchGame("1");
        for (int n = 1; n <= 9; n++)
        {
            _game.Prefs.SetInt($"Level{n}", n);
        }

        _game.Engine.Step(_input, 1.0 / 60);
        _select = _game.Engine.Scene.FindController<LevelSelect>()
            ?? throw new InvalidOperationException("the level-select scene has no LevelSelect controller");
    }

    /// <summary>The lock refresh on its own: 17 reads and 34 flag sets.</summary>
    [Benchmark]
    public void LockRefresh() => _select.LevelUnlock();

    [Benchmark]
    public void IdleFrame()
    {
        _input.BeginFrame();
        _game.Engine.Step(_input, 1.0 / 60);
        _game.Engine.Scene.Dirty.Clear();
    }

    [GlobalCleanup]
    public void CleanUp() => _game.Dispose();
}
