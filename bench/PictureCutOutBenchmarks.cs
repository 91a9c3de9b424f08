using BenchmarkDotNet.Attributes;
using ShadowMatch.Platform.Pictures;
using SkiaSharp;

namespace ShadowMatch.Bench;

/// <summary>
/// What one of a parent's pictures costs its worker thread (never the frame thread), from the file to the cut-out
/// PNG in the cache: a 12-megapixel photo (4000 × 3000, an object on a graded backdrop with grain) as JPEG and as
/// PNG, a large sticker with its own transparency, and the same picture found again in the cache. The budget is
/// one second on one core for the photo.
/// </summary>
[MemoryDiagnoser]
public class PictureCutOutBenchmarks
{
    private string _dir = null!;
    private string _cache = null!;
    private string _jpeg = null!;
    private string _png = null!;
    private string _sticker = null!;
    private string _cachedKey = null!;
    private ShadowMatch.Platform.Graphics.RasterImage _working = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _dir = Directory.CreateTempSubdirectory("shadow-match-bench-pictures-").FullName;
        _cache = Path.Combine(_dir, "cache");
        _jpeg = Write("photo.jpg", Photo(4000, 3000, opaque: true), SKEncodedImageFormat.Jpeg, 88);
        _png = Write("photo.png", Photo(4000, 3000, opaque: true), SKEncodedImageFormat.Png, 100);
        _sticker = Write("sticker.png", Photo(3000, 3000, opaque: false), SKEncodedImageFormat.Png, 100);
        _cachedKey = PicturePreparer.KeyOf(_jpeg, PictureLimits.Default)!;
        Check(PicturePreparer.Prepare(_jpeg, _cachedKey, _cache, PictureLimits.Default, default));
        _working = PictureDecoder.Decode(_jpeg, PictureLimits.Default, PictureCutout.MaxSide).Image;
    }

    [GlobalCleanup]
    public void CleanUp() => Directory.Delete(_dir, recursive: true);

    [Benchmark]
    public object CutOutTwelveMegapixelJpegPhoto() => Fresh(_jpeg);

    /// <summary>The first part of the photo's time: reading it at the size it is cut at.</summary>
    [Benchmark]
    public object ReadTwelveMegapixelJpegPhoto() => PictureDecoder.Decode(_jpeg, PictureLimits.Default, PictureCutout.MaxSide);

    /// <summary>The second part: cutting the object from the background at that size.</summary>
    [Benchmark]
    public object CutOutAtWorkingSize() => PhotoCutter.Cut(_working);

    [Benchmark]
    public object CutOutTwelveMegapixelPngPhoto() => Fresh(_png);

    [Benchmark]
    public object TrimNineMegapixelSticker() => Fresh(_sticker);

    [Benchmark]
    public object ReadyFromTheCache() => PicturePreparer.Prepare(_jpeg, _cachedKey, _cache, PictureLimits.Default, default);

    /// <summary>Prepared as if for the first time (a key of its own, so the cache has nothing), its files removed again.</summary>
    private PictureOutcome Fresh(string path)
    {
        string key = Guid.NewGuid().ToString("N");
        var outcome = PicturePreparer.Prepare(path, key, _cache, PictureLimits.Default, default);
        File.Delete(Path.Combine(_cache, key + ".png"));
        File.Delete(Path.Combine(_cache, key + ".json"));
        return outcome;
    }

    private static void Check(PictureOutcome outcome)
    {
        if (outcome.Ready is null)
        {
            throw new InvalidOperationException($"the benchmark photo was not cut out: {outcome.LeftOut?.Reason}");
        }
    }

    /// <summary>A rounded object with shading on a graded backdrop (or on nothing), with a camera's grain.</summary>
    private static SKBitmap Photo(int w, int h, bool opaque)
    {
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        if (opaque)
        {
            using var back = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h), [new SKColor(0xf1, 0xe3, 0xc8), new SKColor(0x9a, 0x8c, 0x74)], SKShaderTileMode.Clamp) };
            canvas.DrawRect(0, 0, w, h, back);
        }
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.2f), new SKPoint(0, h * 0.8f), [new SKColor(0x3a, 0xb8, 0xa8), new SKColor(0x1d, 0x60, 0x58)], SKShaderTileMode.Clamp),
        };
        canvas.DrawRoundRect(new SKRect(w * 0.25f, h * 0.2f, w * 0.7f, h * 0.85f), w * 0.08f, w * 0.08f, paint);
        canvas.DrawCircle(w * 0.72f, h * 0.5f, h * 0.15f, paint);
        canvas.Flush();
        if (opaque)
        {
            var random = new Random(5);
            var pixels = bitmap.GetPixelSpan();
            var grain = new byte[pixels.Length];
            random.NextBytes(grain);
            for (int i = 0; i < grain.Length; i++)
            {
                if ((i & 3) != 3)
                {
                    pixels[i] = (byte)Math.Clamp(pixels[i] + ((grain[i] - 128) / 16), 0, 255);
                }
            }
        }
        return bitmap;
    }

    private string Write(string name, SKBitmap bitmap, SKEncodedImageFormat format, int quality)
    {
        string path = Path.Combine(_dir, name);
        using (bitmap)
        using (var data = bitmap.Encode(format, quality))
        using (var file = File.Create(path))
        {
            data.SaveTo(file);
        }
        return path;
    }
}
