/*
 * Checks which picture files the prepared folder accepts, which it leaves out and what it says
 * about the latter. Two theories run on tables of a file name and a kind; Write turns the kind
 * into bytes on disk and, for a readable picture, returns the object's true outline as W × H
 * flags. A PreparedFolder then prepares the pictures, and the test looks at Ready, LeftOut and the
 * captured error text. Accepted pictures are judged by how far their cut-out mask overlaps the
 * true outline. The helpers at the end build the inputs that need their own pixel work, turn an
 * outline the way a photo is turned, and run ImageMagick for the CMYK case.
 */
using System.Diagnostics;
using ShadowMatch.Platform.Pictures;
using SkiaSharp;
using Xunit;
using static ShadowMatch.Tests.Platform.Pictures.PhotoMaker;

namespace ShadowMatch.Tests.Platform.Pictures;

/// <summary>
/// Whatever file a parent drops in the folder: the odd but readable ones are read and cut out, the rest are left
/// out with one plain line each, on standard error and in the trace, and never stop the others.
/// </summary>
public sealed class PictureFileTests
{
    /// <summary>
    /// The size of the pictures drawn here unless a kind needs its own. The outlines Write returns
    /// have this size, so the masks compared with them must be placed at the same W × H.
    /// </summary>
    private const int W = 320, H = 240;

