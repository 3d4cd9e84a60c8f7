using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PedalBridge.Desktop.Window;

/// <summary>
/// The Windows way to <see cref="MouseTaps"/>: GLFW's entry points are not exported from Raylib's DLL,
/// so the game window's window procedure is subclassed instead. The new procedure notes a left-button
/// press as the message arrives, before GLFW turns it into the button state Raylib polls, and passes
/// every message on to GLFW's procedure unchanged.
/// </summary>
internal static partial class WindowProcTaps
{
    private const int WindowProcIndex = -4;
    private const uint LeftButtonDown = 0x0201;

    // GLFW's procedure, the same for every window it opens, so a window opened later keeps it too.
    private static nint previous;

    /// <summary>Puts the procedure in front of the window's own; false where that cannot be done.</summary>
    public static unsafe bool Hook(nint window)
    {
        if (!OperatingSystem.IsWindows() || !Environment.Is64BitProcess || window == 0)
        {
            return false;
        }
        nint procedure = (nint)(delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint>)&OnMessage;
        try
        {
            if (GetWindowLongPtrW(window, WindowProcIndex) == procedure)
            {
                return true;
            }
            nint old = SetWindowLongPtrW(window, WindowProcIndex, procedure);
            if (old == 0)
            {
                return false;
            }
            previous = old;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint OnMessage(nint window, uint message, nint wParam, nint lParam)
    {
        if (message == LeftButtonDown)
        {
            MouseTaps.NotePress();
        }
        return CallWindowProcW(previous, window, message, wParam, lParam);
    }

    [LibraryImport("user32")]
    private static partial nint GetWindowLongPtrW(nint window, int index);

    [LibraryImport("user32")]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32")]
    private static partial nint CallWindowProcW(nint previous, nint window, uint message, nint wParam, nint lParam);
}
