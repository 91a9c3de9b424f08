using ShadowMatch.Platform.Pictures;
using ShadowMatch.Platform.Services;
using ShadowMatch.Tests.Harness;
using SkiaSharp;
using Xunit;

namespace ShadowMatch.Tests.Platform.Pictures;

/// <summary>A pictures folder and its cache in a temp folder, prepared by a real <see cref="PictureFolder"/>, with what it wrote on standard error.</summary>
internal sealed class PreparedFolder : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly StringWriter _errors = new();

    public PreparedFolder()
    {
        Pictures = Path.Combine(_temp.Path, "my-pictures");
        Cache = Path.Combine(_temp.Path, "cache");
        Directory.CreateDirectory(Pictures);
    }

    public string Pictures { get; }

    public string Cache { get; }

    /// <summary>Standard error so far (left-out lines, and trace lines when traced).</summary>
    public string Errors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToString();
            }
        }
    }

    public string Add(string name, byte[] bytes)
    {
        string path = Path.Combine(Pictures, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Engine lines into <see cref="Errors"/>.</summary>
    public EngineDiagnostics Diagnostics(bool trace = true) => new(TextWriter.Synchronized(_errors), trace);

    /// <summary>
    /// A folder on the pictures, not yet started. Unless a test sets it, the time limit is generous: on a machine busy
    /// with other tests a large picture may take longer than the game's own limit, and that is not what is tested.
    /// </summary>
    public PictureFolder Open(PictureLimits? limits = null, bool trace = true) =>
        new(Pictures, Cache, limits ?? PictureLimits.Default with { DecodeTime = TimeSpan.FromMinutes(2) }, Diagnostics(trace));

    /// <summary>Prepares every picture and waits until it is done.</summary>
    public PictureFolder Prepare(PictureLimits? limits = null, bool trace = true)
    {
        var folder = Open(limits, trace);
        folder.Start();
        Assert.True(folder.WaitUntilIdle(TimeSpan.FromSeconds(60)), "the folder was still being prepared after a minute");
        return folder;
    }

    /// <summary>A cut-out PNG as it is stored: straight alpha (a premultiplied decode would lose the colour of faint pixels).</summary>
    public static SKBitmap ReadCutout(string path)
    {
        using var codec = SKCodec.Create(path);
        var bitmap = new SKBitmap(codec.Info.WithColorType(SKColorType.Rgba8888).WithAlphaType(SKAlphaType.Unpremul));
        Assert.Equal(SKCodecResult.Success, codec.GetPixels(bitmap.Info, bitmap.GetPixels()));
        return bitmap;
    }

    /// <summary>The cut-out's pixels (alpha ≥ 128) placed back where they lie in a picture of the given size.</summary>
    public static bool[] PlacedMask(PreparedPicture picture, int width, int height)
    {
        using var bitmap = ReadCutout(picture.CutoutPath);
        Assert.Equal((picture.Width, picture.Height), (bitmap.Width, bitmap.Height));
        var pixels = bitmap.Pixels;
        var found = new bool[width * height];
        var area = picture.SourceArea;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int cx = (int)MathF.Floor((x + 0.5f - area.X) * picture.Width / area.Width);
                int cy = (int)MathF.Floor((y + 0.5f - area.Y) * picture.Height / area.Height);
                if (cx >= 0 && cy >= 0 && cx < bitmap.Width && cy < bitmap.Height)
                {
                    found[(y * width) + x] = pixels[(cy * bitmap.Width) + cx].Alpha >= 128;
                }
            }
        }
        return found;
    }

    public void Dispose()
    {
        _temp.Dispose();
        _errors.Dispose();
    }
}
