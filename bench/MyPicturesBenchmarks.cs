using BenchmarkDotNet.Attributes;
using ShadowMatch.Game.Pictures;
using ShadowMatch.Platform.Pictures;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Bench;

/// <summary>
/// Making the rounds of a grown-up's 50 pictures (every pair of silhouettes compared) and laying out one round of
/// three: what opening the rounds costs on the frame loop once the pictures are prepared.
/// </summary>
[MemoryDiagnoser]
public class MyPicturesBenchmarks
{
    private readonly List<PreparedPicture> _pictures = [];
    private readonly SystemRandomSource _random = new(new Random(1));

    [GlobalSetup]
    public void SetUp()
    {
        // ellipses and boxes of many shapes, 64 cells on the long side, as the prepared masks are
        for (int i = 0; i < 50; i++)
        {
            int w = 64, h = 20 + (i % 23 * 2);
            var mask = new byte[w * h];
            bool box = i % 2 == 0;
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    double dx = (x + 0.5 - (w / 2.0)) / (w / 2.0), dy = (y + 0.5 - (h / 2.0)) / (h / 2.0);
                    mask[(y * w) + x] = box || (dx * dx) + (dy * dy) <= 1 ? (byte)255 : (byte)0;
                }
            }
            _pictures.Add(new PreparedPicture($"/pictures/p{i:00}.png", $"/cut-outs/p{i:00}.png", w * 8, h * 8, mask, w, h));
        }
    }

    [Benchmark]
    public int RoundsOfFiftyPictures() => RoundPicker.Pick(_pictures).Count;

    [Benchmark]
    public int LayoutOfThree() => RoundLayout.Lay(3, _random).Count;
}
