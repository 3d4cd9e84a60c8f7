using System.Runtime.InteropServices;

namespace PedalBridge.Desktop.Hosting;

/// <summary>
/// On Windows the game is built as a window program, so starting it from Explorer opens no console
/// window. Such a program starts with no standard output of its own: started from a terminal, it
/// borrows the terminal's console for whatever is not redirected, so its one-line errors and its
/// --report still show there. Output that is already redirected (a pipe or a file, as CI reads it) is
/// left as it is.
/// </summary>
internal static partial class WindowsConsole
{
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const uint GenericReadWrite = 0x80000000 | 0x40000000;
    private const uint ShareReadWrite = 1 | 2;
    private const uint OpenExisting = 3;
    private const uint FileTypeUnknown = 0;

    /// <summary>Call first thing in Main, before anything reads <see cref="Console.Out"/> or <see cref="Console.Error"/>.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }
        bool output = Usable(GetStdHandle(StdOutput));
        bool error = Usable(GetStdHandle(StdError));
        if (output && error || !AttachConsole(AttachParentProcess))
        {
            // Both redirected, or started from Explorer: there is no terminal to write to.
            return;
        }
        var console = CreateFileW("CONOUT$", GenericReadWrite, ShareReadWrite, 0, OpenExisting, 0, 0);
        if (!Usable(console))
        {
            return;
        }
        if (!output)
        {
            SetStdHandle(StdOutput, console);
        }
        if (!error)
        {
            SetStdHandle(StdError, console);
        }
    }

    /// <summary>
    /// Points the process's standard output at its standard error, as <see cref="NativeOutput"/> does
    /// on Unix: Raylib's own C runtime takes its standard output from here when its library loads,
    /// after <see cref="Console.Out"/> has kept the real one for the report.
    /// </summary>
    public static void SendNativeOutputToStandardError()
    {
        if (OperatingSystem.IsWindows() && GetStdHandle(StdError) is var error && Usable(error))
        {
            SetStdHandle(StdOutput, error);
        }
    }

    private static bool Usable(nint handle) => handle != 0 && handle != -1 && GetFileType(handle) != FileTypeUnknown;

    [LibraryImport("kernel32")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32")]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
