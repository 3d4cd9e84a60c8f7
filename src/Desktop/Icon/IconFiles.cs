using System.Buffers.Binary;

namespace PedalBridge.Desktop.Icon;

/// <summary>
/// The icon containers Windows and macOS read, made of PNG pictures of the icon at several sizes:
/// an .ico (Windows Vista and later take PNG entries) and an .icns (macOS 10.7 and later).
/// </summary>
public static class IconFiles
{
    /// <summary>The sizes an .ico holds, from the title bar's up to Explorer's largest view.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The .icns entries by pixel size: the four-letter type macOS reads each PNG under.</summary>
    public static readonly (int Size, string Type)[] IcnsEntries =
    [
        (16, "icp4"), (32, "icp5"), (64, "icp6"), (128, "ic07"), (256, "ic08"), (512, "ic09"), (1024, "ic10"),
    ];

    /// <summary>An .ico of <paramref name="pngs"/>, each a square PNG of the size named, at most 256 pixels.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pngs)
    {
        const int header = 6;
        const int entry = 16;
        var file = new byte[header + entry * pngs.Count + pngs.Sum(p => p.Png.Length)];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], checked((ushort)pngs.Count));
        int offset = header + entry * pngs.Count;
        for (int i = 0; i < pngs.Count; i++)
        {
            var (size, png) = pngs[i];
            if (size is < 1 or > 256)
            {
                throw new ArgumentOutOfRangeException(nameof(pngs), size, "an .ico entry is 1 to 256 pixels");
            }
            var e = span.Slice(header + entry * i, entry);
            // 0 stands for 256 in the one-byte width and height.
            e[0] = (byte)(size & 0xFF);
            e[1] = (byte)(size & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(e[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(e[12..], offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return file;
    }

    /// <summary>An .icns of <paramref name="pngs"/>, each a square PNG of one of <see cref="IcnsEntries"/>' sizes.</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> pngs)
    {
        var body = new MemoryStream();
        foreach (var (size, png) in pngs)
        {
            var type = Array.Find(IcnsEntries, e => e.Size == size).Type
                ?? throw new ArgumentOutOfRangeException(nameof(pngs), size, "no .icns entry holds a picture of this size");
            Block(body, type, png);
        }
        var file = new MemoryStream();
        Block(file, "icns", body.ToArray());
        return file.ToArray();
    }

    // Every block: four letters, then its length (the eight header bytes included), big-endian.
    private static void Block(Stream to, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        for (int i = 0; i < 4; i++)
        {
            head[i] = (byte)type[i];
        }
        BinaryPrimitives.WriteInt32BigEndian(head[4..], checked(data.Length + 8));
        to.Write(head);
        to.Write(data);
    }
}
