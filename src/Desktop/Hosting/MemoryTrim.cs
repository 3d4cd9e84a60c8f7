using System.Runtime.InteropServices;

namespace PedalBridge.Desktop.Hosting;

/// <summary>
/// Hands memory the game no longer uses back to the system at a moment a player does not notice (just
/// after a scene has opened): the managed heap is collected so the collector gives up its emptied
/// regions, and on Linux the C heap (the software rasteriser's textures and buffers) is trimmed, since
/// glibc keeps freed pages otherwise. Without it a long window session's resident memory climbs with
/// every level played.
/// </summary>
public static partial class MemoryTrim
{
    private static bool nativeTrimWorks = OperatingSystem.IsLinux();

    /// <summary>Collects and trims; costs a few milliseconds, so it belongs in a frame that is slow anyway.</summary>
    public static void Now()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!nativeTrimWorks)
        {
            return;
        }
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) has no trim; its heap is left as it is.
            nativeTrimWorks = false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