    /// <summary>
    /// The third column is matched as the beginning of the reported reason, so a row may stop short
    /// of the full sentence. An empty string matches anything, and the test then makes its own
    /// check of the reason.
    /// </summary>
    public static TheoryData<string, string, string> HostileFiles() => new()
    {
        // file name, what is in it, what the parent reads
        { "empty.jpg", "empty", "the file is empty" },
        { "notes.jpg", "text", "not a picture this game can read" },
        { "noise.webp", "random", "not a picture this game can read" },
        { "cut-short.jpg", "truncated-jpeg", "the file is damaged or cut short" },
        { "cut-short.png", "truncated-png", "the file is damaged or cut short" },
        { "cut-short-large.png", "truncated-large-png", "the file is damaged or cut short" },
        { "bomb.png", "bomb-png", "too large: 50000 × 50000 pixels" },
        { "bomb.jpg", "bomb-jpeg", "too large: 60000 × 60000 pixels" },
        { "zero.png", "zero-size-png", "not a picture this game can read" },
        { "tiny.png", "tiny-png", "too small: 8 × 8 pixels" },
        { "strip.png", "strip-png", "too long and narrow: 8000 × 40 pixels" },
        { "strip.svg", "strip-svg", "too long and narrow: 20000 × 2 pixels" },
        { "moving.gif", "animated-gif", "an animated picture (2 frames): save the one frame you want as PNG or JPEG" },
        { "IMG_0001.HEIC", "heic", "HEIC pictures cannot be read here: save it as JPEG" },
        { "photo.avif", "avif", "AVIF pictures cannot be read here: save it as JPEG or PNG" },
        { "scan.tif", "tiff", "TIFF pictures cannot be read here: save it as JPEG or PNG" },
        { "fetch.svg", "svg-outside", "this SVG picture is not used: it refers to something outside itself" },
        { "entity.svg", "svg-entity", "this SVG picture is not used: it has a document type declaration" },
        { "script.svg", "svg-script", "this SVG picture is not used: it has a <script> element" },
        { "big.jpg", "over-bytes", "too large: 41 MB (at most 40 MB)" },
        { "endless.jpg", "link-to-device", "" }, // a link to a device that never ends: empty, or too large once 40 MB are read
        { "plain.png", "nothing-on-it", "could not cut out: there is no clear object in the picture" },
        { "busy.jpg", "busy", "could not cut out: the background is too busy" },
        { "filled.jpg", "filled", "could not cut out: the object fills the whole picture" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void AFileThatCannotBeUsedIsLeftOutWithOnePlainLineAndTheOthersGoOn(string name, string kind, string reason)
    {
        using var dir = new PreparedFolder();
        string path = Path.Combine(dir.Pictures, name);
        Write(kind, path);
        // A good picture goes in beside the bad one. Its name sorts after the others in the table,
        // so with work done in file name order it is reached only if the bad file did not stop the
        // run.
        dir.Add("zz-ball.png", Make(Shape.Disc, Backdrop.Transparent, SKColors.Tomato, SKColors.Transparent, width: W, height: H).Bytes);

        using var folder = dir.Prepare();

        var left = Assert.Single(folder.LeftOut);
        Assert.Equal(path, left.Source);
        Assert.StartsWith(reason, left.Reason, StringComparison.Ordinal);
        // Rows that give a reason pass on the first condition. Only the endless link, whose
        // expected reason is empty, has to meet one of the other two.
        Assert.True(reason.Length > 0 || left.Reason is "the file is empty" || left.Reason.StartsWith("too large", StringComparison.Ordinal), left.Reason);
        Assert.DoesNotContain('\n', left.Reason);
        Assert.Equal("zz-ball.png", Path.GetFileName(Assert.Single(folder.Ready).Source));
        var lines = dir.Errors.Split('\n');
        // The same reason must appear exactly once in each of two forms: the sentence for the
        // parent, with colons, and the trace line, which starts with picture-left-out and has
        // spaces only.
        Assert.Single(lines, l => l == $"picture left out: {name}: {left.Reason}");
        Assert.Single(lines, l => l == $"picture-left-out {name} {left.Reason}");
    }

    [Fact]
    public void ALeftOutFileIsNamedOnStandardErrorEvenWithoutTheTrace()
    {
        using var dir = new PreparedFolder();
        Write("heic", Path.Combine(dir.Pictures, "dog.heic"));

        using var folder = dir.Prepare(trace: false);

        // The whole text is compared, so with the trace off nothing besides this one line may be
        // written.
        Assert.Equal("picture left out: dog.heic: HEIC pictures cannot be read here: save it as JPEG\n", dir.Errors);
    }

    [Fact]
    public void AFileNameWithALineBreakInItIsStillOneLine()
    {
        using var dir = new PreparedFolder();
        // The break sits inside the name. Written out raw, it would split the message and push the
        // rest into the next entry of the Split below, so the checks on entries 0 and 1 would
        // fail. A question mark is expected in its place.
        dir.Add("two\nlines.jpg", "not a picture"u8.ToArray());

        using var folder = dir.Prepare();

        Assert.Single(folder.LeftOut);
        Assert.Contains("picture left out: two?lines.jpg: not a picture this game can read", dir.Errors.Split('\n')[0], StringComparison.Ordinal);
        Assert.StartsWith("picture-left-out two?lines.jpg not a picture", dir.Errors.Split('\n')[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Each kind here makes Write return a true outline, which the test needs for its comparison; a
    /// kind that returns an empty array does not belong in this table.
    /// </summary>
    public static TheoryData<string, string> OddButReadableFiles() => new()
    {
        { "grey.png", "grey-png" },
        { "grey-alpha.png", "grey-alpha-png" },
        { "palette.png", "palette-png" },
        { "deep.png", "16-bit-rgba-png" },
        { "deep-photo.png", "16-bit-rgb-png" },
        { "opaque-alpha.png", "opaque-rgba-png" },
        { "grey.jpg", "grey-jpeg" },
        { "cmyk.jpg", "cmyk-jpeg" },
        { "photo.webp", "webp" },
        { "sticker.webp", "webp-alpha" },
        { "drawing.svg", "svg" },
        { "renamed.png", "jpeg-named-png" },
    };

    [Theory]
    [MemberData(nameof(OddButReadableFiles))]
    public void AnOddButReadablePictureIsReadAndCutOut(string name, string kind)
    {
        using var dir = new PreparedFolder();
        var truth = Write(kind, Path.Combine(dir.Pictures, name));

        using var folder = dir.Prepare();

        Assert.Empty(folder.LeftOut);
        var ready = Assert.Single(folder.Ready);
        // Overlap divided by union: 1 is a perfect match, and both missing and surplus area lower
        // it. The limit of 0.95 leaves room for soft edges and lossy formats.
        double iou = IntersectionOverUnion(truth, PreparedFolder.PlacedMask(ready, W, H));
        Assert.True(iou >= 0.95, $"{name}: the cut-out matches the object at an IoU of {iou:0.000}");
    }

    [Fact]
    public void WithMoreFramesAllowedAnAnimatedPicturesFirstFrameIsUsed()
    {
        using var dir = new PreparedFolder();
        Write("animated-gif", Path.Combine(dir.Pictures, "moving.gif"));

        // The GIF has exactly two frames, so a limit of 2 just admits it. The long decode time
        // keeps a slow machine from failing the test on the time limit.
        using var folder = dir.Prepare(PictureLimits.Default with { MaxFrames = 2, DecodeTime = TimeSpan.FromMinutes(2) });

        var ready = Assert.Single(folder.Ready);
        using var cut = PreparedFolder.ReadCutout(ready.CutoutPath);
        // Both frames cover the middle of the picture, the first in red and the second in blue, so
        // this one pixel tells which was used. GIF colours come from a palette without loss, so an
        // exact comparison holds.
        Assert.Equal(new SKColor(0xe6, 0x39, 0x46), cut.GetPixel(cut.Width / 2, cut.Height / 2)); // the first frame's disc, not the second's
    }

    /// <summary>
    /// The last two numbers are where the centre, stored at (0.3, 0.35), should appear. For 3 both
    /// are taken from 1, giving (0.7, 0.65). For 6 the new x is 1 - 0.35 = 0.65 and the new y is
    /// the old x, 0.3. Quarter turns also swap 800 × 600 to 600 × 800.
    /// </summary>
    [Theory]
    [InlineData(1, 800, 600, 0.3f, 0.35f)]
    [InlineData(3, 800, 600, 0.7f, 0.65f)]   // turned half round
    [InlineData(6, 600, 800, 0.65f, 0.3f)]   // a phone held upright: shown turned a quarter clockwise
    [InlineData(8, 600, 800, 0.35f, 0.7f)]   // a quarter anticlockwise
    [InlineData(2, 800, 600, 0.7f, 0.35f)]   // mirrored
    public void APhotosOwnOrientationIsRespected(ushort orientation, int shownWidth, int shownHeight, float shownX, float shownY)
    {
        // the object sits up and to the left in the stored picture
        var photo = Make(Shape.Star, Backdrop.Plain, new SKColor(0x21, 0x9e, 0xbc), new SKColor(0xf8, 0xf4, 0xe8), 4f, 90, 800, 600, centreX: 0.3f, centreY: 0.35f);
        using var dir = new PreparedFolder();
        dir.Add("upright.jpg", JpegEdits.WithOrientation(photo.Bytes, orientation));

        using var folder = dir.Prepare();

        var ready = Assert.Single(folder.Ready);
        // The source size is expected as shown, after turning, not as stored in the file.
        Assert.Equal((shownWidth, shownHeight), (ready.SourceWidth, ready.SourceHeight));
        var area = ready.SourceArea;
        // The middle of the cut-out's area, as a share of the shown width, may be off by 0.04,
        // which is 32 pixels of 800. The overlap check below is the stricter one.
        Assert.InRange((area.X + (area.Width / 2)) / shownWidth, shownX - 0.04f, shownX + 0.04f);
        Assert.InRange((area.Y + (area.Height / 2)) / shownHeight, shownY - 0.06f, shownY + 0.06f);
        // The true outline was drawn for the stored picture, so it has to be turned the same way
        // before it can be compared with a mask placed at the shown size.
        double iou = IntersectionOverUnion(Oriented(photo.Truth, 800, 600, orientation), PreparedFolder.PlacedMask(ready, shownWidth, shownHeight));
        Assert.True(iou >= 0.95, $"the turned cut-out matches the turned object at an IoU of {iou:0.000}");
    }

    /// <summary>Writes a file of the kind named; returns the truth of its object where it has one (W × H).</summary>
    private static bool[] Write(string kind, string path)
    {
        // The cream and red used by most kinds. The two pictures rendered below share one size,
        // and each comes with its outline: photo is opaque on a plain backdrop, sticker has a
        // transparent one.
        var back = new SKColor(0xf2, 0xee, 0xe3);
        var red = new SKColor(0xe6, 0x39, 0x46);
        var (photo, truth) = Render(Shape.Blob, Backdrop.Plain, red, back, 4f, W, H);
        var (sticker, stickerTruth) = Render(Shape.Star, Backdrop.Transparent, red, SKColors.Transparent, 0, W, H);
        switch (kind)
        {
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "text":
                File.WriteAllText(path, "Shopping: milk, bread, a new teddy for Sam\n");
                break;
            case "random":
                var noise = new byte[5000];
                // A fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(noise);
                File.WriteAllBytes(path, noise);
                break;
            case "truncated-jpeg":
                var jpeg = Encode(photo, W, H, 90);
                // The first two fifths keep the JPEG header, so the file is recognised and only
                // its picture data runs out. That is why the reason speaks of damage and not of an
                // unreadable file.
                File.WriteAllBytes(path, jpeg[..(jpeg.Length * 2 / 5)]);
                break;
            case "truncated-png":
                var png = Encode(photo, W, H, 0);
                File.WriteAllBytes(path, png[..(png.Length / 2)]);
                break;
            case "truncated-large-png":
                var large = Make(Shape.Ring, Backdrop.Gradient, red, back, 5f, 0, 2100, 1600).Bytes;
                File.WriteAllBytes(path, large[..(large.Length * 2 / 3)]);
                break;
            case "bomb-png":
                // At four bytes a pixel, 50,000 × 50,000 would need 10 GB. The reason quotes the
                // claimed size.
                File.WriteAllBytes(path, PngWriter.Bomb(50_000, 50_000));
                break;
            case "bomb-jpeg":
                // A real 320 × 240 JPEG altered to claim 60,000 × 60,000, so the header and the
                // data disagree.
                File.WriteAllBytes(path, JpegEdits.ClaimingSize(Encode(photo, W, H, 90), 60_000, 60_000));
                break;
            case "zero-size-png":
                // A size of zero is expected to count as unreadable, not as too small.
                File.WriteAllBytes(path, PngWriter.Bomb(0, 0));
                break;
            case "tiny-png":
                // All bytes are zero, so the picture is also fully transparent. The expected
                // reason is the size, which therefore has to win over finding no object.
                File.WriteAllBytes(path, PngWriter.Write(new byte[8 * 8 * 4], 8, 8, PngWriter.Colour.Rgba));
                break;
            case "strip-png":
                // Only 320,000 pixels in all, but 200 times as long as it is high, so the shape
                // and not the amount is what rules it out.
                File.WriteAllBytes(path, PngWriter.Write(new byte[8000 * 40 * 4], 8000, 40, PngWriter.Colour.Rgba));
                break;
            case "strip-svg":
                // There is no width or height attribute, so the size in the expected reason, 20000
                // × 2, comes from the viewBox.
                File.WriteAllText(path, """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 20000 2"><rect width="20000" height="2" fill="#e63946"/></svg>""");
                break;
            case "animated-gif":
                File.WriteAllBytes(path, AnimatedGif());
                break;
            case "heic":
                // The first four bytes give the length of the ftyp box: 0x18 is 24, made up of 4
                // for the length, 8 for type and brand, 4 for the version and 8 for the compatible
                // brands. Only zeros follow, so the file can be recognised by its head alone.
                File.WriteAllBytes(path, [0, 0, 0, 0x18, .. "ftypheic"u8, 0, 0, 0, 0, .. "mif1heic"u8, .. new byte[200]]);
                break;
            case "avif":
                // One compatible brand more than the HEIC case, so the box is 28 bytes long, 0x1c.
                File.WriteAllBytes(path, [0, 0, 0, 0x1c, .. "ftypavif"u8, 0, 0, 0, 0, .. "avifmif1miaf"u8, .. new byte[200]]);
                break;
            case "tiff":
                // A little-endian TIFF header: the mark, then the offset 8 of the first directory,
                // which is all zeros here.
                File.WriteAllBytes(path, [.. "II*\0"u8, 8, 0, 0, 0, .. new byte[200]]);
                break;
            case "svg-outside":
                File.WriteAllText(path, """<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" viewBox="0 0 100 100"><use xlink:href="https://example.com/pictures.svg#dog"/></svg>""");
                break;
            case "svg-entity":
                // Entity b expands to six times ten letters, only 60 characters, so it is the
                // declaration itself that is refused and not the amount of text.
                File.WriteAllText(path, """<?xml version="1.0"?><!DOCTYPE svg [<!ENTITY a "aaaaaaaaaa"><!ENTITY b "&a;&a;&a;&a;&a;&a;">]><svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 100"><title>&b;</title><circle cx="50" cy="50" r="40"/></svg>""");
                break;
            case "svg-script":
                // The circle alone would be a usable drawing, so the script element is the only
                // cause for leaving the file out.
                File.WriteAllText(path, """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 100"><script>alert(1)</script><circle cx="50" cy="50" r="40"/></svg>""");
                break;
            case "link-to-device":
                // The device reports no length yet yields zeros for as long as it is read, so a
                // reader that trusts neither the length nor the end of the file needs its own cap.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "over-bytes":
                using (var file = new FileStream(path, FileMode.CreateNew))
                {
                    // The file starts as a valid JPEG, so nothing but its length, 1 MB over the
                    // limit, stands in its way.
                    file.Write(Encode(photo, W, H, 90));
                    file.SetLength(41L * 1024 * 1024); // the rest left unwritten: the file is sparse
                }
                break;
            case "nothing-on-it":
                var bare = new byte[W * H * 4];
                var grain = new Random(3);
                for (int i = 0; i < bare.Length; i += 4)
                {
                    // The upper bound is exclusive, so g runs from -3 to 3. The cream's channels
                    // lie between 227 and 242, so the sums stay within a byte. One g for all three
                    // channels makes the grain change brightness and hardly any hue.
                    int g = grain.Next(-3, 4);
                    (bare[i], bare[i + 1], bare[i + 2], bare[i + 3]) = ((byte)(back.Red + g), (byte)(back.Green + g), (byte)(back.Blue + g), (byte)255);
                }
                File.WriteAllBytes(path, Encode(bare, W, H, 0));
                break;
            case "busy":
                File.WriteAllBytes(path, Make(Shape.Disc, Backdrop.Stripes, red, new SKColor(0xff, 0xd1, 0x66), 4f, 85, W, H).Bytes);
                break;
            case "filled":
                var wall = new byte[W * H * 4];
                for (int i = 0; i < W * H; i++)
                {
                    int x = i % W, y = i / W;
                    // A light border 4 pixels wide around solid blue. The blue takes 312 × 232 of
                    // 320 × 240 pixels, about 94 percent.
                    bool frame = x < 4 || y < 4 || x >= W - 4 || y >= H - 4;
                    (wall[i * 4], wall[(i * 4) + 1], wall[(i * 4) + 2], wall[(i * 4) + 3]) = frame ? ((byte)250, (byte)250, (byte)250, (byte)255) : ((byte)40, (byte)90, (byte)200, (byte)255);
                }
                File.WriteAllBytes(path, Encode(wall, W, H, 90));
                break;
            case "grey-png":
                File.WriteAllBytes(path, PngWriter.Write(Greyed(photo), W, H, PngWriter.Colour.Grey));
                return truth;
            case "grey-alpha-png":
                File.WriteAllBytes(path, PngWriter.Write(sticker, W, H, PngWriter.Colour.GreyAlpha));
                return stickerTruth;
            case "palette-png":
                // A PNG palette holds at most 256 entries, and the soft edge of the star could
                // otherwise bring in too many mixtures of colour and alpha.
                File.WriteAllBytes(path, PngWriter.Write(Posterised(sticker), W, H, PngWriter.Colour.Palette));
                return stickerTruth;
            case "16-bit-rgba-png":
                File.WriteAllBytes(path, PngWriter.Write(sticker, W, H, PngWriter.Colour.Rgba, bitDepth: 16));
                return stickerTruth;
            case "16-bit-rgb-png":
                File.WriteAllBytes(path, PngWriter.Write(photo, W, H, PngWriter.Colour.Rgb, bitDepth: 16));
                return truth;
            case "opaque-rgba-png":
                // There is an alpha channel but it hides nothing, so the object has to be found
                // against the backdrop as in a picture without one.
                File.WriteAllBytes(path, PngWriter.Write(photo, W, H, PngWriter.Colour.Rgba));
                return truth;
            case "grey-jpeg":
                File.WriteAllBytes(path, EncodeGreyJpeg(Greyed(photo), W, H, 85));
                return truth;
            case "cmyk-jpeg":
                // The source PNG lies in the pictures folder for a moment. It must be deleted
                // before the folder is prepared, or it would count as a second picture and break
                // the check for a single one.
                string rgb = path + ".source.png";
                File.WriteAllBytes(rgb, Encode(photo, W, H, 0));
                // The jpeg: prefix fixes the output format whatever the path's extension.
                RunImageMagick(rgb, "-colorspace", "CMYK", "-quality", "90", "jpeg:" + path);
                File.Delete(rgb);
                using (var codec = SKCodec.Create(path))
                {
                    Assert.Equal(SKEncodedImageFormat.Jpeg, codec.EncodedFormat);
                }
                // Makes sure the conversion really gave CMYK; with an ordinary RGB JPEG the test
                // would pass without testing anything new.
                Assert.Contains("CMYK", RunImageMagick(path, "-format", "%[colorspace]", "info:"), StringComparison.Ordinal);
                return truth;
            case "webp":
                File.WriteAllBytes(path, EncodeWebp(photo, W, H, 80));
                return truth;
            case "webp-alpha":
                File.WriteAllBytes(path, EncodeWebp(sticker, W, H, 90));
                return stickerTruth;
            case "svg":
                // a disc drawn 0.3 × 240 = 72 units round at the same place as the photos' shapes, on a W × H picture
                File.WriteAllText(path, $"""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {W} {H}"><circle cx="{W / 2}" cy="{H * 0.52}" r="{H * 0.3}" fill="#e63946"/></svg>""");
                // The SVG is written as text, so its outline comes from rendering the matching
                // disc at the same size.
                return Render(Shape.Disc, Backdrop.Transparent, red, SKColors.Transparent, 0, W, H).Truth;
            case "jpeg-named-png":
                File.WriteAllBytes(path, Encode(photo, W, H, 90));
                return truth;
            // A misspelt kind in a table fails here, not later as a missing file.
            default:
                throw new ArgumentException(kind);
        }
        // Kinds that leave the switch by break have no outline to compare, and their tests ignore
        // the result.
        return [];
    }

    /// <summary>Two frames of 64 × 64: a red disc on cream, then a blue square on cream.</summary>
    private static byte[] AnimatedGif()
    {
        var first = new byte[64 * 64];
        var second = new byte[64 * 64];
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // The comparison is strict: on the middle row x = 49 gives 17 × 17 = 289, below
                // 324, and is inside, while x = 50 gives 324 and is not. The disc is 35 pixels
                // across. The values are palette indexes: 0 cream, 1 red, 2 blue.
                first[(y * 64) + x] = (byte)(((x - 32) * (x - 32)) + ((y - 32) * (y - 32)) < 18 * 18 ? 1 : 0);
                second[(y * 64) + x] = (byte)(x is > 16 and < 48 && y is > 16 and < 48 ? 2 : 0);
            }
        }
        // Neither frame uses black; it makes up four entries, a GIF colour table's length being a
        // power of two.
        return GifWriter.Frames(64, 64, [(0xf2, 0xee, 0xe3), (0xe6, 0x39, 0x46), (0x21, 0x9e, 0xbc), (0, 0, 0)], first, second);
    }

    /// <summary>
    /// Gives the three colour channels one weighted value and keeps alpha, working on a copy so the
    /// caller's pixels stay as they were. The weights add up to 100, so the result fits a byte. The
    /// red (230, 57, 70) becomes 110 and the cream (242, 238, 227) becomes 237, which keeps them
    /// well apart.
    /// </summary>
    private static byte[] Greyed(byte[] rgba)
    {
        var grey = (byte[])rgba.Clone();
        for (int i = 0; i < grey.Length; i += 4)
        {
            byte g = (byte)(((rgba[i] * 30) + (rgba[i + 1] * 59) + (rgba[i + 2] * 11)) / 100);
            grey[i] = grey[i + 1] = grey[i + 2] = g;
        }
        return grey;
    }

    /// <summary>Few enough colours for a palette: channels in steps of 64, alpha in steps of 85.</summary>
    private static byte[] Posterised(byte[] rgba)
    {
        // Each channel ends up with four levels, colours at 0, 64, 128 or 192 and alpha at 0, 85,
        // 170 or 255, so at most 4 × 4 × 4 × 4 = 256 combinations remain. Full alpha stays 255 and
        // anything under 85 becomes 0.
        var few = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            for (int k = 0; k < 3; k++)
            {
                few[i + k] = (byte)(rgba[i + k] / 64 * 64);
            }
            few[i + 3] = (byte)(rgba[i + 3] / 85 * 85);
        }
        return few;
    }

    /// <summary>
    /// Moves each stored flag to the place where a viewer obeying the EXIF orientation shows it.
    /// Values from 5 up swap width and height, so rows of the result are h long. With 6 and 800 ×
    /// 600, the stored corner (0, 0) goes to (599, 0), the top right. Each mapping is one to one,
    /// so no place in the result is left unset.
    /// </summary>
    private static bool[] Oriented(bool[] stored, int w, int h, ushort orientation)
    {
        bool swap = orientation >= 5;
        int ow = swap ? h : w;
        var shown = new bool[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                (int dx, int dy) = orientation switch
                {
                    2 => (w - 1 - x, y),
                    3 => (w - 1 - x, h - 1 - y),
                    4 => (x, h - 1 - y),
                    5 => (y, x),
                    6 => (h - 1 - y, x),
                    7 => (h - 1 - y, w - 1 - x),
                    8 => (y, w - 1 - x),
                    _ => (x, y),
                };
                shown[(dy * ow) + dx] = stored[(y * w) + x];
            }
        }
        return shown;
    }

    /// <summary>
    /// Returns what convert prints on standard output, which the CMYK check reads. A missing
    /// program skips the calling test, while a failing one makes it fail.
    /// </summary>
    private static string RunImageMagick(params string[] arguments)
    {
        string? convert = new[] { "/usr/bin/convert", "/usr/local/bin/convert" }.FirstOrDefault(File.Exists);
        Assert.SkipWhen(convert is null, "ImageMagick's convert is not installed: no CMYK JPEG can be made");
        var start = new ProcessStartInfo(convert!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments)
        {
            // Arguments are handed over one by one, so paths with spaces need no quoting.
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"convert {string.Join(' ', arguments)} ended with {process.ExitCode}");
        return output;
    }
}
