using System.Runtime.InteropServices;

namespace PedalBridge.Desktop.Window;

/// <summary>
/// One connection to the X server, opened before the first window and held for the rest of the
/// process. An X server whose last client leaves resets itself (Xvfb as xvfb-run starts it does) and
/// refuses connections for a moment; Raylib 5.5's InitWindow does not stop when GLFW then fails to
/// open the display, it goes on into its GL set-up and crashes. With this connection held, closing a
/// window never leaves the server without clients, so the next window finds it up; and a display that
/// does not answer at all is reported in one line instead of a crash.
/// </summary>
internal static partial class XServerHold
{
    // A server in the middle of a reset another program caused answers again within a few tries.
    private const int Attempts = 20;
    private static readonly TimeSpan retryDelay = TimeSpan.FromMilliseconds(50);
    private static readonly Lock gate = new();
    private static nint display;

    /// <summary>
    /// Opens and keeps the connection to $DISPLAY; false when that server does not answer. True
    /// without asking where X is not used (not Linux, no $DISPLAY) or Xlib cannot be loaded.
    /// </summary>
    public static bool Hold()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return true;
        }
        lock (gate)
        {
            try
            {
                for (int attempt = 0; display == 0 && attempt < Attempts; attempt++)
                {
                    if (attempt > 0)
                    {
                        Thread.Sleep(retryDelay);
                    }
                    display = XOpenDisplay(0);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No Xlib to ask: GLFW is left to find the display, as without the hold.
                return true;
            }
            return display != 0;
        }
    }

    // Never closed: the process's exit closes it. Nothing is ever sent on it, so it needs no locking in Xlib.
    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);
}
