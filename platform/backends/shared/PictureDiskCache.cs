using System.Buffers.Binary;
using System.Text;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Text;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// Rasterised pictures kept on disk between runs, so a start does not pay for drawing SVG again (the first
/// rasterisation of a run costs hundreds of milliseconds). An entry is named by a hash of the SVG file's bytes,
/// the size and the colour: an edited picture simply gets a new entry. Entries not used for a while are removed
/// once the folder passes its budget. Any failure (read-only disk, damaged entry) means a miss, never an error.
/// </summary>
internal sealed class PictureDiskCache
{
    /// <summary>Room for every picture of the game at two window sizes (one full set at 1280 × 720 is about 66 MB).</summary>
    private const long BudgetBytes = 192L * 1024 * 1024;
    private const int HeaderBytes = 12;
    private static ReadOnlySpan<byte> Magic => "SMP1"u8;

    private readonly string _folder;
    private readonly long _budget;
    private long _writtenSinceTrim;
    private readonly Lock _trimGate = new();

    /// <param name="budgetBytes">How much the folder may hold; trimmed at start and whenever writes have added an eighth of it.</param>
    public PictureDiskCache(string folder, long budgetBytes = BudgetBytes)
    {
        _folder = folder;
        _budget = budgetBytes;
        Task.Run(Trim);
    }

