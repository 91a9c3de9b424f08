/*
 * Draws one shape on a chosen backdrop and returns it as an encoded photo together with a mask of
 * the object's pixels. Make calls Render for pixels and mask, then Encode for the bytes; tests
 * that need other formats or raw pixels can call those steps themselves. Picture and mask come
 * from the same path, so they line up whatever the shape, size or centre. Pixels pass between the
 * steps as RGBA with straight alpha, rows packed without padding, and native drawing or encoding
 * reaches the arrays through Pinned. IntersectionOverUnion then scores a found mask against the
 * true one.
 */
using SkiaSharp;

namespace ShadowMatch.Tests.Platform.Pictures;

/// <summary>
/// Makes photos of our own with a known mask: one of our shapes on a plain or graded background, with the grain of
/// a camera and the loss of JPEG compression, so a cut-out can be measured against the truth.
/// </summary>
public static class PhotoMaker
{
    public enum Shape
    {
        Disc,
        Star,
        /// <summary>
        /// The hole shows the backdrop and counts as background in the truth, as does the opening
        /// in the cup's handle.
        /// </summary>
        Ring,
        Cup,
        Blob,
    }

    public enum Backdrop
    {
        Plain,
        Gradient,
        Vignette,
        Stripes,
        /// <summary>
        /// Leaves alpha 0 around the object, which PNG and WebP keep but JPEG cannot store.
        /// </summary>
        Transparent,
    }

    /// <summary>The photo's encoded bytes, and the truth: the object's pixels (coverage of at least a half), row-major.</summary>
    public sealed record Photo(byte[] Bytes, bool[] Truth, int Width, int Height);

    /// <summary>
    /// With the defaults there is no grain and the result is a lossless PNG; a quality above 0
    /// switches to JPEG.
    /// </summary>
    public static Photo Make(Shape shape, Backdrop backdrop, SKColor objectColour, SKColor backColour, float noise = 0, int jpegQuality = 0,
        int width = 800, int height = 600, int seed = 1, float centreX = 0.5f, float centreY = 0.52f, SKColor? outline = null, bool shadow = false)
    {
        var (pixels, truth) = Render(shape, backdrop, objectColour, backColour, noise, width, height, seed, centreX, centreY, outline, shadow);
        return new Photo(Encode(pixels, width, height, jpegQuality), truth, width, height);
    }

