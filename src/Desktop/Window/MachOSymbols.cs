using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace PedalBridge.Desktop.Window;

/// <summary>
/// The macOS half of <see cref="MouseTaps"/>'s lookup: Raylib's dylib keeps GLFW's functions as local
/// symbols, so they are read from its Mach-O symbol table, in the file the loader mapped.
/// </summary>
internal static partial class MachOSymbols
{
    /// <summary>The file of the image that holds <paramref name="address"/> in this process, or null.</summary>
    public static unsafe string? LoadedImage(nint address)
    {
        var info = default(ImageInfo);
        if (dladdr(address, &info) == 0 || info.FileName == 0)
        {
            return null;
        }
        var path = Marshal.PtrToStringUTF8(info.FileName);
        return path is not null && path.StartsWith('/') && File.Exists(path) ? path : null;
    }

    /// <summary>Values of the named functions (without the leading underscore) in a thin 64-bit little-endian Mach-O file.</summary>
    public static Dictionary<string, ulong> Read(byte[] file, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var span = file.AsSpan();
        const uint magic64 = 0xfeedfacf;
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(span) != magic64)
        {
            return found;
        }
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(span[0x10..]);
        int at = 32;
        for (uint i = 0; i < commands; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(span[at..]);
            int size = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 4)..]));
            const uint symbolTable = 0x2;
            if (command == symbolTable)
            {
                int symbolsAt = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 8)..]));
                int count = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 12)..]));
                int stringsAt = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 16)..]));
                for (int s = 0; s < count; s++)
                {
                    var symbol = span.Slice(checked(symbolsAt + s * 16), 16);
                    byte type = symbol[4];
                    // Debugging entries carry no address; a defined symbol lives in a section.
                    const byte debugging = 0xe0, kind = 0x0e, inSection = 0x0e;
                    if ((type & debugging) != 0 || (type & kind) != inSection)
                    {
                        continue;
                    }
                    int nameAt = stringsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                    int nameEnd = span[nameAt..].IndexOf((byte)0);
                    if (nameEnd < 1 || span[nameAt] != '_')
                    {
                        continue;
                    }
                    var name = System.Text.Encoding.ASCII.GetString(span.Slice(nameAt + 1, nameEnd - 1));
                    if (Array.IndexOf(names, name) >= 0)
                    {
                        found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                    }
                }
            }
            at = checked(at + size);
        }
        return found;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ImageInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [LibraryImport("/usr/lib/libSystem.dylib")]
    private static unsafe partial int dladdr(nint address, ImageInfo* info);
}
