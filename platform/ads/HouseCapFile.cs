using System.Buffers;
using System.Globalization;
using System.Text.Json;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Platform.Ads;

/// <summary>
/// The ad package's own small file in the data folder, <see cref="FileName"/>: when the house network last served a
/// full-screen card, so that its frequency cap holds across restarts. One JSON object,
/// <c>{ "lastInterstitial": "2025-05-01T09:30:00.0000000+00:00" }</c>, written whole and durably like the
/// preferences. A file that is missing, cannot be read or holds anything else counts as "long ago": the cap never
/// stands between the player and the game, it only ever holds ads back. A trouble of the data folder that the
/// game's own files there have reported already is not reported again (<see cref="StorageReport"/>). Used on the
/// package's worker threads.
/// </summary>
internal sealed class HouseCapFile(string path, StorageReport report)
{
    public const string FileName = "house-ads.json";

    private const string Member = "lastInterstitial";

    /// <summary>Anything bigger is not a file we wrote.</summary>
    private const int MaxBytes = 4096;

    /// <summary>A temporary file older than this belongs to a write that never finished.</summary>
    private static readonly TimeSpan StaleTemp = TimeSpan.FromMinutes(1);

    private readonly Lock _gate = new();
    private string? _lastReported;
    private string? _lastFailure;
    private bool _swept;

    public string Path { get; } = System.IO.Path.GetFullPath(path);

    /// <summary>When the last full-screen house card was served, by any run of the game; null for "long ago".</summary>
    public DateTimeOffset? Read()
    {
        lock (_gate)
        {
            SweepOnce();
            byte[] bytes;
            try
            {
                if (!File.Exists(Path))
                {
                    return null;
                }
                using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (stream.Length > MaxBytes)
                {
                    return Damaged($"it is {stream.Length} bytes");
                }
                bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Damaged(e.Message);
            }
            return Parse(bytes) is { } at ? at : Damaged("it holds no time of the last card");
        }
    }

    /// <summary>Keeps <paramref name="at"/> as the time of the last full-screen card; a failed write is reported, never thrown.</summary>
    public void Write(DateTimeOffset at)
    {
        var buffer = new ArrayBufferWriter<byte>(96);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString(Member, at.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        buffer.Write("\n"u8);
        lock (_gate)
        {
            string? temp = null;
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                temp = DurableFile.NewTempPath(Path);
                DurableFile.Write(Path, buffer.WrittenSpan, tempPath: temp);
                _lastReported = null;
                _lastFailure = null;
                report.Succeeded();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // the same words for the same trouble, never the temporary file's new name, so it is said once
                string cause = StorageFault.Describe(e, temp, Path + ".<id>.tmp", System.IO.Path.GetDirectoryName(Path));
                if (cause != _lastFailure)
                {
                    _lastFailure = cause;
                    report.Failure(cause, $"house ads: could not save {Path} ({cause}); the game's own ads keep their pause between cards only until the game ends");
                }
            }
        }
    }

    private static DateTimeOffset? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(Member, out var value)
                && value.ValueKind == JsonValueKind.String
                && DateTimeOffset.TryParse(value.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)
                ? at
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private DateTimeOffset? Damaged(string why)
    {
        ReportOnce($"house ads: {Path} cannot be used ({why}); it is written afresh with the next card");
        return null;
    }

    private void ReportOnce(string line)
    {
        if (line != _lastReported)
        {
            _lastReported = line;
            report.Line(line);
        }
    }

    /// <summary>Removes what a write cut short by a crash left behind (once a run; a younger one may be another copy's, writing now).</summary>
    private void SweepOnce()
    {
        if (_swept)
        {
            return;
        }
        _swept = true;
        try
        {
            DurableFile.ClearTempFiles(Path, StaleTemp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
