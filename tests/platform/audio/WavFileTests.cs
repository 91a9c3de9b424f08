/*
 * Checks WAV writing and reading: a round trip through a file, the mixing of stereo to mono, and
 * the refusal of formats that are not supported. Good stereo input and most of the bad input come
 * from Build, which assembles a WAV byte by byte, so a header can claim things WavFile.Encode is
 * not asked for here. Tests that need a path write into a temporary folder that lasts for one
 * test.
 */
using System.Buffers.Binary;
using System.Text;
using ShadowMatch.Platform.Audio;
using Xunit;

namespace ShadowMatch.Tests.Platform.Audio;

public sealed class WavFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases never share this
    /// folder, and Dispose removes it after each.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("shadowmatch-wav-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void EncodedClipReadsBackIdenticallyFromDisk()
    {
        // Both ends of the 16-bit range and values next to zero show up any scaling, clamping or
        // sign error in the round trip.
        var clip = new SoundClip("edge", 22050, [0, 1, -1, short.MaxValue, short.MinValue, 1234, -4321, 0]);
        string path = Path.Combine(_dir.FullName, "edge.wav");
        File.WriteAllBytes(path, WavFile.Encode(clip));

        SoundClip back = SoundLoader.Load(path);

        Assert.Equal(("edge", 22050), (back.Name, back.SampleRate));
        Assert.Equal(clip.Samples, back.Samples);
        Assert.Equal(clip.Samples.Length / 22050.0, back.DurationSeconds);
    }

    [Fact]
    public void StereoIsMixedToMonoAndUnknownChunksAreSkipped()
    {
        // Left and right alternate: (100 + 300) / 2 = 200 and (-200 - 400) / 2 = -300. The pairs
        // of extreme values only come out right if the sum is held in more than 16 bits.
        short[] frames = [100, 300, -200, -400, short.MaxValue, short.MaxValue, short.MinValue, short.MinValue];
        // The three-byte body makes Build add a padding byte, so the reader must step over that
        // too or it looks for "fmt " one byte early.
        byte[] wav = Build(tag: 1, channels: 2, bits: 16, frames, extra: ("LIST", "odd"u8.ToArray()));

        SoundClip clip = WavFile.Decode("duo", wav);

        Assert.Equal(48000, clip.SampleRate);
        Assert.Equal([200, -300, short.MaxValue, short.MinValue], clip.Samples);
    }

    /// <summary>
    /// The cuts follow Build's layout: 12 bytes of RIFF header, 8 of chunk header and 16 of format
    /// make 36, so [..36] ends just before "data" and [..30] ends 10 bytes into the format.
    /// </summary>
    public static TheoryData<string, byte[], string> BadWavs() => new()
    {
        { "text", "hello, not a sound"u8.ToArray(), "not a WAV file" },
        { "8-bit", Build(1, 1, 8, [0, 0]), "8-bit samples" },
        { "float", Build(3, 1, 16, [0, 0]), "encoding tag 3" },
        { "surround", Build(1, 6, 16, [0, 0, 0, 0, 0, 0]), "6 channels" },
        { "no data", Build(1, 1, 16, [0])[..36], "no \"data\" chunk" },
        { "cut fmt", Build(1, 1, 16, [0])[..30], "truncated" },
    };

    [Theory]
    [MemberData(nameof(BadWavs))]
    public void UnsupportedWavIsRefusedNamingTheFile(string label, byte[] bytes, string expected)
    {
        string path = Path.Combine(_dir.FullName, label + ".wav");
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<SoundException>(() => SoundLoader.Load(path));

        Assert.Contains(path, e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>A WAV with any header values, an optional extra chunk before "fmt ", and interleaved samples.</summary>
    private static byte[] Build(ushort tag, ushort channels, ushort bits, short[] samples, (string Id, byte[] Body)? extra = null)
    {
        using var ms = new MemoryStream();
        void Chunk(string id, ReadOnlySpan<byte> body)
        {
            ms.Write(Encoding.ASCII.GetBytes(id));
            Span<byte> size = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(size, body.Length);
            ms.Write(size);
            ms.Write(body);
            // RIFF chunks start at even offsets; the padding byte is not counted in the size
            // written above.
            if (body.Length % 2 == 1)
            {
                ms.WriteByte(0);
            }
        }

        ms.Write("RIFF\0\0\0\0WAVE"u8);
        // The pattern matches only when extra is not null.
        if (extra is var (id, body))
        {
            Chunk(id, body);
        }

        var fmt = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, tag);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), 48000);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), 48000 * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), bits);
        Chunk("fmt ", fmt);

        // Samples take two bytes whatever bits says, so the 8-bit case differs in its header only.
        var data = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        }

        Chunk("data", data);
        byte[] bytes = ms.ToArray();
        // The RIFF size leaves out the first 8 bytes and is known only now, so it replaces the
        // zeros written at the start.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
