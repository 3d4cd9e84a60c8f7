using System.Runtime.InteropServices;

namespace PedalBridge.Desktop.Hosting;

/// <summary>
/// Hands memory the game no longer uses back to the system at a moment a player does not notice (just
/// after a scene has opened): the managed heap is collected so the collector gives up its emptied
/// regions, and on Linux the C heap (the software rasteriser's textures and buffers) is trimmed, since
/// glibc keeps freed pages otherwise. Without it a long window session's resident memory climbs with
/// every level played. Large C allocations (textures, shadow maps) are made to come straight from the
/// system and go straight back, instead of settling in the heap where a freed one leaves a hole.
/// </summary>
public static partial class MemoryTrim
{
    private static bool nativeTrimWorks = OperatingSystem.IsLinux();

    // glibc's mallopt setting for the size from which an allocation is its own mapping.
    private const int MmapThreshold = -3;

    /// <summary>
    /// Before the window opens: allocations of a megabyte or more are mapped on their own, so freeing a
    /// shadow map or a level's buffers returns them at once (glibc otherwise raises that bar after the
    /// first large free, and later ones stay in its heap).
    /// </summary>
    public static void Configure() => TryNative(() => mallopt(MmapThreshold, 1 << 20));

    /// <summary>Collects and trims; costs a few milliseconds, so it belongs in a frame that is slow anyway.</summary>
    public static void Now()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Native();
    }

    /// <summary>Trims only the C heap (after the shadow map changed size): well under a millisecond.</summary>
    public static void Native() => TryNative(() => malloc_trim(0));

    private static void TryNative(Func<int> call)
    {
        if (!nativeTrimWorks)
        {
            return;
        }
        try
        {
            _ = call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) has neither call; its heap is left as it is.
            nativeTrimWorks = false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
