using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace ShadowMatch.Platform.Pictures;

/// <summary>
/// Prepares one picture file: from the cache folder when this version of it was prepared before, else read, cut
/// out, trimmed and saved there. A version is the file's full path, size and modification time (and the limits
/// and the way of cutting out that judged it), hashed into the cache file's name.
/// </summary>
internal static class PicturePreparer
{
    /// <summary>Changes whenever the way pictures are cut out changes, so older cut-outs are made again.</summary>
    private const string CutVersion = "cut-1";

    /// <summary>The name of this version of the file in the cache; null when the file cannot be seen.</summary>
    public static string? KeyOf(string path, PictureLimits limits)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return null;
            }
            string text = string.Create(CultureInfo.InvariantCulture,
                $"{info.FullName}\n{info.Length}\n{info.LastWriteTimeUtc.Ticks}\n{limits.MaxBytes}\n{limits.MaxPixels}\n{limits.MaxFrames}\n{CutVersion}");
            return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)).AsSpan(0, 16));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>True for the names of the files this class keeps in the cache folder.</summary>
    public static bool IsCacheFile(string fileName) =>
        ((fileName.Length == 36 && fileName.EndsWith(".png", StringComparison.Ordinal))
            || (fileName.Length == 37 && fileName.EndsWith(".json", StringComparison.Ordinal)))
        && !fileName.AsSpan(0, 32).ContainsAnyExcept("0123456789abcdef");

    public static string KeyOfCacheFile(string fileName) => fileName[..32];

    /// <summary>The picture ready or left out. Never throws for anything about the file.</summary>
    public static PictureOutcome Prepare(string path, string key, string cacheFolder, PictureLimits limits, CancellationToken cancel)
    {
        string png = Path.Combine(cacheFolder, key + ".png"), json = Path.Combine(cacheFolder, key + ".json");
        if (FromCache(path, key, png, json) is { } cached)
        {
            return cached;
        }
        try
        {
            var decoded = PictureDecoder.Decode(path, limits, PictureCutout.MaxSide);
            cancel.ThrowIfCancellationRequested();
            bool own = decoded.HasTransparency && PictureCutout.HasOwnTransparency(decoded.Image);
            var alpha = own ? decoded.Image : PhotoCutter.Cut(decoded.Image, cancel);
            var (cut, left, top) = PictureCutout.Trim(alpha);
            cancel.ThrowIfCancellationRequested();
            float scale = decoded.Scale;
            var record = new CutoutRecord
            {
                SourceWidth = decoded.SourceWidth,
                SourceHeight = decoded.SourceHeight,
                AreaX = left * scale,
                AreaY = top * scale,
                AreaWidth = cut.Width * scale,
                AreaHeight = cut.Height * scale,
                CutFromBackground = !own,
            };
            try
            {
                Directory.CreateDirectory(cacheFolder);
                PictureCutout.Save(cut, png);
                WriteRecord(record, json);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new PictureRefusedException($"the cut-out could not be saved in the cache folder ({e.Message})", lasting: false);
            }
            return new PictureOutcome(key, Ready(path, png, cut, record), null);
        }
        catch (PictureRefusedException refused)
        {
            if (refused.Lasting)
            {
                TryWriteRecord(new CutoutRecord { Reason = refused.Message }, cacheFolder, json);
            }
            return new PictureOutcome(key, null, new LeftOutPicture(path, refused.Message));
        }
        catch (Exception e) when (e is not OperationCanceledException and not OutOfMemoryException)
        {
            // a decoder fault on a hostile file: the file is left out, the game plays on
            return new PictureOutcome(key, null, new LeftOutPicture(path, $"the picture could not be read ({e.GetType().Name})"));
        }
        catch (OutOfMemoryException)
        {
            return new PictureOutcome(key, null, new LeftOutPicture(path, "too large to read on this computer"));
        }
    }

    private static PictureOutcome? FromCache(string path, string key, string png, string json)
    {
        CutoutRecord? record;
        try
        {
            if (!File.Exists(json))
            {
                return null;
            }
            record = JsonSerializer.Deserialize(File.ReadAllBytes(json), CutoutJsonContext.Default.CutoutRecord);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
        if (record is null)
        {
            return null;
        }
        if (record.Reason is { Length: > 0 } reason)
        {
            return new PictureOutcome(key, null, new LeftOutPicture(path, reason));
        }
        return PictureCutout.Load(png) is { } cut ? new PictureOutcome(key, Ready(path, png, cut, record), null) : null;
    }

    private static PreparedPicture Ready(string path, string png, Graphics.RasterImage cut, CutoutRecord record)
    {
        var (mask, mw, mh) = PictureCutout.MaskOf(cut);
        return new PreparedPicture(path, png, cut.Width, cut.Height, mask, mw, mh)
        {
            SourceWidth = record.SourceWidth,
            SourceHeight = record.SourceHeight,
            SourceArea = new PictureArea(record.AreaX, record.AreaY, record.AreaWidth, record.AreaHeight),
            CutFromBackground = record.CutFromBackground,
        };
    }

    private static void WriteRecord(CutoutRecord record, string json)
    {
        string temporary = $"{json}.{Guid.NewGuid():N}.tmp";
        try
        {
            File.WriteAllBytes(temporary, JsonSerializer.SerializeToUtf8Bytes(record, CutoutJsonContext.Default.CutoutRecord));
            File.Move(temporary, json, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    private static void TryWriteRecord(CutoutRecord record, string cacheFolder, string json)
    {
        try
        {
            Directory.CreateDirectory(cacheFolder);
            WriteRecord(record, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // not remembered: the picture is judged again next time
        }
    }
}
