using System.Runtime.InteropServices;

namespace PedalBridge.Desktop.Hosting;

/// <summary>
/// Raylib, GLFW and the sound libraries print their messages on the process's standard output, where
/// the --report line must stand alone. Once <see cref="Console.Out"/> holds its own copy of the real
/// standard output, the process's descriptor 1 is pointed at standard error for everything native.
/// </summary>
public static partial class NativeOutput
{
    private const int StdoutFd = 1;
    private const int StderrFd = 2;

    /// <summary>Call once at start, before any native library has printed.</summary>
    public static void SendToStandardError()
    {
        if (OperatingSystem.IsWindows())
        {
            Console.Out.Flush();
            WindowsConsole.SendNativeOutputToStandardError();
            return;
        }
        // .NET's console writer duplicates descriptor 1 when first used; after that, moving 1 leaves it alone.
        Console.Out.Flush();
        try
        {
            dup2(StderrFd, StdoutFd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to ask: native messages stay where they were.
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int oldfd, int newfd);
}
