/*
 * Checks the bytes of the icon containers that IconFiles builds. Each test makes one small fake
 * PNG per size, has Ico or Icns wrap them, then walks the result by hand: a little-endian
 * directory with offsets for .ico, big-endian typed blocks for .icns. The pictures need not
 * decode, since they are only compared byte for byte. FakePng and ReadBlocks are internal, and the
 * rendering tests use ReadBlocks on real output.
 */
using System.Buffers.Binary;
using PedalBridge.Desktop.Icon;

namespace PedalBridge.Desktop.Tests.Icon;

public class IconFilesTests
{
    /// <summary>A stand-in PNG: the signature, then a few bytes that tell the entries apart.</summary>
    internal static byte[] FakePng(int size) => [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, (byte)size, (byte)(size >> 8), 7];

    [Fact]
    public void Ico_ListsEachPicture_WithItsSizeOffsetAndLength()
    {
        var pngs = IconFiles.IcoSizes.Select(s => (s, FakePng(s))).ToList();

        var ico = IconFiles.Ico(pngs);

        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(pngs.Count, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        // Pictures start after the 6-byte header and one 16-byte entry each, so two of them would
        // start at 6 + 32 = 38. From there end follows each length, which proves there is no gap
        // or overlap.
        int end = 6 + 16 * pngs.Count;
        for (int i = 0; i < pngs.Count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            var (size, png) = pngs[i];
            // The size byte is 0 for 256.
            Assert.Equal(size % 256, entry[0]);
            Assert.Equal(size % 256, entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            Assert.Equal(png, ico.AsSpan(offset, length).ToArray());
            end += length;
        }
        Assert.Equal(ico.Length, end);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(512)]
    public void Ico_RefusesSizesItCannotName(int size)
    {
        // Neither size fits the one-byte field: 0 there already means 256, and 512 would also wrap
        // to 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => IconFiles.Ico([(size, FakePng(size))]));
    }

    [Fact]
    public void Icns_IsOneBlockOfTypedBlocks_WithBigEndianLengths()
    {
        var pngs = IconFiles.IcnsEntries.Select(e => (e.Size, FakePng(e.Size))).ToList();

        var icns = IconFiles.Icns(pngs);

        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var blocks = ReadBlocks(icns);
        Assert.Equal(IconFiles.IcnsEntries.Select(e => e.Type), blocks.Select(b => b.Type));
        Assert.Equal(pngs.Select(p => p.Item2), blocks.Select(b => b.Data));
    }

    [Fact]
    public void Icns_RefusesASizeWithNoEntryType()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => IconFiles.Icns([(48, FakePng(48))]));
    }

    /// <summary>The typed blocks inside an .icns, in order.</summary>
    internal static List<(string Type, byte[] Data)> ReadBlocks(byte[] icns)
    {
        var blocks = new List<(string, byte[])>();
        // Starts past the 4-byte magic and the 4-byte total length; the step is taken in the body,
        // by the block's own length.
        for (int at = 8; at < icns.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // A block's length counts its own 8-byte header. A smaller one would break the slice
            // below, and a larger one would run past the end.
            Assert.InRange(length, 8, icns.Length - at);
            blocks.Add((System.Text.Encoding.ASCII.GetString(icns, at, 4), icns[(at + 8)..(at + length)]));
            at += length;
        }
        return blocks;
    }
}
