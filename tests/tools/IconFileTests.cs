/*
 * Builds the Windows and macOS icon files in memory from the game's SVG, then walks their bytes
 * and compares the sizes, offsets and lengths found there with the pictures that went in. PngSize
 * reads the dimensions out of an embedded picture, so what the container claims is held against
 * the picture itself. ICO numbers are little-endian, ICNS and PNG numbers big-endian. The last
 * test skips the containers and looks at the rasterized SVG's transparency.
 */
using System.Buffers.Binary;
using System.Text;
using ShadowMatch.Tests.Platform.Graphics;
using ShadowMatch.Tools.IconMaker;
using Xunit;

namespace ShadowMatch.Tests.Tools;

/// <summary>The icon files of a release, read back as Windows and macOS read them.</summary>
public sealed class IconFileTests
{
    private static readonly string s_icon = RepoRoot.Combine("game", "assets", "art", "ui", "app-icon.svg");

    [Fact]
    public void TheWindowsIconFileListsEveryPictureWhereItLies()
    {
        var pictures = IconSet.WindowsSizes.Select(s => (s, IconSet.Png(s_icon, s))).ToList();

        var file = IcoFile.Write(pictures);

        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(file));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(2)));
        Assert.Equal(pictures.Count, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4)));
        for (int i = 0; i < pictures.Count; i++)
        {
            // The header takes 6 bytes and an entry 16, so the entry for i = 2 starts at byte 38.
            var entry = file.AsSpan(6 + 16 * i, 16);
            // One byte cannot hold 256, so the format writes it as 0; a 48 is simply 48.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(pictures[i].s, size);
            Assert.Equal(entry[0], entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            Assert.Equal((size, size), PngSize(file.AsSpan(offset, length)));
        }
        // Nothing may be left over: two pictures of 100 and 200 bytes would give 6 + 32 + 300 =
        // 338.
        Assert.Equal(file.Length, 6 + 16 * pictures.Count + pictures.Sum(p => p.Item2.Length));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(257)]
    public void AWindowsIconPictureOutsideOneTo256PixelsIsRefused(int size)
    {
        // The picture is a valid 16-pixel PNG both times; only the stated size varies. Cut down to
        // a byte, 257 would read as 1, and 0 would read as 256.
        Assert.Throws<ArgumentException>(() => IcoFile.Write([(size, IconSet.Png(s_icon, 16))]));
    }

    [Fact]
    public void TheMacIconFileHoldsEveryTypeWithAPictureOfItsSize()
    {
        var file = IcnsFile.Write(size => IconSet.Png(s_icon, size));

        Assert.Equal("icns", Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal(file.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4)));
        var seen = new List<string>();
        // Entries start after the 4-byte magic and the 4-byte total length.
        for (int at = 8; at < file.Length;)
        {
            string type = Encoding.ASCII.GetString(file, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 4));
            // Single also fails the test for a type that the table lacks or lists twice.
            int pixels = IcnsFile.Entries.Single(e => e.Type == type).Pixels;
            // An entry's length counts its own 8-byte header: a 100-byte picture is stored with
            // length 108, and adding 108 lands on the next entry.
            Assert.Equal((pixels, pixels), PngSize(file.AsSpan(at + 8, length - 8)));
            seen.Add(type);
            at += length;
        }
        Assert.Equal(IcnsFile.Entries.Select(e => e.Type), seen);
    }

    [Fact]
    public void TheIconIsDrawnOpaqueInTheMiddleAndClearInTheCorners()
    {
        var image = ShadowMatch.Platform.Graphics.SvgRasterizer.Rasterize(s_icon, 64, 64);

        Assert.Equal(255, image[32, 32].A);
        Assert.Equal(0, image[0, 0].A);
        Assert.Equal(0, image[63, 63].A);
    }

    /// <summary>The width and height in a PNG's header, after checking its signature.</summary>
    private static (int, int) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a }));
        Assert.Equal("IHDR", Encoding.ASCII.GetString(png.Slice(12, 4)));
        // Width sits at byte 16, after the 8-byte signature, the chunk length and the IHDR tag;
        // height follows at 20.
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(png[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(png[20..]));
    }
}
