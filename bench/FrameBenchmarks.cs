using System.Numerics;
using BenchmarkDotNet.Attributes;
using ShadowMatch.Platform.Input;

namespace ShadowMatch.Bench;

/// <summary>Engine and game work of one frame in level 3 while a figure is dragged (no drawing).</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private BenchGame _game = null!;
    private readonly InputSnapshot _input = new();
    private int _frame;

    [GlobalSetup]
    public void SetUp()
    {
        _game = new BenchGame("5");
        var figure = _game.Engine.Scene.Objects.First(o => o.Draggable);
        _input.Pointer = new Vector2(figure.Position.X, figure.Position.Y);
        _input.PrimaryDown = true;
        _game.Engine.Step(_input, 1.0 / 60);
    }

    [Benchmark]
    public void DragFrame()
    {
        // circles of 200 units round the middle of the canvas: a new pointer position every frame
        float a = _frame++ * 0.05f;
        _input.BeginFrame();
        _input.Pointer = new Vector2(900 + 200 * MathF.Cos(a), 540 + 200 * MathF.Sin(a));
        _game.Engine.Step(_input, 1.0 / 60);
        _game.Engine.Scene.Dirty.Clear();
    }

    [GlobalCleanup]
    public void CleanUp() => _game.Dispose();
}
