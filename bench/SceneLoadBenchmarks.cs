/*
 * Times three parts of a scene load separately, for the catalogue's Level5 entry in a game started
 * on another scene. Only the first part reads the scene file directly; the picture part works from
 * the plan already held by the entry.
 */
using BenchmarkDotNet.Attributes;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Bench;

/// <summary>Loading a level scene: read and check its file, build and bind it, rasterise its pictures for a 1280 × 720 window.</summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    /// <summary>
    /// Two thirds: an object 300 units wide is rasterised 200 pixels wide.
    /// </summary>
    private const float Scale = 1280f / 1920f;
    private BenchGame _game = null!;
    private SceneEntry _entry = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _game = new BenchGame("3");
        _entry = _game.Catalog.Get("Level5")!;
    }

    [Benchmark]
    public ScenePlan ParseAndCheck() => SceneFileLoader.Load(_entry.File, _game.Catalog.Registry, _game.Catalog.Assets);

    [Benchmark]
    public int BuildAndBind()
    {
        _game.Engine.LoadScene(_entry.Position);
        // The step is timed with the load, and the objects are counted only after it.
        _game.Engine.Step(new ShadowMatch.Platform.Input.InputSnapshot(), 1.0 / 60);
        return _game.Engine.Scene.Objects.Count;
    }

    [Benchmark]
    public long RasterisePictures()
    {
        long bytes = 0;
        foreach (var o in _entry.Plan.Objects)
        {
            if (o.Properties.PicturePath is not { } path)
            {
                continue;
            }
            // At least one pixel a side: a width of 0.6 scales to 0.4, rounds to 0 and becomes 1.
            int w = Math.Max(1, (int)MathF.Round(o.Width * Scale)), h = Math.Max(1, (int)MathF.Round(o.Height * Scale));
            bytes += SvgRasterizer.Rasterize(path, w, h, o.Properties.TintRgba).Pixels.Length;
        }
        return bytes;
    }

    [GlobalCleanup]
    public void CleanUp() => _game.Dispose();
}