    /// <summary>The photo's pixels (RGBA, straight alpha) before encoding, and its truth.</summary>
    /// <param name="outline">Draws the object's edge 3 px wide in this colour over a flat object (as a shadow or a rim shows a white
    /// cup on a white table) rather than shading it.</param>
    /// <param name="shadow">Casts a soft shadow on the backdrop below the object, as a lamp above it would.</param>
    public static (byte[] Pixels, bool[] Truth) Render(Shape shape, Backdrop backdrop, SKColor objectColour, SKColor backColour, float noise = 0,
        int width = 800, int height = 600, int seed = 1, float centreX = 0.5f, float centreY = 0.52f, SKColor? outline = null, bool shadow = false)
    {
        using var path = Outline(shape, width, height, centreX, centreY);
        // The truth depends on the outline alone, so backdrop, shadow, grain and compression can't
        // change it.
        var truth = Truth(path, width, height);

        // The surface blends in premultiplied alpha; the pixels are turned to straight alpha when
        // they are read out below.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        using (var back = new SKPaint { IsAntialias = true })
        {
            switch (backdrop)
            {
                case Backdrop.Plain:
                    back.Color = backColour;
                    break;
                case Backdrop.Gradient:
                    // Runs from corner to corner, ending at 55% of the colour's brightness at the
                    // bottom right.
                    back.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height),
                        [backColour, Darker(backColour, 0.55f)], SKShaderTileMode.Clamp);
                    break;
                case Backdrop.Vignette:
                    // The bright spot lies off the middle. At 800 × 600 it is at (360, 240) with a
                    // radius of 640, and the farthest corner is about 568 away, so even there the
                    // colour stays a little above the 70% end.
                    back.Shader = SKShader.CreateRadialGradient(new SKPoint(width * 0.45f, height * 0.4f), Math.Max(width, height) * 0.8f,
                        [backColour, Darker(backColour, 0.7f)], SKShaderTileMode.Clamp);
                    break;
                case Backdrop.Stripes:
                    // The colours span about 44 px along a slant, and Mirror runs them back and
                    // forth, so the stripes repeat without a hard seam.
                    back.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(37, 23),
                        [backColour, SKColors.Black, new SKColor(0x20, 0xa0, 0x40), SKColors.White], [0f, 0.33f, 0.66f, 1f], SKShaderTileMode.Mirror);
                    break;
            }
            if (backdrop != Backdrop.Transparent)
            {
                canvas.DrawRect(0, 0, width, height, back);
            }
        }
        // Comes after the backdrop and before the object, so the object covers the part of the
        // shadow behind it.
        if (shadow)
        {
            // Must stay the same size as r in Outline, or the shadow no longer fits the object. At
            // 800 × 600 with the default centre r is 180, and the oval is centred at (400, 483),
            // 234 px to each side and about 40 px up and down, near the disc's lowest point at
            // 492.
            float r = Math.Min(width, height) * 0.3f;
            using var blur = SKImageFilter.CreateBlur(r * 0.15f, r * 0.15f);
            using var soft = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 90), ImageFilter = blur };
            canvas.DrawOval(width * centreX, (height * centreY) + (r * 0.95f), r * 1.3f, r * 0.22f, soft);
        }
        using (var paint = new SKPaint { IsAntialias = true })
        {
            if (outline is { } rim)
            {
                // Fill first, then stroke with the same paint: the other way round the fill would
                // cover the inner half of the rim. The stroke is centred on the path, so about 1.5
                // px of it lies outside the object as the truth counts it.
                paint.Color = objectColour;
                canvas.DrawPath(path, paint);
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = 3;
                paint.Color = rim;
                canvas.DrawPath(path, paint);
            }
            else
            {
                // a little shading, as a real object has
                paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, height * 0.2f), new SKPoint(0, height * 0.8f),
                    [Lighter(objectColour, 0.15f), Darker(objectColour, 0.85f)], SKShaderTileMode.Clamp);
                canvas.DrawPath(path, paint);
            }
        }
        canvas.Flush();

        var pixels = new byte[width * height * 4];
        // Asking for Unpremul makes Skia divide the colour by alpha, which is the form AddGrain
        // and the encoders work on.
        Pinned(pixels, p => surface.ReadPixels(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), p, width * 4, 0, 0));
        // Grain goes on the finished pixels, so it covers object and backdrop alike.
        if (noise > 0)
        {
            AddGrain(pixels, noise, seed);
        }
        return (pixels, truth);
    }

    /// <summary>RGBA pixels (straight alpha) encoded as JPEG at the quality given, or as PNG when it is 0.</summary>
    public static byte[] Encode(byte[] pixels, int width, int height, int jpegQuality)
    {
        // Has to describe the bytes as Render returns them; calling them premultiplied would give
        // wrong colours wherever alpha is below 255.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        byte[] bytes = [];
        Pinned(pixels, p =>
        {
            using var pixmap = new SKPixmap(info, p, width * 4);
            using var data = jpegQuality > 0 ? pixmap.Encode(SKEncodedImageFormat.Jpeg, jpegQuality) : pixmap.Encode(SKEncodedImageFormat.Png, 100);
            // Copies the encoded data into an array of its own before the native buffer is
            // disposed.
            bytes = data!.ToArray();
        });
        return bytes;
    }

    /// <summary>RGBA pixels encoded as WebP (lossy at the quality given, its alpha kept).</summary>
    public static byte[] EncodeWebp(byte[] pixels, int width, int height, int quality)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        byte[] bytes = [];
        Pinned(pixels, p =>
        {
            using var pixmap = new SKPixmap(info, p, width * 4);
            using var data = pixmap.Encode(SKEncodedImageFormat.Webp, quality);
            bytes = data!.ToArray();
        });
        return bytes;
    }

    /// <summary>The pixels' green channel as a one-channel (grey) JPEG.</summary>
    public static byte[] EncodeGreyJpeg(byte[] pixels, int width, int height, int quality)
    {
        var grey = new byte[width * height];
        for (int i = 0; i < grey.Length; i++)
        {
            // Green is the second of a pixel's four bytes: pixel 2 is read from byte 9.
            grey[i] = pixels[(i * 4) + 1];
        }
        var info = new SKImageInfo(width, height, SKColorType.Gray8, SKAlphaType.Opaque);
        byte[] bytes = [];
        Pinned(grey, p =>
        {
            // One byte a pixel here, so a row is width bytes long and not four times that.
            using var pixmap = new SKPixmap(info, p, width);
            using var data = pixmap.Encode(SKEncodedImageFormat.Jpeg, quality);
            bytes = data!.ToArray();
        });
        return bytes;
    }

    /// <summary>Intersection over union of a cut-out (alpha ≥ 128, placed where it lies in the photo) and the truth.</summary>
    public static double IntersectionOverUnion(bool[] truth, bool[] found)
    {
        long both = 0, either = 0;
        // Both masks must cover the same photo in the same row order, since pixels are matched by
        // index alone.
        for (int i = 0; i < truth.Length; i++)
        {
            both += truth[i] && found[i] ? 1 : 0;
            either += truth[i] || found[i] ? 1 : 0;
        }
        // Two empty masks count as a perfect match, which also avoids dividing zero by zero. For
        // an object of 100 pixels, finding 98 of them and 2 outside it gives 98 / 102, about 0.96.
        return either == 0 ? 1 : (double)both / either;
    }

    /// <summary>
    /// Builds the shape around the given centre, scaled by the photo's shorter side so that it
    /// isn't stretched in a wide or tall photo. The caller owns the returned path and disposes it.
    /// </summary>
    private static SKPath Outline(Shape shape, int w, int h, float centreX, float centreY)
    {
        float cx = w * centreX, cy = h * centreY, r = Math.Min(w, h) * 0.3f;
        using var path = new SKPathBuilder();
        switch (shape)
        {
            case Shape.Disc:
                path.AddCircle(cx, cy, r, SKPathDirection.Clockwise);
                break;
            case Shape.Star:
                // Ten corners, 36 degrees apart, start straight up because y grows downwards. Even
                // ones are tips and odd ones are notches: with r at 180 they lie 207 and 90 from
                // the centre.
                path.AddPoly([.. Enumerable.Range(0, 10).Select(i =>
                {
                    float a = (MathF.PI * i / 5) - (MathF.PI / 2), rr = i % 2 == 0 ? r * 1.15f : r * 0.5f;
                    return new SKPoint(cx + (rr * MathF.Cos(a)), cy + (rr * MathF.Sin(a)));
                })], close: true);
                break;
            case Shape.Ring:
                // Both circles turn the same way, so the default winding rule would fill the
                // middle; even-odd leaves it open.
                path.FillType = SKPathFillType.EvenOdd;
                path.AddCircle(cx, cy, r, SKPathDirection.Clockwise);
                path.AddCircle(cx, cy, r * 0.5f, SKPathDirection.Clockwise);
                break;
            // Returns from inside the case, because the union is a new path and nothing is added
            // to the shared builder.
            case Shape.Cup:
                // a body and a handle whose inside is open, as one outline
                using (var body = new SKPathBuilder())
                using (var handle = new SKPathBuilder())
                {
                    body.AddRoundRect(new SKRect(cx - (r * 0.8f), cy - r, cx + (r * 0.55f), cy + r), r * 0.15f, r * 0.15f, SKPathDirection.Clockwise);
                    handle.FillType = SKPathFillType.EvenOdd;
                    handle.AddRect(new SKRect(cx + (r * 0.45f), cy - (r * 0.55f), cx + (r * 1.25f), cy + (r * 0.45f)), SKPathDirection.Clockwise);
                    // The opening begins at 0.55 r, exactly where the body ends, so the body
                    // doesn't cover it. The handle's outer edge begins at 0.45 r and overlaps the
                    // body by 0.1 r, which joins the two.
                    handle.AddRect(new SKRect(cx + (r * 0.55f), cy - (r * 0.35f), cx + (r * 1.05f), cy + (r * 0.25f)), SKPathDirection.Clockwise);
                    using var bodyPath = body.Detach();
                    using var handlePath = handle.Detach();
                    // Merging removes the edges inside the overlap; otherwise a rim drawn along
                    // the path would run across the cup.
                    return bodyPath.Op(handlePath, SKPathOp.Union);
                }
            case Shape.Blob:
                // Three curves that end where they began, deliberately uneven so that the shape
                // has no symmetry.
                path.MoveTo(cx - r, cy);
                path.CubicTo(cx - r, cy - (r * 1.3f), cx + (r * 0.4f), cy - (r * 1.1f), cx + r, cy - (r * 0.3f));
                path.CubicTo(cx + (r * 1.5f), cy + (r * 0.4f), cx + (r * 0.2f), cy + (r * 1.2f), cx - (r * 0.3f), cy + (r * 0.9f));
                path.CubicTo(cx - (r * 0.8f), cy + (r * 0.7f), cx - r, cy + (r * 0.5f), cx - r, cy);
                path.Close();
                break;
        }
        return path.Detach();
    }

    /// <summary>
    /// Draws the path by itself into an alpha-only picture, with the same smoothing as the photo,
    /// and counts a pixel as the object's from alpha 128 of 255, about half covered.
    /// </summary>
    private static bool[] Truth(SKPath path, int w, int h)
    {
        var info = new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul);
        var alpha = new byte[w * h];
        Pinned(alpha, p =>
        {
            // The surface draws straight into the pinned array, so it must be flushed and disposed
            // before the pin is released.
            using var surface = SKSurface.Create(info, p, w);
            using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
            surface.Canvas.Clear(SKColors.Transparent);
            surface.Canvas.DrawPath(path, paint);
            surface.Canvas.Flush();
        });
        return [.. alpha.Select(a => a >= 128)];
    }

    /// <summary>Runs <paramref name="use"/> with the array's address, the array held in place meanwhile.</summary>
    public static void Pinned(byte[] array, Action<nint> use)
    {
        // Without the pin the garbage collector could move the array while native code uses its
        // address. The address holds only during the call, so the callback must not keep it.
        var pin = System.Runtime.InteropServices.GCHandle.Alloc(array, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            use(pin.AddrOfPinnedObject());
        }
        finally
        {
            // Runs even when the callback throws; a pin left behind would hold the array in
            // memory.
            pin.Free();
        }
    }

    private static void AddGrain(byte[] pixels, float sigma, int seed)
    {
        // A fixed seed makes the same grain for the same arguments, so a failing photo can be made
        // again.
        var random = new Random(seed);
        for (int i = 0; i < pixels.Length; i += 4)
        {
            // a camera's grain: mostly brightness, some colour
            float shared = Gaussian(random) * sigma;
            // Adds one shift shared by the three colours and a smaller one for each, and leaves
            // alpha alone. Together they spread by about 1.08 sigma a channel: near 10.8 levels
            // for a sigma of 10.
            for (int k = 0; k < 3; k++)
            {
                float v = pixels[i + k] + shared + (Gaussian(random) * sigma * 0.4f);
                // Clamping keeps bright and dark pixels from wrapping round: 258 becomes 255,
                // where a bare cast to byte would give 2.
                pixels[i + k] = (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
            }
        }
    }

    private static float Gaussian(Random random)
    {
        // NextDouble can return 0 but not 1, so taking it from 1 keeps the logarithm below away
        // from zero. The two even random numbers then become one normal value by the Box-Muller
        // transform.
        double u1 = 1.0 - random.NextDouble(), u2 = random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2));
    }

    /// <summary>
    /// Scales each channel and drops the fraction, so f must lie between 0 and 1; the result is
    /// opaque whatever the alpha of c.
    /// </summary>
    private static SKColor Darker(SKColor c, float f) => new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f));

    /// <summary>
    /// Moves each channel the fraction f of its way to 255: at 0.15, a channel of 100 becomes 123.
    /// </summary>
    private static SKColor Lighter(SKColor c, float f) =>
        new((byte)(c.Red + ((255 - c.Red) * f)), (byte)(c.Green + ((255 - c.Green) * f)), (byte)(c.Blue + ((255 - c.Blue) * f)));
}
