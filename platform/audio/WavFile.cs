/*
 * Converts between a SoundClip and the bytes of a 16-bit PCM WAV file. Encode writes one fixed
 * header followed by the samples. Decode works in two passes: it walks the chunks to find the
 * format and the sample data, in whatever order they come, then checks the format fields and only
 * after that reads samples. Input it can't accept ends in a SoundException. The methods share no
 * state beyond constants.
 */
using System.Buffers.Binary;

namespace ShadowMatch.Platform.Audio;

/// <summary>RIFF/WAVE reading and writing for 16-bit PCM. Stereo input is mixed down to mono.</summary>
public static class WavFile
{
    /// <summary>
    /// 12 bytes of RIFF/WAVE header, 24 of "fmt " chunk (8 + 16) and 8 of "data" chunk header.
    /// </summary>
    private const int HeaderBytes = 44;
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>A canonical 44-byte-header mono PCM16 WAV of <paramref name="clip"/>.</summary>
    public static byte[] Encode(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Two bytes a sample keeps this even, so the data chunk needs no padding byte.
        int dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        Span<byte> b = bytes;
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36: 100 samples give 200
        // data bytes, a size of 236 and a file of 244.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(b[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        Span<byte> data = b[HeaderBytes..];
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], clip.Samples[i]);
        }

        return bytes;
    }

    /// <summary>Reads a PCM16 mono or stereo WAV; throws <see cref="SoundException"/> naming <paramref name="name"/>.</summary>
    public static SoundClip Decode(string name, ReadOnlySpan<byte> data) => Decode(name, data, name);

    /// <summary>
    /// Errors name file, while the clip returned carries name.
    /// </summary>
    internal static SoundClip Decode(string name, ReadOnlySpan<byte> data, string file)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data[8..12].SequenceEqual("WAVE"u8))
        {
            throw new SoundException(file, "not a WAV file (no RIFF/WAVE header)");
        }

        ReadOnlySpan<byte> format = default;
        ReadOnlySpan<byte> pcm = default;
        bool haveFormat = false, haveData = false;
        int pos = 12;
        // A chunk header takes 8 bytes; fewer left over at the end are ignored.
        while (pos + 8 <= data.Length)
        {
            ReadOnlySpan<byte> id = data.Slice(pos, 4);
            // Held as a long so that a size above int.MaxValue stays positive and the sums below
            // can't overflow.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            int body = pos + 8;
            long available = data.Length - body;
            if (size > available)
            {
                // some recorders leave the data size unset; anything else cut short is broken
                if (!id.SequenceEqual("data"u8))
                {
                    throw new SoundException(file, $"WAV file is truncated inside its \"{System.Text.Encoding.ASCII.GetString(id)}\" chunk");
                }

                size = available;
            }

            // The first chunk of each kind counts; repeats and unknown chunks are stepped over.
            if (id.SequenceEqual("fmt "u8) && !haveFormat)
            {
                format = data.Slice(body, (int)size);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8) && !haveData)
            {
                pcm = data.Slice(body, (int)size);
                haveData = true;
            }

            // A 5-byte chunk whose body is at 20 puts the next at 26. The cap covers a last odd
            // chunk without its padding byte.
            pos = (int)Math.Min(data.Length, body + size + (size & 1)); // chunks are padded to even length
        }

        if (!haveFormat || format.Length < 16)
        {
            throw new SoundException(file, "WAV file has no valid \"fmt \" chunk");
        }

        if (!haveData)
        {
            throw new SoundException(file, "WAV file has no \"data\" chunk");
        }

        ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(format);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
        int sampleRate = BinaryPrimitives.ReadInt32LittleEndian(format[4..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(format[14..]);
        // The sub-format's first two bytes lie at 24 and 25, so 26 bytes must be there.
        if (tag == FormatExtensible && format.Length >= 26)
        {
            tag = BinaryPrimitives.ReadUInt16LittleEndian(format[24..]); // first field of the sub-format GUID
        }

        if (tag != FormatPcm)
        {
            throw new SoundException(file, $"unsupported WAV format: encoding tag {tag} (only 16-bit PCM is supported)");
        }

        if (bits != 16)
        {
            throw new SoundException(file, $"unsupported WAV format: {bits}-bit samples (only 16-bit PCM is supported)");
        }

        if (channels is not (1 or 2))
        {
            throw new SoundException(file, $"unsupported WAV format: {channels} channels (only mono or stereo)");
        }

        if (sampleRate <= 0)
        {
            throw new SoundException(file, $"unsupported WAV format: sample rate {sampleRate}");
        }

        int frameBytes = 2 * channels;
        // Rounds down, dropping an incomplete last frame: 10 stereo bytes make 2 samples. An empty
        // data chunk makes none.
        var samples = new short[pcm.Length / frameBytes];
        for (int i = 0; i < samples.Length; i++)
        {
            ReadOnlySpan<byte> frame = pcm.Slice(i * frameBytes, frameBytes);
            int left = BinaryPrimitives.ReadInt16LittleEndian(frame);
            // The channels are added as ints, so two samples of 32767 average to 32767 instead of
            // wrapping; halves round towards zero.
            samples[i] = channels == 1
                ? (short)left
                : (short)((left + BinaryPrimitives.ReadInt16LittleEndian(frame[2..])) / 2);
        }

        return new SoundClip(name, sampleRate, samples);
    }
}
