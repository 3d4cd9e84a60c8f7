using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace PedalBridge.Desktop.Hosting;

/// <summary>
/// Finds Raylib's native library: the one shipped beside the game first, as .NET looks for it; on
/// Linux then also a system's raylib 5.5 under its versioned name, since a distribution's runtime
/// package installs only libraylib.so.550 (the unversioned name comes with its development files).
/// That is what a build for a system Raylib-cs ships no library for (linux-arm64) runs with.
/// </summary>
internal static class RaylibLoader
{
    private const string Versioned = "libraylib.so.550";

    private static int registered;

    public static void Register()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref registered, 1) == 1)
        {
            return;
        }
        NativeLibrary.SetDllImportResolver(typeof(Raylib).Assembly, Resolve);
    }

    /// <summary>The one line a window prints when no Raylib library can be loaded.</summary>
    public static string Missing(DllNotFoundException e) =>
        OperatingSystem.IsLinux()
            ? $"the window needs Raylib 5.5's native library, found neither beside the game nor on the system as libraylib.so or {Versioned} (install your system's raylib 5.5 package, or use --headless): {e.Message}"
            : $"the window needs Raylib's native library, which is missing beside the game (unpack the whole archive again): {e.Message}";

    private static nint Resolve(string name, Assembly assembly, DllImportSearchPath? paths)
    {
        if (name != "raylib")
        {
            return 0;
        }
        if (NativeLibrary.TryLoad(name, assembly, paths, out var handle) || NativeLibrary.TryLoad(Versioned, out handle))
        {
            return handle;
        }
        return 0;
    }
}
