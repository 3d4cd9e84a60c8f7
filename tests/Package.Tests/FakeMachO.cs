/*
 * Builds Mach-O images in memory, with only the fields needed to find a minimum macOS version.
 * Thin makes a single image, and Universal joins several behind a table of offsets and sizes.
 */
using System.Buffers.Binary;

namespace PedalBridge.Package.Tests;

/// <summary>The smallest Mach-O files the bundle's checks read: a 64-bit header and one load command naming the oldest macOS.</summary>
internal static class FakeMachO
{
    public static byte[] Thin(int major, int minor, bool buildVersion = true)
    {
        // Room for the 32-byte header and the longer of the two commands; the shorter one, 16
        // bytes, leaves 8 zero bytes at the end.
        var file = new byte[32 + 24];
        BinaryPrimitives.WriteUInt32LittleEndian(file, 0xFEEDFACF);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(16), 1);
        var command = file.AsSpan(32);
        // The major version sits above the low 16 bits and the minor in the next byte down, so
        // 15.0 becomes 0x000F0000.
        uint packed = (uint)(major << 16 | minor << 8);
        if (buildVersion)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(command, 0x32);
            BinaryPrimitives.WriteUInt32LittleEndian(command[4..], 24);
            BinaryPrimitives.WriteUInt32LittleEndian(command[8..], 1);
            BinaryPrimitives.WriteUInt32LittleEndian(command[12..], packed);
        }
        else
        {
            BinaryPrimitives.WriteUInt32LittleEndian(command, 0x24);
            BinaryPrimitives.WriteUInt32LittleEndian(command[4..], 16);
            BinaryPrimitives.WriteUInt32LittleEndian(command[8..], packed);
        }
        return file;
    }

    /// <summary>A universal binary of <paramref name="slices"/>, each at its own offset.</summary>
    public static byte[] Universal(params byte[][] slices)
    {
        // Each table entry takes 20 bytes. Two thin slices of 56 bytes give a 48-byte header, with
        // slices at 48 and 104. The table is big-endian, unlike the slices themselves.
        int header = 8 + 20 * slices.Length;
        var file = new byte[header + slices.Sum(s => s.Length)];
        BinaryPrimitives.WriteUInt32BigEndian(file, 0xCAFEBABE);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)slices.Length);
        int at = header;
        for (int i = 0; i < slices.Length; i++)
        {
            var arch = file.AsSpan(8 + 20 * i);
            BinaryPrimitives.WriteUInt32BigEndian(arch[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(arch[12..], (uint)slices[i].Length);
            slices[i].CopyTo(file, at);
            at += slices[i].Length;
        }
        return file;
    }
}