    /// <summary>$XDG_CACHE_HOME/shadow-match/pictures (~/.cache/…), or the local application data folder elsewhere.</summary>
    public static PictureDiskCache? ForUser()
    {
        string? root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root))
        {
            root = OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".cache");
        }
        return string.IsNullOrEmpty(root) ? null : new PictureDiskCache(Path.Combine(root, "shadow-match", "pictures"));
    }

    /// <summary>The sizes of the game's lines, kept in a file beside this folder.</summary>
    public TextSizeBook TextSizes() => new(Path.Combine(Path.GetDirectoryName(_folder) ?? _folder, "text-sizes.json"), TextFonts.DefaultStamp);

    /// <summary>True when nothing has been stored yet (the game's first run here).</summary>
    public bool IsEmpty
    {
        get
        {
            try
            {
                return !Directory.Exists(_folder) || !Directory.EnumerateFiles(_folder).Any();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return true;
            }
        }
    }

    /// <summary>
    /// The entry for a picture drawn from a file (<paramref name="source"/> an SVG file's path, or a held figure's
    /// glow, shadow or both around one) at a pixel size and colour; null for a picture made at run time, or a file that
    /// cannot be read.
    /// </summary>
    public static string? EntryName(object source, int width, int height, Rgba? tint)
    {
        string? path = source switch { string p => p, HaloSource { Picture: string p } => p, ShadowSource { Picture: string p } => p, LiftedSource { Picture: string p } => p, OutlineSource { Picture: string p } => p, _ => null };
        if (path is null)
        {
            return null;
        }
        return source switch
        {
            LiftedSource lifted => EntryName(path, $"{lifted with { Picture = "" }} {width}x{height} {tint}"),
            OutlineSource outline => EntryName(path, $"{outline with { Picture = "" }} {width}x{height} {tint}"),
            ShadowSource shadow => EntryName(path, $"ShadowSource {width}x{height} {tint} {shadow.FigureWidth}x{shadow.FigureHeight} {shadow.Blur}"),
            // the names of earlier versions, exactly: folders filled by them keep hitting
            _ => EntryName(path, $"{source.GetType().Name} {width}x{height} {tint} {(source as HaloSource)?.FigureWidth}x{(source as HaloSource)?.FigureHeight}"),
        };
    }

    /// <summary>The name of an entry: what was drawn from which SVG bytes.</summary>
    public static string? EntryName(string svgPath, string variant)
    {
        try
        {
            var hash = new EntryHash();
            hash.Append(File.ReadAllBytes(svgPath));
            hash.Append(Encoding.UTF8.GetBytes("\n" + variant));
            return hash.ToHex();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The entry of a picture drawn from no file: <paramref name="what"/> says all that makes its pixels (a line of text).</summary>
    public static string EntryNameOf(string what)
    {
        var hash = new EntryHash();
        hash.Append(Encoding.UTF8.GetBytes(what));
        return hash.ToHex();
    }

    /// <summary>An entry of a size not known ahead (a line of text), as long as it holds no more than <paramref name="mostPixels"/>.</summary>
    public RasterImage? TryRead(string name, long mostPixels) =>
        Read(name, (width, height) => width > 0 && height > 0 && (long)width * height <= mostPixels);

    public RasterImage? TryRead(string name, int width, int height) => Read(name, (w, h) => w == width && h == height);

    /// <summary>The entry <paramref name="name"/>, read in one opening of its file, when its size is one <paramref name="accepts"/>.</summary>
    private RasterImage? Read(string name, Func<int, int, bool> accepts)
    {
        string file = Path.Combine(_folder, name);
        try
        {
            RasterImage image;
            using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                if (stream.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) != HeaderBytes || !header[..4].SequenceEqual(Magic))
                {
                    return null;
                }
                int width = BinaryPrimitives.ReadInt32LittleEndian(header[4..]), height = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
                if (!accepts(width, height) || stream.Length != HeaderBytes + (4L * width * height))
                {
                    return null;
                }
                // the pixels are read straight into the picture's own array: no second copy of a large block
                var pixels = new byte[4 * width * height];
                if (stream.ReadAtLeast(pixels, pixels.Length, throwOnEndOfStream: false) != pixels.Length)
                {
                    return null;
                }
                image = new RasterImage(width, height, pixels);
            }
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow); // recently used: trimmed last
            return image;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Write(string name, RasterImage image)
    {
        string file = Path.Combine(_folder, name);
        string temporary = $"{file}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                Magic.CopyTo(header);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], image.Width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], image.Height);
                stream.Write(header);
                stream.Write(image.Pixels);
            }
            File.Move(temporary, file, overwrite: true); // readers see the whole entry or none
            if (Interlocked.Add(ref _writtenSinceTrim, HeaderBytes + image.Pixels.LongLength) > _budget / 8)
            {
                Interlocked.Exchange(ref _writtenSinceTrim, 0);
                Trim(); // writes run on workers, never on the frame loop
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>
    /// Removes the least recently used entries (and left-over temporary files) while the folder is over budget.
    /// One trim at a time (callers are workers, never the frame loop, so waiting for one is fine).
    /// </summary>
    private void Trim()
    {
        lock (_trimGate)
        {
            TrimFolder();
        }
    }

    private void TrimFolder()
    {
        try
        {
            if (!Directory.Exists(_folder))
            {
                return;
            }
            var files = new DirectoryInfo(_folder).GetFiles().OrderBy(f => f.LastWriteTimeUtc).ToList();
            long total = files.Sum(f => f.Length);
            foreach (var f in files)
            {
                bool stale = f.Name.EndsWith(".tmp", StringComparison.Ordinal) && f.LastWriteTimeUtc < DateTime.UtcNow.AddMinutes(-10);
                if (stale || total > _budget)
                {
                    total -= f.Length;
                    TryDelete(f);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void TryDelete(FileInfo file)
    {
        try
        {
            file.Delete(); // another copy of the game may have removed it already
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>
/// A 128-bit FNV-1a hash (two 64-bit lanes fed differently) naming cache entries. Not a cryptographic hash, and it
/// need not be: the entries are the player's own, and a cryptographic one would load the system's crypto library
/// into the game just for this.
/// </summary>
internal struct EntryHash
{
    private const ulong Prime = 0x100000001b3;
    private ulong _a = 0xcbf29ce484222325;
    private ulong _b = 0x84222325cbf29ce4;

    public EntryHash()
    {
    }

    public void Append(ReadOnlySpan<byte> bytes)
    {
        foreach (byte x in bytes)
        {
            _a = (_a ^ x) * Prime;
            _b = (_b ^ (byte)(x + 0x5b)) * Prime;
        }
    }

    public readonly string ToHex() => $"{_a:x16}{_b:x16}";
}
