using System.Buffers.Binary;

namespace PedalBridge.Package;

/// <summary>
/// Reads the oldest macOS a Mach-O binary (thin or universal) was built to run on, from its
/// LC_BUILD_VERSION or LC_VERSION_MIN_MACOSX load command, so the bundle states the real minimum.
/// </summary>
public static class MachO
{
    private const uint Magic64 = 0xFEEDFACF;
    private const uint FatMagic = 0xCAFEBABE;
    private const uint BuildVersion = 0x32;
    private const uint VersionMinMacOS = 0x24;

    /// <summary>The oldest macOS version the binary accepts, or null when it is not a Mach-O binary or does not say.</summary>
    public static Version? MinimumMacOS(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8)
        {
            return null;
        }
        if (BinaryPrimitives.ReadUInt32BigEndian(file) == FatMagic)
        {
            // Universal: the newest of its slices' minimums.
            Version? newest = null;
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(file[4..]);
            for (int i = 0; i < count && 8 + 20 * (i + 1) <= file.Length; i++)
            {
                var arch = file.Slice(8 + 20 * i, 20);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(arch[8..]);
                int size = (int)BinaryPrimitives.ReadUInt32BigEndian(arch[12..]);
                if (offset < 0 || size < 0 || offset > file.Length - size)
                {
                    return null;
                }
                var slice = Thin(file.Slice(offset, size));
                newest = slice is null ? newest : newest is null || slice > newest ? slice : newest;
            }
            return newest;
        }
        return Thin(file);
    }

    private static Version? Thin(ReadOnlySpan<byte> file)
    {
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic64)
        {
            return null;
        }
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
        int at = 32;
        for (int i = 0; i < commands && at + 16 <= file.Length; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(file[at..]);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            if (command == BuildVersion)
            {
                return Decode(BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 12)..]));
            }
            if (command == VersionMinMacOS)
            {
                return Decode(BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 8)..]));
            }
            if (size < 8)
            {
                return null;
            }
            at += size;
        }
        return null;
    }

    // xxxx.yy.zz packed into 16, 8 and 8 bits.
    private static Version Decode(uint packed) => new((int)(packed >> 16), (int)((packed >> 8) & 0xFF));
}
