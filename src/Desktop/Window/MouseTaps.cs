using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace PedalBridge.Desktop.Window;

/// <summary>
/// Sees left-button presses that are released before Raylib's next poll (a touchpad's tap, a quick
/// click): Raylib keeps only the button's state at the poll, so such a press would be lost. It puts a
/// callback in front of Raylib's own GLFW mouse-button callback, which it still calls. GLFW is built
/// into Raylib's library without exported names, so its entry point is found in the library's symbol
/// table next to an exported Raylib function. On Windows the window's procedure is subclassed instead
/// (<see cref="WindowProcTaps"/>); macOS's dylib is read like Linux's (<see cref="MachOSymbols"/>).
/// Where none of that can be done (a stripped library) it does nothing, and quick clicks stay lost as before.
/// </summary>
internal static unsafe class MouseTaps
{
    private const int GlfwPress = 1;
    private const int LeftButton = 0;

    private static nint previous;
    private static bool pressedSincePoll;

    /// <summary>Whether the callback is in place for the open window.</summary>
    public static bool Hooked { get; private set; }

    /// <summary>After InitWindow: puts the callback in front of Raylib's.</summary>
    public static void Hook()
    {
        Hooked = false;
        pressedSincePoll = false;
        if (OperatingSystem.IsWindows())
        {
            Hooked = WindowProcTaps.Hook((nint)Raylib.GetWindowHandle());
            return;
        }
        var glfw = FindGlfw();
        if (glfw.SetMouseButtonCallback == 0)
        {
            return;
        }
        // Raylib's handle is GLFW's window on Linux but the Cocoa window on macOS, where GLFW's own
        // current context (Raylib's window) is asked instead.
        var window = glfw.GetCurrentContext != 0
            ? ((delegate* unmanaged[Cdecl]<nint>)glfw.GetCurrentContext)()
            : (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            return;
        }
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)glfw.SetMouseButtonCallback;
        previous = set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        Hooked = true;
    }

    /// <summary>Whether the left button went down since the last call; clears it.</summary>
    public static bool TakePress()
    {
        bool pressed = pressedSincePoll;
        pressedSincePoll = false;
        return pressed;
    }

    /// <summary>From a platform's hook: the left button went down.</summary>
    public static void NotePress() => pressedSincePoll = true;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action == GlfwPress)
        {
            pressedSincePoll = true;
        }
        if (previous != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous)(window, button, action, mods);
        }
    }

    /// <summary>
    /// The addresses of glfwSetMouseButtonCallback and, on macOS, glfwGetCurrentContext inside the
    /// loaded Raylib library, or zeros.
    /// </summary>
    private static (nint SetMouseButtonCallback, nint GetCurrentContext) FindGlfw()
    {
        bool mac = OperatingSystem.IsMacOS();
        try
        {
            if (!(OperatingSystem.IsLinux() || mac)
                || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow)
                || !NativeLibrary.TryGetExport(library, "CloseWindow", out var closeWindow))
            {
                return default;
            }
            var file = mac ? MachOSymbols.LoadedImage(initWindow) : MappedFile(initWindow);
            if (file is null)
            {
                return default;
            }
            string[] names = mac
                ? ["InitWindow", "CloseWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext"]
                : ["InitWindow", "CloseWindow", "glfwSetMouseButtonCallback"];
            var bytes = File.ReadAllBytes(file);
            var symbols = mac ? MachOSymbols.Read(bytes, names) : ElfSymbols(bytes, names);
            if (symbols.Count != names.Length)
            {
                return default;
            }
            nint load = initWindow - (nint)symbols["InitWindow"];
            // A second exported function must land where the loader put it, or the table is not this library's.
            if (load + (nint)symbols["CloseWindow"] != closeWindow)
            {
                return default;
            }
            return (load + (nint)symbols["glfwSetMouseButtonCallback"], mac ? load + (nint)symbols["glfwGetCurrentContext"] : 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException
            or DllNotFoundException or EntryPointNotFoundException or OverflowException)
        {
            return default;
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    private static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6)
            {
                continue;
            }
            var range = parts[0].Split('-');
            if (range.Length == 2
                && ulong.TryParse(range[0], System.Globalization.NumberStyles.HexNumber, null, out var start)
                && ulong.TryParse(range[1], System.Globalization.NumberStyles.HexNumber, null, out var end)
                && at >= start && at < end)
            {
                var path = parts[5].Trim();
                return path.StartsWith('/') && File.Exists(path) ? path : null;
            }
        }
        return null;
    }

    /// <summary>Values of the named functions in a 64-bit little-endian ELF file's full symbol table.</summary>
    private static Dictionary<string, ulong> ElfSymbols(byte[] elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1)
        {
            return found;
        }
        var span = elf.AsSpan();
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (int i = 0; i < sectionCount; i++)
        {
            var section = span.Slice(checked((int)sectionsAt + i * sectionSize), sectionSize);
            const uint symbolTable = 2;
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != symbolTable)
            {
                continue;
            }
            int tableAt = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]));
            int tableSize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            int entrySize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]));
            var strings = span.Slice(checked((int)sectionsAt + link * sectionSize), sectionSize);
            int stringsAt = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]));
            for (int at = tableAt; entrySize > 0 && at + entrySize <= tableAt + tableSize; at += entrySize)
            {
                var symbol = span.Slice(at, entrySize);
                const int function = 2;
                if ((symbol[4] & 0xf) != function)
                {
                    continue;
                }
                int nameAt = stringsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                int nameEnd = span[nameAt..].IndexOf((byte)0);
                var name = System.Text.Encoding.ASCII.GetString(span.Slice(nameAt, nameEnd));
                if (Array.IndexOf(names, name) >= 0)
                {
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                }
            }
        }
        return found;
    }
}
